namespace Tintara.Shell.Themes;

/// <summary>Which colour of the current theme a themed node takes.</summary>
public enum ThemeRole : byte
{
    GameBackground,
    DialogBackground,
    Board,
    BoardBorder,
    Lane,
    Button,
    Outline,
    Text,
}
