using System.Globalization;
using Tintara.Platform;

namespace Tintara.Desktop.Hosting;

/// <summary>
/// Counts the frames drawn and their lengths and, every <see cref="Period"/> seconds of wall time, writes one
/// diagnostic line: "fps: 59.9 average, slowest frame 18.2 ms, 0 frames over 25 ms" (frames drawn a second; a
/// pass of the loop that draws nothing, or sleeps, counts in the time only, and a frame's length is the time
/// since the picture before it only when that one came just before). Nothing is allocated between lines.
/// </summary>
public sealed class FrameRateMeter
{
    public const double Period = 10;
    public const double SlowFrame = 0.025;

    private double _elapsed, _slowest;
    private int _frames, _slow;
    private bool _lastDrawn = true;

    /// <summary>Adds one pass of the loop, <paramref name="seconds"/> after the last one, that drew a frame or
    /// (<paramref name="drawn"/> false) kept the picture; returns the report line when a period is complete.</summary>
    public string? Add(double seconds, bool drawn = true)
    {
        _elapsed += seconds;
        if (drawn)
        {
            _frames++;
            if (_lastDrawn)
            {
                if (seconds > _slowest) _slowest = seconds;
                if (seconds > SlowFrame) _slow++;
            }
        }
        _lastDrawn = drawn;
        if (_elapsed < Period) return null;
        string line = string.Format(CultureInfo.InvariantCulture,
            "fps: {0:0.0} average, slowest frame {1:0.0} ms, {2} frames over {3:0} ms",
            _frames / _elapsed, _slowest * 1000, _slow, SlowFrame * 1000);
        _elapsed = _slowest = 0;
        _frames = _slow = 0;
        return line;
    }

    /// <summary>Writes the report line to the diagnostic log when one is due.</summary>
    public void Frame(double seconds, bool drawn = true)
    {
        var line = Add(seconds, drawn);
        if (line != null) Log.Info(line);
    }
}
