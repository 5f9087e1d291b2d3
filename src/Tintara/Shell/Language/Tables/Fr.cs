/*
 * Backs "fr" with En.Build's entries, where counts of 0 and 1 both look up "#one".
 */
namespace Tintara.Shell.Language.Tables;

internal static class Fr
{
    public static Dictionary<string, string> Build() => En.Build();
}
