namespace Tintara.Platform.Services;

/// <summary>Opens web and mail addresses in the system's handler. Only absolute http, https and mailto
/// addresses are passed on; anything else is refused and logged.</summary>
public static class UrlOpener
{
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
            return false;
        }
    }
}
