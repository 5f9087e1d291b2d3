/*
 * Flips the window between windowed and fullscreen, keeping the windowed size from one call for
 * the next to restore.
 */
using Raylib_cs;

namespace Tintara.Desktop.Hosting;

/// <summary>F11: fullscreen at the monitor's size, and back to the window size it had before.</summary>
public sealed class FullscreenToggle
{
    private int _windowedWidth, _windowedHeight;

    public void Toggle()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            // Must be read before the resize below, or the monitor's size would be saved instead.
            _windowedWidth = Raylib.GetScreenWidth();
            _windowedHeight = Raylib.GetScreenHeight();
            int monitor = Raylib.GetCurrentMonitor();
            int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
            // Without a positive monitor size the switch still happens, at the current window
            // size.
            if (mw > 0 && mh > 0) Raylib.SetWindowSize(mw, mh);
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            // Both are still 0 if the window was fullscreen before the first toggle; no resize
            // then.
            if (_windowedWidth > 0 && _windowedHeight > 0) Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
        }
    }
}
