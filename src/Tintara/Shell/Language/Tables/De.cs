/*
 * Serves "de" lookups in Lang with the entries En.Build returns, while numbers still follow German
 * culture.
 */
namespace Tintara.Shell.Language.Tables;

internal static class De
{
    public static Dictionary<string, string> Build() => En.Build();
}
