namespace Tintara.Shell;

public static partial class Globals
{
    /// <summary>Selects the suffix list for long numbers: true picks a, b, c after B; false picks T, Q, Qi.</summary>
    public static bool isNewBlockTextAbbreviation { get => Data.DataGlobals.isNewBlockTextAbbreviation; set => Data.DataGlobals.isNewBlockTextAbbreviation = value; }
}
