namespace Tintara.Shell.UiKit;

/// <summary>Which palette colour a kit text draws with (<see cref="None"/>: its own colour).</summary>
public enum UiRole : byte
{
    None,
    Title,
    HeaderText,
    Body,
    Muted,
    Error,
    ButtonText,
    FieldText,
}
