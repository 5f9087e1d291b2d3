namespace Tintara.Shell.Dialogs;

/// <summary>Background colours of dialog buttons: green (44, 202, 144), red (240, 107, 114) and
/// Facebook blue (58, 88, 155); any other value paints black.</summary>
public enum ButtonColor
{
    Green = 0,
    Red = 1,
    Facebook = 2,
}
