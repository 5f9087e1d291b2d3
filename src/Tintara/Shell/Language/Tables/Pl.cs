/*
 * Answers "pl" with En.Build's entries; a count whose "#few" or "#many" key is absent uses
 * "#other".
 */
namespace Tintara.Shell.Language.Tables;

internal static class Pl
{
    public static Dictionary<string, string> Build() => En.Build();
}
