using System.Runtime.InteropServices;

namespace Tintara.Desktop.Hosting;

/// <summary>
/// What the host can learn about the display before it opens the window: whether there is one at all,
/// and whether OpenGL will be drawn in software (an X server without direct rendering, such as a virtual
/// display, or Mesa told to use software), where multisampling costs more than it is worth.
/// </summary>
public static unsafe class DisplayProbe
{
    /// <summary>Null when a display can be reached; otherwise the one line that says why not and what to do.</summary>
    public static string? Missing(Func<string, string?> env, Func<string, bool> canOpenX11)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? x11 = env("DISPLAY"), wayland = env("WAYLAND_DISPLAY");
        if (!string.IsNullOrEmpty(wayland)) return null;
        const string Advice = "; to play without a screen, run it under a virtual display: xvfb-run -a dotnet run --project src/Tintara.Desktop";
        if (string.IsNullOrEmpty(x11)) return "Tintara: no display found (neither DISPLAY nor WAYLAND_DISPLAY is set)" + Advice;
        if (!canOpenX11(x11)) return "Tintara: no display found (the X display " + x11 + " cannot be opened)" + Advice;
        return null;
    }

    /// <summary>The check for this process: its environment and the real X server.</summary>
    public static string? Missing() => Missing(Environment.GetEnvironmentVariable, CanOpenX11);

    /// <summary>True when OpenGL on this display is going to be a software rasteriser.</summary>
    public static bool SoftwareGlLikely()
    {
        string? forced = Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE");
        if (forced is "1" or "true" or "yes") return true;
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return false;
        return WithX11(dpy => !HasExtension(dpy, "DRI3") && !HasExtension(dpy, "DRI2") && !HasExtension(dpy, "NV-GLX")) ?? false;
    }

    /// <summary>Threads Mesa's software rasteriser may use, unless the player set LP_NUM_THREADS: one per core
    /// costs more in hand-over than a 540 x 960 frame gains (measured: 137 % of a core for the pulsing home
    /// screen with fifteen threads, 61 % with two).</summary>
    public const string SoftwareRasteriserThreads = "2";

    /// <summary>Limits the software rasteriser's threads (before the GL context exists; the variable must be in
    /// the process's own environment, which the runtime's copy is not).</summary>
    public static void LimitSoftwareRasteriser()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("LP_NUM_THREADS"))) return;
        if (!NativeLibrary.TryLoad("libc.so.6", out nint libc) || !NativeLibrary.TryGetExport(libc, "setenv", out nint setenv)) return;
        nint name = Marshal.StringToHGlobalAnsi("LP_NUM_THREADS"), value = Marshal.StringToHGlobalAnsi(SoftwareRasteriserThreads);
        try { ((delegate* unmanaged<nint, nint, int, int>)setenv)(name, value, 0); }
        finally { Marshal.FreeHGlobal(name); Marshal.FreeHGlobal(value); }
    }

    private static bool CanOpenX11(string display) => WithX11(_ => true) ?? false;

    /// <summary>Tries at opening the X display. A connection is now and then refused by a busy server (about one
    /// in twenty-five under a virtual display): one refusal must not turn a software rasteriser into a driver.</summary>
    public const int OpenTries = 5;

    private static bool? WithX11(Func<nint, bool> use)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint lib)) return null;
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out nint open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out nint close)) return null;
        nint dpy = 0;
        for (int i = 0; i < OpenTries && dpy == 0; i++)
        {
            if (i > 0) Thread.Sleep(20);
            dpy = ((delegate* unmanaged<nint, nint>)open)(0);
        }
        if (dpy == 0) return false;
        try { return use(dpy); }
        finally { ((delegate* unmanaged<nint, int>)close)(dpy); }
    }

    private static bool HasExtension(nint dpy, string name)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint lib) || !NativeLibrary.TryGetExport(lib, "XQueryExtension", out nint query)) return false;
        nint s = Marshal.StringToHGlobalAnsi(name);
        try
        {
            int op, ev, err;
            return ((delegate* unmanaged<nint, nint, int*, int*, int*, int>)query)(dpy, s, &op, &ev, &err) != 0;
        }
        finally { Marshal.FreeHGlobal(s); }
    }
}
