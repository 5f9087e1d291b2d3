namespace Tintara.Desktop.Hosting;

/// <summary>
/// Decides whether a frame that differs may be drawn only where it differs, which needs the back buffer to
/// hold the frame drawn last. With the buffer's age readable, only an age of 1 allows it. Without, a whole
/// frame follows any window event that can lose the picture (a resize, a repaint request, focus or
/// minimise changing: <see cref="Invalidate"/>) and at least one comes every <see cref="WholeFrameSeconds"/>
/// while frames are drawn, so a picture lost unseen is mended within a second.
/// </summary>
public sealed class PartRedraw
{
    /// <summary>Without a readable age, the longest time between two whole frames drawn.</summary>
    public const double WholeFrameSeconds = 1.0;

    private bool _mustDrawWhole = true;
    private double _lastWhole = double.NegativeInfinity;

    /// <summary>Something may have changed the back buffer: the next frame drawn is a whole one.</summary>
    public void Invalidate() => _mustDrawWhole = true;

    /// <summary>True when the frame drawn at <paramref name="now"/> (seconds) may be only its changed part, given
    /// the back buffer's <paramref name="age"/> (<see cref="BackBufferAge.Unknown"/> when it cannot be read).</summary>
    public bool MayDrawPart(int age, double now)
    {
        if (_mustDrawWhole) return false;
        if (age != BackBufferAge.Unknown) return age == 1;
        return now - _lastWhole < WholeFrameSeconds;
    }

    /// <summary>Records the frame drawn at <paramref name="now"/>.</summary>
    public void Drawn(bool whole, double now)
    {
        if (!whole) return;
        _mustDrawWhole = false;
        _lastWhole = now;
    }
}
