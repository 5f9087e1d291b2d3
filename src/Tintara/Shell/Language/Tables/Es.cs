/*
 * Hands Lang the En.Build entries for "es"; Lang.Use calls it when switching language.
 */
namespace Tintara.Shell.Language.Tables;

internal static class Es
{
    public static Dictionary<string, string> Build() => En.Build();
}
