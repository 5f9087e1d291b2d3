/*
 * Delegates the "tr" table to En.Build, so changes to the English entries show up here too.
 */
namespace Tintara.Shell.Language.Tables;

internal static class Tr
{
    public static Dictionary<string, string> Build() => En.Build();
}
