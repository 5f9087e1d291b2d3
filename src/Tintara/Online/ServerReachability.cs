using Tintara.Platform;

namespace Tintara.Online;

/// <summary>Whether a request to the game server can be tried at all.</summary>
public static class ServerReachability
{
    /// <summary>Replaces the reachability answer (tests); null asks the operating system.</summary>
    internal static Func<bool>? Override { get; set; }

    static ServerReachability() => EngineStatics.Register(() => Override = null);

    /// <summary>
    /// True when the machine has an operational network interface other than the loopback, or when the
    /// configured game server is on a loopback address (a local server works without a network).
    /// </summary>
    public static bool isInternetAvailable()
    {
        if (Override != null) return Override();
        if (ServerIsLoopback(Engine.Current?.Http.ServerUrl)) return true;
        return Platform.Services.Reachability.IsReachable;
    }

    /// <summary>True for an http(s) address whose host is a loopback name or address.</summary>
    public static bool ServerIsLoopback(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        if (u.IsLoopback) return true;
        return System.Net.IPAddress.TryParse(u.Host.Trim('[', ']'), out var ip) && System.Net.IPAddress.IsLoopback(ip);
    }
}
