using System.Diagnostics;
using Tintara.Platform;

namespace Tintara.Desktop.Hosting;

/// <summary>
/// Opens a web or mail address in the system's handler. The address is checked again here (only
/// http, https and mailto) and handed over as its own argument, never through a shell. A handler that
/// cannot start, or that ends in failure (xdg-open without a browser), is reported to the failure callback.
/// </summary>
public sealed class ExternalOpener
{
    /// <summary>How long a handler is watched for a failed ending.</summary>
    public static readonly TimeSpan WatchFor = TimeSpan.FromSeconds(20);

    private readonly Func<ProcessStartInfo, bool> _start;
    private readonly Action<string>? _failed;

    public ExternalOpener(Func<ProcessStartInfo, bool>? start = null, Action<string>? failed = null)
    {
        _failed = failed;
        _start = start ?? (psi => StartProcess(psi, failed));
    }

    public static bool IsAllowed(string? address)
    {
        if (string.IsNullOrWhiteSpace(address) || address.Length > 4096) return false;
        foreach (char ch in address)
            if (char.IsControl(ch) || char.IsWhiteSpace(ch)) return false;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme == Uri.UriSchemeMailto) return address.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase);
        return (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;
    }

    /// <summary>The command that opens <paramref name="address"/> on this operating system.</summary>
    public static ProcessStartInfo CommandFor(string address)
    {
        ProcessStartInfo psi;
        if (OperatingSystem.IsWindows())
        {
            // ShellExecute of the address itself: the system handler, no command interpreter.
            psi = new ProcessStartInfo(address) { UseShellExecute = true };
            return psi;
        }
        psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open")
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        psi.ArgumentList.Add(address);
        return psi;
    }

    public void Open(string address)
    {
        if (!IsAllowed(address))
        {
            Log.Error("open: refused address '" + address + "'");
            return;
        }
        try
        {
            if (_start(CommandFor(address))) return;
            Log.Error("open: no handler started for " + address);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error("open: " + e.Message);
        }
        _failed?.Invoke(address);
    }

    private static bool StartProcess(ProcessStartInfo psi, Action<string>? failed)
    {
        var p = Process.Start(psi);
        if (p == null) return psi.UseShellExecute;
        string address = psi.ArgumentList.Count > 0 ? psi.ArgumentList[0] : psi.FileName;
        // xdg-open and open end at once with a failure code when nothing can take the address
        _ = Task.Run(async () =>
        {
            using (p)
            {
                try
                {
                    using var cts = new CancellationTokenSource(WatchFor);
                    await p.WaitForExitAsync(cts.Token).ConfigureAwait(false);
                    if (p.ExitCode != 0) failed?.Invoke(address); // (logged on the main thread by whoever hears it)
                }
                catch (OperationCanceledException) { } // still running: a browser took it
                catch (InvalidOperationException) { }
            }
        });
        return true;
    }
}
