using System.Numerics;
using Tintara.Platform.Audio;
using Tintara.Platform.Hosting;
using Tintara.Platform.Input;
using Tintara.Platform.Rendering;
using Tintara.Platform.Storage;
using Tintara.Platform.UI;

namespace Tintara.Platform.Headless;

/// <summary>
/// Runs an engine without a window, for tests and benchmarks: a manual clock, injected input and readable
/// screen state. It owns a fresh temporary data folder with a <see cref="JsonFileKeyValueStore"/> in it.
/// Dispose resets all static state (<see cref="EngineStatics.Reset"/>) and deletes the folder.
/// Pointer coordinates: <see cref="TapAt"/> takes canvas units with the origin at the centre and y UP (the
/// same space as node positions); <see cref="TapAtScreen"/> takes the host's top-left, y-down units.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly DrawList _drawList = new();
    private bool _disposed;
    private readonly DateTime _clockStart;
    private TimeSpan _clockOffset;

    /// <summary>Starts an engine directly (no game), e.g. to test engine features.</summary>
    public HeadlessHost(bool logToConsole = false)
        : this(null, null, logToConsole, null) { }

    private HeadlessHost(Func<HostServices, GameOptions, IHostedGame>? create, GameOptions? options, bool logToConsole, ITextMeasurer? measurer)
    {
        EngineStatics.Reset();
        Log.Enabled = logToConsole;
        DataDir = Path.Combine(Path.GetTempPath(), "tintara-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Audio = new SilentAudioBackend();
        Clipboard = new MemoryClipboard();
        Services = new HostServices(measurer ?? new ApproximateTextMeasurer(), Audio, Clipboard, url =>
        {
            if (OpenFails) throw new InvalidOperationException("no program takes " + url);
            OpenedUrls.Add(url);
        });
        if (create == null)
        {
            Store = new JsonFileKeyValueStore(Path.Combine(DataDir, "prefs.json"));
            Game = new Engine(Services, Store, DataDir);
        }
        else
        {
            var opts = options ?? new GameOptions();
            if (opts.DataDir == null) opts = opts with { DataDir = DataDir };
            Game = create(Services, opts);
            Log.Enabled = logToConsole;
            Store = Engine.Current?.Store ?? new MemoryKeyValueStore();
        }
        Engine = Engine.Current ?? throw new InvalidOperationException("the game did not start an engine");
        _clockStart = Clock.SystemNow;
        GameRandom.Seed(20240101);
        Clock.SetSource(() => _clockStart + _clockOffset + TimeSpan.FromSeconds(Time.unscaledTimeAsDouble));
        Game.Resize(540, 960);
    }

    /// <summary>Runs a whole game made by <paramref name="create"/> (e.g. <c>TintaraGame.Create</c>) headless;
    /// <paramref name="options"/> without a data folder get the host's temporary one; <paramref name="measurer"/> measures
    /// texts as a real font would (the default is a font-free estimate).</summary>
    public static HeadlessHost ForGame(Func<HostServices, GameOptions, IHostedGame> create, GameOptions? options = null, bool logToConsole = false, ITextMeasurer? measurer = null)
        => new(create, options, logToConsole, measurer);

    public IHostedGame Game { get; }
    public Engine Engine { get; }
    public HostServices Services { get; }
    public SilentAudioBackend Audio { get; }
    public MemoryClipboard Clipboard { get; }
    public IKeyValueStore Store { get; }
    public string DataDir { get; }
    public List<string> OpenedUrls { get; } = new();
    /// <summary>When set, opening an address fails as on a computer without a browser or mail program.</summary>
    public bool OpenFails { get; set; }
    public Node Root => Engine.Root;

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each (a frame advances
    /// the clock by at most <see cref="Time.maximumDeltaTime"/>).</summary>
    public void Step(int frames = 1, double dt = 1.0 / 60.0)
    {
        for (int i = 0; i < frames; i++)
        {
            Game.Tick(dt);
            Game.FramePresented(); // no picture here: the frame counts as shown once it has run
        }
    }

    /// <summary>Runs frames of 1/60 s until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds * 60.0 - 1e-9);
        Step(Math.Max(0, frames));
    }

    /// <summary>The wall clock the game sees (<see cref="Clock.Now"/>): the start time plus the real time
    /// stepped so far plus any jumps made with <see cref="AdvanceClock"/>.</summary>
    public DateTime Now => Clock.Now;

    /// <summary>Moves the wall clock on without running frames (e.g. to the next day).</summary>
    public void AdvanceClock(TimeSpan by) => _clockOffset += by;

    /// <summary>Taps a node through the click route (no hit test, immediate). False when nothing took it.</summary>
    public bool Tap(Node node) => Engine.Tap(node);

    /// <summary>Presses and releases the pointer at a canvas point (origin centre, y up), through hit testing.</summary>
    public void TapAt(float x, float y)
    {
        var p = Engine.ToYDown(new Vector2(x, y));
        Game.PointerDown(p.X, p.Y);
        Game.PointerUp(p.X, p.Y);
    }

    /// <summary>Presses and releases the pointer at host canvas coordinates (origin top-left, y down).</summary>
    public void TapAtScreen(float x, float y)
    {
        Game.PointerDown(x, y);
        Game.PointerUp(x, y);
    }

    /// <summary>Drags from one canvas point (y up) to another in <paramref name="steps"/> moves.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        var a = Engine.ToYDown(from);
        Game.PointerDown(a.X, a.Y);
        for (int i = 1; i <= steps; i++)
        {
            var p = Engine.ToYDown(Vector2.Lerp(from, to, (float)i / steps));
            Game.PointerMove(p.X, p.Y);
        }
        var b = Engine.ToYDown(to);
        Game.PointerUp(b.X, b.Y);
    }

    public void Wheel(Vector2 at, float delta)
    {
        var p = Engine.ToYDown(at);
        Game.PointerMove(p.X, p.Y);
        Game.Wheel(delta);
    }

    public void Press(Key key, KeyModifiers modifiers = KeyModifiers.None) => Game.KeyDown(key, modifiers);

    /// <summary>A gamepad button, as a connected pad would send it.</summary>
    public void PressPad(PadButton button) => Game.PadButtonDown(button);

    public void Type(string text)
    {
        foreach (char ch in text) Game.TextInput(ch);
    }

    public void GoToBackground() => Game.BackgroundChanged(true);
    public void ComeToForeground() => Game.BackgroundChanged(false);

    // ----- reading the screen -----

    /// <summary>The first node with this name anywhere under the canvas (or a path "a/b/c" from the root).</summary>
    public Node? Find(string nameOrPath) => nameOrPath.Contains('/') ? Root.Find(nameOrPath) : Root.FindDeep(nameOrPath);

    public Node Get(string nameOrPath) => Find(nameOrPath) ?? throw new InvalidOperationException("no node named " + nameOrPath);

    public bool IsShown(string nameOrPath) => Find(nameOrPath)?.ActiveInHierarchy ?? false;

    public string? TextOf(string nameOrPath) => Find(nameOrPath) switch
    {
        TextNode t => t.Text,
        InputFieldNode f => f.Text,
        Node n => n.GetComponentInChildren<TextNode>()?.Text,
        null => null,
    };

    /// <summary>Builds this frame's drawing and returns it (the list is reused on the next call).</summary>
    public DrawList BuildDrawList()
    {
        Game.BuildDrawList(_drawList);
        return _drawList;
    }

    /// <summary>Every text drawn this frame, in drawing order.</summary>
    public List<string> DrawnTexts()
    {
        var list = BuildDrawList();
        var texts = new List<string>();
        foreach (ref readonly var c in list.Items)
            if (c.Kind == DrawKind.Text && c.Text != null) texts.Add(c.Text);
        return texts;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        EngineStatics.Reset();
        Log.Enabled = true;
        Log.Capture = null;
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
