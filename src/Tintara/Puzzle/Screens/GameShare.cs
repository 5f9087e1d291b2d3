using Tintara.Platform;
using Tintara.Platform.Rendering;
using Tintara.Shell.Language;
using Tintara.Shell;
using Tintara.Shell.Config;

namespace Tintara.Puzzle.Screens;

/// <summary>
/// Sharing the game on the desktop: the invitation text and the game's web page go to the clipboard, the
/// share picture is written once into the data folder, and a short notice tells the player what happened.
/// </summary>
public static class GameShare
{
    public static string shareTextGame => Texts.shareTextGame;

    public static string CopiedNotice => Lang.T("share.copied");
    public static string FailedNotice => Lang.T("share.failed");

    /// <summary>The game's web page (configuration).</summary>
    public static string webPage => GameConfig.Current.storePageUrl;

    /// <summary>The last text put on the clipboard (for diagnostics).</summary>
    public static string? lastShared { get; private set; }

    static GameShare() => EngineStatics.Register(() => lastShared = null);

    /// <summary>Shares: clipboard text, the picture in the data folder, the analytics events. Returns the
    /// notice to show.</summary>
    public static string share(TextureAsset? picture)
    {
        var engine = Engine.Current;
        if (engine == null) return FailedNotice;
        ShareImage.ensureWritten(engine.DataDir, picture);
        string text = shareTextGame + webPage;
        try
        {
            engine.Services.Clipboard.SetText(text);
            lastShared = text;
        }
        catch (Exception e)
        {
            Log.Exception(e, "copying the share text");
            return FailedNotice;
        }
        AppManager.logFirebaseEvent("share", new KeyValuePair<string, string>("method", "Native Share"));
        AppManager.logAttributionEvent("af_share", new[] { new KeyValuePair<string, string>("af_description", "Native") });
        return CopiedNotice;
    }
}
