namespace Tintara.Shell;

public static partial class Globals
{
    /// <summary>The name the identity service gave for the signed-in account.</summary>
    public static string FBUserName = "";
}
