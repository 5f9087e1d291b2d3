using Tintara.Platform.Input;
using Tintara.Platform.Rendering;

namespace Tintara.Platform.Hosting;

/// <summary>
/// What a host (the desktop window, or the headless test host) drives. The host owns the real
/// clock, the window and the devices; the game owns everything else. All calls come from the
/// host's one main thread.
/// </summary>
public interface IHostedGame
{
    /// <summary>The window's size in pixels changed (its aspect drives the tall-screen rules).</summary>
    void Resize(int windowWidth, int windowHeight);

    /// <summary>Advances the game by <paramref name="realDeltaSeconds"/> of real time: main-thread
    /// queue, input, updates, waits, tweens.</summary>
    void Tick(double realDeltaSeconds);

    /// <summary>Fills <paramref name="list"/> with this frame's drawing, in canvas units.</summary>
    void BuildDrawList(DrawList list);

    /// <summary>Pointer events in canvas units (1080 x 1920, origin top-left, y down).</summary>
    void PointerDown(float canvasX, float canvasY);
    void PointerMove(float canvasX, float canvasY);
    void PointerUp(float canvasX, float canvasY);
    void Wheel(float delta);

    void KeyDown(Key key, KeyModifiers modifiers);

    /// <summary>A gamepad button went down (hosts without a pad never call it).</summary>
    void PadButtonDown(PadButton button) { }
    void TextInput(char character);

    /// <summary>Focus lost or window minimised (true), and back (false).</summary>
    void BackgroundChanged(bool inBackground);

    /// <summary>The user closes the window.</summary>
    void QuitRequested();

    /// <summary>The game asks the host to close.</summary>
    bool WantsQuit { get; }

    /// <summary>Seconds of real time until the picture may next change by itself, asked after a frame that
    /// changed nothing on screen: the host may sleep that long (waking for input, or when <see cref="Wake"/> is
    /// called), and the next <see cref="Tick"/> gets the whole time slept. 0: every frame.</summary>
    double SecondsUntilChange();

    /// <summary>The host has shown the frame just built (or kept the same picture on screen) and read the input
    /// that came after it.</summary>
    void FramePresented();

    /// <summary>Set by a host that sleeps between frames: the game calls it, from any thread, when work for the
    /// main thread arrives (an HTTP reply, a device callback).</summary>
    Action? Wake { get; set; }
}

/// <summary>Where the host puts text the player can paste elsewhere.</summary>
public interface IClipboard
{
    void SetText(string text);
    string GetText();
}

public sealed class MemoryClipboard : IClipboard
{
    public string Text { get; private set; } = "";
    public void SetText(string text) => Text = text;
    public string GetText() => Text;
}

/// <summary>The devices a host lends the game.</summary>
public sealed record HostServices(
    ITextMeasurer TextMeasurer,
    Audio.IAudioBackend Audio,
    IClipboard Clipboard,
    /// <summary>Opens an already-checked http, https or mailto address in the system's handler.</summary>
    Action<string> OpenExternal);

/// <summary>What the command line (or a test) asks of a run.</summary>
public sealed record GameOptions
{
    /// <summary>The private data folder; null means the platform default.</summary>
    public string? DataDir { get; init; }
    /// <summary>Game-server base URL; null runs offline.</summary>
    public string? ServerUrl { get; init; }
    public bool Mute { get; init; }
    /// <summary>Keep the diagnostic log on whoever plays (see <see cref="Platform.Log.KeepOn"/>).</summary>
    public bool Log { get; init; }
    /// <summary>Open this scene first instead of the normal start ("Splash", "Home" or "Game").</summary>
    public string? StartScene { get; init; }
    /// <summary>With <see cref="StartScene"/> "Game": the level to play.</summary>
    public int? StartLevel { get; init; }
    /// <summary>Folder holding the packaged seed database; null means the executable's folder.</summary>
    public string? AssetDir { get; init; }
    /// <summary>The store's own folder (receipts); null means a folder beside the data folder in use (its path with "-store" added).</summary>
    public string? StoreDir { get; init; }
    /// <summary>The language asked for on the command line; null keeps the player's choice.</summary>
    public string? Language { get; init; }
    /// <summary>The system's language as the host reads it; null when the host has none (tests: English).</summary>
    public string? SystemLanguage { get; init; }
}
