namespace Tintara.Desktop;

/// <summary>What the command line asks of one run of the desktop executable.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int DefaultFrames = 90;

    public string? DataDir { get; init; }
    /// <summary>The sandbox store's folder (--store-dir).</summary>
    public string? StoreDir { get; init; }
    public string? ServerUrl { get; init; }
    public int WindowWidth { get; init; } = DefaultWidth;
    public int WindowHeight { get; init; } = DefaultHeight;
    /// <summary>The size came from the command line (--window): it wins over the remembered one.</summary>
    public bool WindowGiven { get; init; }
    public bool Fullscreen { get; init; }
    public bool Mute { get; init; }
    /// <summary>Keep the diagnostic log on for this run.</summary>
    public bool Log { get; init; }
    /// <summary>When set: render <see cref="Frames"/> frames, save the last one here as PNG and exit.</summary>
    public string? ScreenshotPath { get; init; }
    public int Frames { get; init; } = DefaultFrames;
    /// <summary>"Splash", "Home", "Game" or "Title"; null for the normal start.</summary>
    public string? Scene { get; init; }
    public int? Level { get; init; }
    public bool Help { get; init; }
    /// <summary>The language to play in (--lang), one of the shipped codes; null follows the player's choice or the system.</summary>
    public string? Language { get; init; }
    /// <summary>Key presses to make at given frames (--keys).</summary>
    public KeyScript? Keys { get; init; }
}
