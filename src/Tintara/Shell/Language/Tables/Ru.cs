/*
 * Fills the "ru" table from En.Build; 21 looks up "#one", but 11 looks up "#many".
 */
namespace Tintara.Shell.Language.Tables;

internal static class Ru
{
    public static Dictionary<string, string> Build() => En.Build();
}
