using System.Diagnostics;
using Tintara.Platform;

namespace Tintara.Desktop.Hosting;

/// <summary>
/// Opens a web or mail address in the system's handler. The address is checked again here (only
/// http, https and mailto) and handed over as its own argument, never through a shell.
/// </summary>
public sealed class ExternalOpener
{
    private readonly Func<ProcessStartInfo, bool> _start;

    public ExternalOpener(Func<ProcessStartInfo, bool>? start = null) => _start = start ?? StartProcess;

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
            if (!_start(CommandFor(address))) Log.Error("open: no handler started for " + address);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error("open: " + e.Message);
        }
    }

    private static bool StartProcess(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi);
        return p != null || psi.UseShellExecute;
    }
}
