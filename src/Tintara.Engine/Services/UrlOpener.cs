namespace Tintara.Platform.Services;

/// <summary>Opens web and mail addresses in the system's handler. Only absolute http, https and mailto
/// addresses are passed on; anything else is refused and logged. An address the system could not open (no
/// browser, no mail program) is reported to <see cref="failed"/>, so the game can tell the player.</summary>
public static class UrlOpener
{
    /// <summary>Hears, on the main thread, each address that could not be opened.</summary>
    public static Action<string>? failed;

    static UrlOpener() => EngineStatics.Register(() => failed = null);

    /// <summary>The host (from any thread) or the opener itself: <paramref name="url"/> could not be opened.</summary>
    public static void ReportFailure(string url)
    {
        var engine = Engine.Current;
        if (engine == null) return;
        engine.MainThread.Post(() =>
        {
            Log.Error("The system could not open " + url);
            try { failed?.Invoke(url); }
            catch (Exception e) { Log.Exception(e, "reporting an address that could not be opened"); }
        });
    }

    public static bool IsAllowed(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return false;
        return uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeMailto;
    }

    public static bool Open(string? url)
    {
        if (!IsAllowed(url))
        {
            Log.Error("Refused to open the address '" + url + "': only http, https and mailto are allowed");
            return false;
        }
        var engine = Engine.Current;
        if (engine == null) { Log.Error("No engine to open " + url); return false; }
        try
        {
            engine.Services.OpenExternal(new Uri(url!.Trim(), UriKind.Absolute).AbsoluteUri);
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, "opening " + url);
            ReportFailure(url!.Trim());
            return false;
        }
    }
}
