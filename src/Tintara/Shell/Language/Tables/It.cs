/*
 * Passes En.Build's result to Lang as the "it" table, so both share the same keys.
 */
namespace Tintara.Shell.Language.Tables;

internal static class It
{
    public static Dictionary<string, string> Build() => En.Build();
}
