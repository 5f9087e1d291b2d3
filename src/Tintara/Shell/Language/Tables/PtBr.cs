/*
 * Provides En.Build's entries for "pt-BR", which Lang.Match also picks for "pt-PT".
 */
namespace Tintara.Shell.Language.Tables;

internal static class PtBr
{
    public static Dictionary<string, string> Build() => En.Build();
}
