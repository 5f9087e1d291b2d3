namespace Tintara.Desktop.Hosting;

/// <summary>
/// Turns the window's focus and minimised state into background / foreground changes, reported
/// only when they actually change. A window that never had focus (a virtual display without a
/// window manager) does not count as having lost it.
/// </summary>
public sealed class BackgroundTracker
{
    private bool _everFocused;

    public bool InBackground { get; private set; }

    /// <summary>The new state when it changed this frame, otherwise null.</summary>
    public bool? Update(bool focused, bool minimized)
    {
        if (focused) _everFocused = true;
        bool background = minimized || (_everFocused && !focused);
        if (background == InBackground) return null;
        InBackground = background;
        return background;
    }
}

/// <summary>
/// Closing the window: the game is told once, then the host closes as soon as the game agrees,
/// or after <see cref="GraceFrames"/> frames when it does not react.
/// </summary>
public sealed class QuitHandshake
{
    public const int GraceFrames = 2;

    private int _framesWaited = -1;

    public bool Asked => _framesWaited >= 0;

    /// <summary>Call once a frame. Returns true when the host should close now; <paramref name="askGame"/>
    /// is set the one time the game must be told that the player closes the window.</summary>
    public bool Step(bool closeRequested, bool gameWantsQuit, out bool askGame)
    {
        askGame = false;
        if (gameWantsQuit) return true;
        if (!Asked)
        {
            if (!closeRequested) return false;
            _framesWaited = 0;
            askGame = true;
            return false;
        }
        return ++_framesWaited > GraceFrames;
    }
}
