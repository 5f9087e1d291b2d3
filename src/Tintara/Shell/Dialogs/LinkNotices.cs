using Tintara.Platform.Services;
using Tintara.Shell.Screens;

namespace Tintara.Shell.Dialogs;

/// <summary>Tells the player when a link (a web page, a mail to support) could not be opened on this computer, and
/// shows the address so it can be typed elsewhere.</summary>
public static class LinkNotices
{
    public static void Install() => UrlOpener.failed = Show;

    /// <summary>The address as the player would type it: a mail's recipient, a page's address without its query.</summary>
    public static string Readable(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return url;
        if (uri.Scheme == Uri.UriSchemeMailto)
        {
            string to = url.Substring("mailto:".Length);
            int q = to.IndexOf('?', StringComparison.Ordinal);
            return Uri.UnescapeDataString(q >= 0 ? to[..q] : to);
        }
        return uri.GetLeftPart(UriPartial.Path);
    }

    public static void Show(string url)
    {
        var screens = ScreensManager.instance;
        if (screens == null) return;
        screens.pushScreen(ScreenType.InfoDialog, new InfoData(Texts.LinkTexts.title, Texts.LinkTexts.cannotOpenMsg + Readable(url)));
    }
}
