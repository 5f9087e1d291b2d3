using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using Raylib_cs;
using Tintara.Platform;
using Tintara.Platform.Storage;

namespace Tintara.Desktop.Hosting;

/// <summary>A rectangle of the desktop in pixels (a monitor, a window's content area).</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public bool Contains(int x, int y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}

/// <summary>The window's place as remembered in the data folder: its windowed size and position, and whether it was
/// fullscreen (the size and position are then those it goes back to).</summary>
public sealed record WindowPlace
{
    public int Width { get; init; }
    public int Height { get; init; }
    public int X { get; init; }
    public int Y { get; init; }
    public bool Fullscreen { get; init; }
}

/// <summary>Where and how large the window opens.</summary>
public readonly record struct WindowPlan(int Width, int Height, int? X, int? Y, bool Fullscreen);

[JsonSerializable(typeof(WindowPlace))]
[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
internal sealed partial class WindowPlaceJson : JsonSerializerContext;

/// <summary>
/// The window fits the screen and remembers its place. A size larger than the monitor is shrunk to fit, keeping its
/// shape; a new window opens centred on the monitor that holds the pointer; the last size, position and fullscreen
/// choice are kept in <see cref="FileName"/> in the data folder (written whole or not at all) and used at the next
/// start, unless the command line asks for a size (<c>--window</c>) or fullscreen (<c>--fullscreen</c>).
/// </summary>
public static class WindowPlacement
{
    public const string FileName = "window.json";
    /// <summary>The share of a monitor's width a window may take.</summary>
    public const double WidthShare = 1.0;
    /// <summary>The share of its height (room for a title bar).</summary>
    public const double HeightShare = 0.95;

    /// <summary>The size shrunk, keeping its shape, to fit within the usable part of <paramref name="monitor"/>; a size
    /// that fits is left alone.</summary>
    public static (int Width, int Height) Fit(int width, int height, ScreenRect monitor)
    {
        if (width <= 0 || height <= 0 || monitor.Width <= 0 || monitor.Height <= 0) return (width, height);
        double room = Math.Min(monitor.Width * WidthShare / width, monitor.Height * HeightShare / height);
        if (room >= 1.0) return (width, height);
        int w = (int)Math.Floor(width * room + 1e-6), h = (int)Math.Floor(height * room + 1e-6);
        return (Math.Max(CommandLine.MinWindowSide, w), Math.Max(CommandLine.MinWindowSide, h));
    }

    /// <summary>The top-left corner that centres a window of this size on <paramref name="monitor"/>.</summary>
    public static (int X, int Y) Centre(int width, int height, ScreenRect monitor) =>
        (monitor.X + (monitor.Width - width) / 2, monitor.Y + (monitor.Height - height) / 2);

    /// <summary>The monitor holding the point, or -1.</summary>
    public static int MonitorAt(int x, int y, IReadOnlyList<ScreenRect> monitors)
    {
        for (int i = 0; i < monitors.Count; i++)
            if (monitors[i].Contains(x, y)) return i;
        return -1;
    }

    /// <summary>Where the window opens: the command line's size (or the remembered one), fitted to its monitor; a
    /// remembered position while it is still on a monitor (kept inside it), else centred on the monitor that holds the
    /// pointer (or the first one).</summary>
    public static WindowPlan Plan(DesktopOptions options, WindowPlace? saved, IReadOnlyList<ScreenRect> monitors, (int X, int Y)? pointer)
    {
        bool useSaved = saved != null && !options.WindowGiven && saved.Width > 0 && saved.Height > 0;
        bool fullscreen = options.Fullscreen || (!options.WindowGiven && saved?.Fullscreen == true);
        int width = useSaved ? saved!.Width : options.WindowWidth, height = useSaved ? saved!.Height : options.WindowHeight;
        if (monitors.Count == 0) return new WindowPlan(width, height, null, null, fullscreen);

        if (useSaved)
        {
            int at = MonitorAt(saved!.X + saved.Width / 2, saved.Y + saved.Height / 2, monitors);
            if (at >= 0)
            {
                var m = monitors[at];
                var (w, h) = Fit(width, height, m);
                int x = Math.Clamp(saved.X, m.X, Math.Max(m.X, m.X + m.Width - w));
                int y = Math.Clamp(saved.Y, m.Y, Math.Max(m.Y, m.Y + m.Height - h));
                return new WindowPlan(w, h, x, y, fullscreen);
            }
        }
        int p = pointer is { } pt ? MonitorAt(pt.X, pt.Y, monitors) : -1;
        var monitor = monitors[p >= 0 ? p : 0];
        var (fw, fh) = Fit(width, height, monitor);
        var (cx, cy) = Centre(fw, fh, monitor);
        return new WindowPlan(fw, fh, cx, cy, fullscreen);
    }

    /// <summary>The remembered place, or null (none yet, or a file that cannot be read: the game then opens as new).</summary>
    public static WindowPlace? Load(string dataDir)
    {
        string path = Path.Combine(dataDir, FileName);
        try
        {
            if (!File.Exists(path)) return null;
            var place = JsonSerializer.Deserialize(File.ReadAllText(path), WindowPlaceJson.Default.WindowPlace);
            if (place == null || place.Width < CommandLine.MinWindowSide || place.Height < CommandLine.MinWindowSide
                || place.Width > CommandLine.MaxWindowSide || place.Height > CommandLine.MaxWindowSide) return null;
            return place;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Info("window: the remembered place is not readable (" + e.Message + "); the window opens as new");
            return null;
        }
    }

    /// <summary>Keeps the place for the next start; false (logged) when the data folder cannot be written.</summary>
    public static bool Save(string dataDir, WindowPlace place)
    {
        try
        {
            AtomicFile.WriteAllText(Path.Combine(dataDir, FileName), JsonSerializer.Serialize(place, WindowPlaceJson.Default.WindowPlace));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info("window: the place could not be kept (" + e.Message + ")");
            return false;
        }
    }

    // ----- the real desktop -----

    /// <summary>The monitors Raylib knows, as desktop rectangles.</summary>
    public static List<ScreenRect> Monitors()
    {
        var list = new List<ScreenRect>();
        int count = Raylib.GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            int w = Raylib.GetMonitorWidth(i), h = Raylib.GetMonitorHeight(i);
            if (w > 0 && h > 0) list.Add(new ScreenRect((int)p.X, (int)p.Y, w, h));
        }
        return list;
    }

    /// <summary>Sizes and places the open window as planned (fullscreen is left to the frame loop's toggle).</summary>
    public static void Apply(WindowPlan plan)
    {
        if (plan.Width != Raylib.GetScreenWidth() || plan.Height != Raylib.GetScreenHeight()) Raylib.SetWindowSize(plan.Width, plan.Height);
        if (plan.X is { } x && plan.Y is { } y) Raylib.SetWindowPosition(x, y);
    }

    /// <summary>The window's place now: its windowed size and position (those it had before fullscreen, while fullscreen).</summary>
    public static WindowPlace Current(FullscreenToggle fullscreen)
    {
        if (Raylib.IsWindowFullscreen() && fullscreen.Windowed is { } before)
            return new WindowPlace { Width = before.Width, Height = before.Height, X = before.X, Y = before.Y, Fullscreen = true };
        var p = Raylib.GetWindowPosition();
        return new WindowPlace
        {
            Width = Raylib.GetScreenWidth(), Height = Raylib.GetScreenHeight(), X = (int)p.X, Y = (int)p.Y,
            Fullscreen = Raylib.IsWindowFullscreen(),
        };
    }

    /// <summary>The pointer's place on the desktop (X11), or null where it cannot be asked (Wayland, no X11).</summary>
    public static unsafe (int X, int Y)? Pointer()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint lib)) return null;
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out nint open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out nint close)
            || !NativeLibrary.TryGetExport(lib, "XDefaultRootWindow", out nint rootOf) || !NativeLibrary.TryGetExport(lib, "XQueryPointer", out nint query)) return null;
        nint dpy = ((delegate* unmanaged<nint, nint>)open)(0);
        if (dpy == 0) return null;
        try
        {
            nint root = ((delegate* unmanaged<nint, nint>)rootOf)(dpy);
            nint rootReturn, child;
            int rx, ry, wx, wy;
            uint mask;
            int same = ((delegate* unmanaged<nint, nint, nint*, nint*, int*, int*, int*, int*, uint*, int>)query)(dpy, root, &rootReturn, &child, &rx, &ry, &wx, &wy, &mask);
            return same != 0 ? (rx, ry) : null;
        }
        finally { ((delegate* unmanaged<nint, int>)close)(dpy); }
    }
}
