using System.Globalization;
using Tintara.Platform;

namespace Tintara.Desktop.Hosting;

/// <summary>
/// Counts frames and their lengths and, every <see cref="Period"/> seconds, writes one diagnostic line:
/// "fps: 59.9 average, slowest frame 18.2 ms, 0 frames over 25 ms". Nothing is allocated between lines.
/// </summary>
public sealed class FrameRateMeter
{
    public const double Period = 10;
    public const double SlowFrame = 0.025;

    private double _elapsed, _slowest;
    private int _frames, _slow;

    /// <summary>Adds one frame of <paramref name="seconds"/>; returns the report line when a period is complete.</summary>
    public string? Add(double seconds)
    {
        _elapsed += seconds;
        _frames++;
        if (seconds > _slowest) _slowest = seconds;
        if (seconds > SlowFrame) _slow++;
        if (_elapsed < Period) return null;
        string line = string.Format(CultureInfo.InvariantCulture,
            "fps: {0:0.0} average, slowest frame {1:0.0} ms, {2} frames over {3:0} ms",
            _frames / _elapsed, _slowest * 1000, _slow, SlowFrame * 1000);
        _elapsed = _slowest = 0;
        _frames = _slow = 0;
        return line;
    }

    /// <summary>Writes the report line to the diagnostic log when one is due.</summary>
    public void Frame(double seconds)
    {
        var line = Add(seconds);
        if (line != null) Log.Info(line);
    }
}
