namespace Tintara.Platform;

/// <summary>Application lifecycle: background/foreground, quit and low memory.
/// Behaviours also hear <see cref="Behaviour.OnApplicationPause"/> and <see cref="Behaviour.OnApplicationQuit"/>.</summary>
public static class Application
{
    /// <summary>Raised with true when the app goes to the background and false when it comes back.</summary>
    public static event Action<bool>? Paused;
    public static event Action? Quitting;
    /// <summary>Raised by <see cref="RaiseLowMemory"/> (never by the desktop host).</summary>
    public static event Action<string>? LowMemory;

    public static bool IsInBackground { get; private set; }
    public static bool QuitWanted { get; private set; }

    /// <summary>The game asks the host to close the app.</summary>
    public static void Quit() => QuitWanted = true;

    internal static void SetBackground(bool inBackground)
    {
        if (inBackground == IsInBackground) return; // focus changes that do not change the state are ignored
        IsInBackground = inBackground;
        try { Paused?.Invoke(inBackground); }
        catch (Exception e) { Log.Exception(e, "application pause handler"); }
        Engine.Current?.BroadcastPause(inBackground);
    }

    internal static void RaiseQuit()
    {
        try { Quitting?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "application quit handler"); }
        Engine.Current?.BroadcastQuit();
        QuitWanted = true;
    }

    /// <summary>Delivers a low-memory warning: to <see cref="LowMemory"/> listeners and to every
    /// <see cref="ILowMemoryReceiver"/> on the root object named "MemoryManager".</summary>
    public static void RaiseLowMemory(string message = "")
    {
        try { LowMemory?.Invoke(message); }
        catch (Exception e) { Log.Exception(e, "low memory handler"); }
        Engine.Current?.DeliverLowMemory(message);
    }

    internal static void Reset()
    {
        Paused = null;
        Quitting = null;
        LowMemory = null;
        IsInBackground = false;
        QuitWanted = false;
    }
}

/// <summary>Receives the platform's low-memory message (delivered to the object named "MemoryManager").</summary>
public interface ILowMemoryReceiver
{
    void ReceivedMemoryWarning(string message);
}

/// <summary>The window: its size in pixels and the safe area of the canvas.</summary>
public static class Screen
{
    public const float CanvasWidth = 1080f;
    public const float CanvasHeight = 1920f;

    public static int width => Engine.Current?.WindowWidth ?? 540;
    public static int height => Engine.Current?.WindowHeight ?? 960;
    /// <summary>Height over width of the window.</summary>
    public static float aspect => width <= 0 ? CanvasHeight / CanvasWidth : (float)height / width;

    /// <summary>How the canvas sits in the window, and the part of the window the screens lay out on.</summary>
    public static Rendering.CanvasView view => Engine.Current?.View ?? Rendering.CanvasView.For(540, 960);

    /// <summary>A landscape window: the screens lay their content out across <see cref="viewWidth"/>.</summary>
    public static bool isWide => view.Wide;

    /// <summary>Width and height of what the window shows, in canvas units (the canvas's 1080 x 1920 in a portrait
    /// or square window, wider in a landscape one), centred on the canvas's centre.</summary>
    public static float viewWidth => view.ViewWidth;
    public static float viewHeight => view.ViewHeight;

    /// <summary>Changes whenever the view changes size: a screen that lays itself out for the view compares it
    /// with the stamp it laid out for and lays out again when it differs.</summary>
    public static int viewStamp => Engine.Current?.ViewStamp ?? 0;

    /// <summary>The part of the canvas free of notches and bars, in canvas units (origin centre, y up):
    /// the whole canvas on the desktop.</summary>
    public static (float X, float Y, float Width, float Height) safeArea =>
        (-CanvasWidth / 2, -CanvasHeight / 2, CanvasWidth, CanvasHeight);
}
