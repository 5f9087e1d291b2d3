using Raylib_cs;

namespace Tintara.Desktop.Hosting;

/// <summary>F11: fullscreen at the monitor's size, and back to the window size and place it had before.</summary>
public sealed class FullscreenToggle
{
    /// <summary>The window's size and place before fullscreen (null while it never was fullscreen).</summary>
    public ScreenRect? Windowed { get; private set; }

    public void Toggle()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            var p = Raylib.GetWindowPosition();
            Windowed = new ScreenRect((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            int monitor = Raylib.GetCurrentMonitor();
            int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
            if (mw > 0 && mh > 0) Raylib.SetWindowSize(mw, mh);
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            if (Windowed is { } w && w.Width > 0 && w.Height > 0)
            {
                Raylib.SetWindowSize(w.Width, w.Height);
                Raylib.SetWindowPosition(w.X, w.Y);
            }
        }
    }
}
