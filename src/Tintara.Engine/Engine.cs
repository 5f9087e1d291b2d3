using System.Numerics;
using Tintara.Platform.Hosting;
using Tintara.Platform.Input;
using Tintara.Platform.Rendering;
using Tintara.Platform.Tweening;
using Tintara.Platform.UI;

namespace Tintara.Platform;

/// <summary>
/// The engine: one per process (<see cref="Current"/>). It owns the display tree (its <see cref="Root"/> is
/// the 1080 x 1920 canvas, origin centre, y up), the behaviours, coroutines, tweens, scenes and input, and
/// it is what hosts drive through <see cref="IHostedGame"/>.
/// Frame order of <see cref="Tick"/>: main-thread queue, input frame, Start+Update, LateUpdate, coroutines,
/// tweens, layout, then a requested scene load.
/// </summary>
public sealed class Engine : IHostedGame
{
    private readonly List<Behaviour> _behaviours = new(256);
    private readonly DrawContext _ctx = new();
    private readonly (float X, float Y, float W, float H)[] _clips = new (float, float, float, float)[32];
    private readonly List<Node> _layoutStack = new(64);
    private int _clipDepth;
    private bool _inTick;
    /// <summary>The rest granted by the last <see cref="SecondsUntilChange"/>: the next frame may advance by it.</summary>
    private double _restGranted;
    private readonly List<Action> _whenShownAsked = new(), _whenShownArmed = new();

    public static Engine? Current { get; private set; }

    internal static Engine Require() =>
        Current ?? throw new InvalidOperationException("no engine is running (create one with new Engine(...))");

    public Engine(HostServices services, IKeyValueStore? store = null, string? dataDir = null)
    {
        if (Current != null) throw new InvalidOperationException("an engine is already running; call EngineStatics.Reset() first");
        Services = services;
        Store = store ?? new MemoryKeyValueStore();
        DataDir = dataDir;
        Current = this;
        Input = new InputRouter(this);
        CreatingRoot = true;
        Root = new Node("Canvas") { Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight) };
        CreatingRoot = false;
    }

    internal bool CreatingRoot { get; private set; }

    public HostServices Services { get; }
    public ITextMeasurer TextMeasurer => Services.TextMeasurer;
    public IKeyValueStore Store { get; }
    /// <summary>The private data folder (null when running without one).</summary>
    public string? DataDir { get; }
    public MainThreadQueue MainThread { get; } = new();
    /// <summary>The game's HTTP client (offline until a host or the game sets one with a server).</summary>
    public Net.GameHttp Http
    {
        get => _http ??= new Net.GameHttp(null, MainThread);
        set { if (!ReferenceEquals(_http, value)) _http?.Dispose(); _http = value; }
    }
    private Net.GameHttp? _http;
    public Node Root { get; }
    /// <summary>Colour under everything and of the letterbox bars.</summary>
    public Rgba Background { get; set; } = Rgba.FromHex(0x1B1F2A);

    internal CoroutineRunner Coroutines { get; } = new();
    internal TweenManager Tweens { get; } = new();
    internal SceneRegistry Scenes { get; } = new();
    internal InputRouter Input { get; }

    public int WindowWidth { get; private set; } = 540;
    public int WindowHeight { get; private set; } = 960;
    public bool WantsQuit => Application.QuitWanted;
    public int ClickCount => Input.ClickCount;
    public IKeyboardFocusable? FocusedField => Input.Focused;
    public int BehaviourCount => _behaviours.Count;
    public int CoroutineCount => Coroutines.Count;

    internal static void ResetCurrent()
    {
        var e = Current;
        if (e == null) return;
        e.Tweens.Clear();
        e.Coroutines.Clear();
        e.MainThread.Wake = null;
        e._http?.Dispose();
        SceneManager.Reset();
        Current = null;
    }

    internal void Track(Behaviour b) => _behaviours.Add(b);

    // ----- host calls -----

    public void Resize(int windowWidth, int windowHeight)
    {
        WindowWidth = Math.Max(1, windowWidth);
        WindowHeight = Math.Max(1, windowHeight);
        var view = CanvasView.For(WindowWidth, WindowHeight);
        if (view.ViewWidth != View.ViewWidth || view.ViewHeight != View.ViewHeight || view.Wide != View.Wide) ViewStamp++;
        View = view;
    }

    /// <summary>How the canvas sits in the window (see <see cref="Screen.view"/>).</summary>
    public CanvasView View { get; private set; } = CanvasView.For(540, 960);

    /// <summary>Counts the view's changes of size (see <see cref="Screen.viewStamp"/>).</summary>
    public int ViewStamp { get; private set; }

    public void Tick(double realDeltaSeconds)
    {
        if (_inTick) throw new InvalidOperationException("Tick is not re-entrant");
        _inTick = true;
        try
        {
            // after a rest the engine allowed, the frame takes in the whole time slept: nothing was due in it
            Time.Advance(realDeltaSeconds, Time.maximumDeltaTime + _restGranted);
            _restGranted = 0;
            if (_whenShownAsked.Count > 0) { _whenShownArmed.AddRange(_whenShownAsked); _whenShownAsked.Clear(); }
            MainThread.Drain();
            RunUpdates();
            Coroutines.Run();
            Tweens.Update(Time.deltaTime, Time.unscaledDeltaTime);
            RunLayout();
            Scenes.Apply(this);
            Input.EndFrame();
        }
        finally { _inTick = false; }
    }

    /// <summary>The longest rest <see cref="SecondsUntilChange"/> grants: a safety net for a change nothing announced.</summary>
    public const double MaxRestSeconds = 5;

    /// <summary>
    /// Seconds of real time from now until the game's picture may next change by itself: 0 while anything moves
    /// or waits for the next frame (a running tween, a routine that waits a frame or a condition, a behaviour whose
    /// frame step has work, a job posted from another thread, a scene to load); otherwise the nearest timed
    /// change (a tween's delay, a routine's timed wait, a behaviour's own timer, a text field's caret), at most
    /// <see cref="MaxRestSeconds"/>. A host may sleep that long, waking earlier for input or a posted job
    /// (<see cref="MainThreadQueue.Wake"/>); the next <see cref="Tick"/> then takes in the whole time slept.
    /// </summary>
    public double SecondsUntilChange()
    {
        double next = NextChange();
        _restGranted = next;
        return next;
    }

    private double NextChange()
    {
        if (_inTick || MainThread.Pending > 0 || Scenes.Pending != null || _whenShownAsked.Count > 0) return 0;
        float scale = Time.timeScale;
        double next = MaxRestSeconds;
        for (int i = 0; i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (!b.isActiveAndEnabled) continue;
            if (!b._started) return 0;
            if (!b.HasFrameStep) continue;
            double s;
            try { s = b.SecondsUntilChange; }
            catch (Exception e) { Log.Exception(e, b.GetType().Name + ".SecondsUntilChange"); return 0; }
            if (!(s > 0)) return 0;
            if (s < next) next = s;
        }
        next = Math.Min(next, Coroutines.SecondsUntilDue(scale));
        if (next <= 0) return 0;
        next = Math.Min(next, Tweens.SecondsUntilDue(scale));
        if (next <= 0) return 0;
        if (Input.Focused != null)
        {
            // the caret blinks on every half second of real time
            double half = Time.unscaledTimeAsDouble * 2;
            next = Math.Min(next, (Math.Floor(half) + 1 - half) / 2 + 0.001);
        }
        return next;
    }

    /// <summary>Runs <paramref name="action"/> once the host has put on screen the first frame that follows the
    /// next <see cref="Tick"/> and read the input after it (<see cref="FramePresented"/>).</summary>
    public void WhenShown(Action action) => _whenShownAsked.Add(action);

    /// <summary>The host has put this frame's picture on screen (or kept the same one there) and read the input
    /// that came after it.</summary>
    public void FramePresented()
    {
        if (_whenShownArmed.Count == 0) return;
        var due = _whenShownArmed.ToArray();
        _whenShownArmed.Clear();
        foreach (var a in due)
        {
            try { a(); }
            catch (Exception e) { Log.Exception(e, "after a frame was shown"); }
        }
    }

    /// <summary>Called after each post to the main-thread queue from any thread (see <see cref="MainThreadQueue.Wake"/>).</summary>
    public Action? Wake { get => MainThread.Wake; set => MainThread.Wake = value; }

    private void RunUpdates()
    {
        int n = _behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _behaviours[i];
            if (!b.isActiveAndEnabled) continue;
            if (!b._started) { b.RunStartIfNeeded(); if (!b.isActiveAndEnabled) continue; }
            try { b.Update(); }
            catch (Exception e) { Log.Exception(e, b.GetType().Name + ".Update"); }
        }
        n = _behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _behaviours[i];
            if (!b.isActiveAndEnabled || !b._started) continue;
            try { b.LateUpdate(); }
            catch (Exception e) { Log.Exception(e, b.GetType().Name + ".LateUpdate"); }
        }
        _behaviours.RemoveAll(s_isDestroyed);
    }

    private static readonly Predicate<Behaviour> s_isDestroyed = b => b.IsDestroyed;

    /// <summary>Lays out scroll views and layout groups (depth first, parents before children).</summary>
    private void RunLayout()
    {
        _layoutStack.Clear();
        _layoutStack.Add(Root);
        while (_layoutStack.Count > 0)
        {
            var n = _layoutStack[^1];
            _layoutStack.RemoveAt(_layoutStack.Count - 1);
            if (!n.ActiveSelf || n.IsDestroyed) continue;
            if (n.FillsView || n.FillsViewWidth) n.FillView(View);
            try { n.OnLayout(); }
            catch (Exception e) { Log.Exception(e, "layout of " + n.Name); }
            for (int i = n.ChildCount - 1; i >= 0; i--) _layoutStack.Add(n.GetChild(i));
        }
    }

    public void BuildDrawList(DrawList list)
    {
        list.Clear();
        list.Background = Background;
        _ctx.List = list;
        _clipDepth = 0;
        DrawNode(Root, Affine2D.Identity, 1f);
    }

    private void DrawNode(Node n, in Affine2D parentWorld, float parentOpacity)
    {
        if (!n.ActiveSelf || n.IsDestroyed) return;
        var world = parentWorld.Multiply(n.LocalMatrix);
        float opacity = parentOpacity * n.Opacity;
        if (opacity <= 0.001f) return;
        _ctx.Node = n;
        _ctx.Opacity = opacity;
        _ctx.Transform = new Affine2D(world.A, -world.B, -world.C, world.D,
            world.Tx + Screen.CanvasWidth / 2, Screen.CanvasHeight / 2 - world.Ty);
        try { n.OnDraw(_ctx); }
        catch (Exception e) { Log.Exception(e, "drawing " + n.Name); }
        int count = n.ChildCount;
        if (count == 0) return;
        bool clip = n.ClipsChildren && _clipDepth < _clips.Length;
        if (clip) PushClip(n, world);
        for (int i = 0; i < n.ChildCount; i++) DrawNode(n.GetChild(i), world, opacity);
        if (clip)
        {
            _clipDepth--;
            _ctx.List.Add(DrawKind.PopClip);
        }
    }

    private void PushClip(Node n, in Affine2D world)
    {
        // canvas draw-space box of the node's rect
        var (x, y, w, h) = n.LocalRect;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            float px = (i & 1) == 0 ? x : x + w, py = (i & 2) == 0 ? y : y + h;
            var (wx, wy) = world.Apply(px, py);
            float dx = wx + Screen.CanvasWidth / 2, dy = Screen.CanvasHeight / 2 - wy;
            if (dx < minX) minX = dx; if (dx > maxX) maxX = dx;
            if (dy < minY) minY = dy; if (dy > maxY) maxY = dy;
        }
        if (_clipDepth > 0)
        {
            var o = _clips[_clipDepth - 1];
            minX = MathF.Max(minX, o.X); minY = MathF.Max(minY, o.Y);
            maxX = MathF.Min(maxX, o.X + o.W); maxY = MathF.Min(maxY, o.Y + o.H);
            if (maxX < minX) maxX = minX;
            if (maxY < minY) maxY = minY;
        }
        _clips[_clipDepth++] = (minX, minY, maxX - minX, maxY - minY);
        ref var c = ref _ctx.List.Add(DrawKind.PushClip);
        c.X = minX; c.Y = minY; c.W = maxX - minX; c.H = maxY - minY;
    }

    public void PointerDown(float canvasX, float canvasY) => Input.Down(ToYUp(canvasX, canvasY));
    public void PointerMove(float canvasX, float canvasY) => Input.Move(ToYUp(canvasX, canvasY));
    public void PointerUp(float canvasX, float canvasY) => Input.Up(ToYUp(canvasX, canvasY));
    public void Wheel(float delta) => Input.Wheel(delta);
    public void KeyDown(Key key, KeyModifiers modifiers) => Input.KeyDown(key, modifiers);
    public void PadButtonDown(PadButton button) => Input.PadDown(button);
    public void TextInput(char character) => Input.Text(character);
    public void BackgroundChanged(bool inBackground)
    {
        bool changed = inBackground != Application.IsInBackground;
        Application.SetBackground(inBackground);
        if (changed && inBackground) Store.Save(); // what is set survives the app being killed in the background
    }

    public void QuitRequested()
    {
        Application.RaiseQuit();
        Store.Save();
    }

    /// <summary>Canvas draw space (origin top-left, y down) to node space of the root (origin centre, y up).</summary>
    public static Vector2 ToYUp(float canvasX, float canvasY) =>
        new(canvasX - Screen.CanvasWidth / 2, Screen.CanvasHeight / 2 - canvasY);

    public static Vector2 ToYDown(Vector2 yUp) =>
        new(yUp.X + Screen.CanvasWidth / 2, Screen.CanvasHeight / 2 - yUp.Y);

    // ----- game-facing helpers -----

    /// <summary>Taps a node through the click route (no hit test): the nearest click handler at or above it.
    /// Returns false when nothing took the tap.</summary>
    public bool Tap(Node node) => Input.Tap(node);

    /// <summary>Gives keyboard focus to a text field (null: nobody).</summary>
    public void Focus(IKeyboardFocusable? field) => Input.SetFocus(field);

    /// <summary>The topmost node hit at a canvas point (y up), honouring masks, clipping and blockers.</summary>
    public Node? HitTest(Vector2 p) => HitTest(Root, p);

    private static Node? HitTest(Node n, Vector2 p)
    {
        if (!n.ActiveSelf || n.IsDestroyed) return null;
        if (n.ClipsChildren && !n.ContainsPoint(p)) return null;
        for (int i = n.ChildCount - 1; i >= 0; i--)
        {
            var hit = HitTest(n.GetChild(i), p);
            if (hit != null) return hit;
        }
        return n.HitTest(p) ? n : null;
    }

    public T? FindObjectOfType<T>() where T : class
    {
        for (int i = 0; i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (b is T t && b.isActiveAndEnabled) return t;
        }
        return null;
    }

    /// <summary>A root-level node by name (or a path "a/b").</summary>
    public Node? Find(string path) => Root.Find(path);

    internal void OnSceneUnloaded()
    {
        Input.Reset();
        _behaviours.RemoveAll(s_isDestroyed);
    }

    internal void BroadcastPause(bool paused)
    {
        int n = _behaviours.Count;
        for (int i = 0; i < n && i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (!b.isActiveAndEnabled) continue;
            try { b.OnApplicationPause(paused); }
            catch (Exception e) { Log.Exception(e, b.GetType().Name + ".OnApplicationPause"); }
        }
    }

    internal void BroadcastQuit()
    {
        int n = _behaviours.Count;
        for (int i = 0; i < n && i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (!b.isActiveAndEnabled) continue;
            try { b.OnApplicationQuit(); }
            catch (Exception e) { Log.Exception(e, b.GetType().Name + ".OnApplicationQuit"); }
        }
    }

    internal void DeliverLowMemory(string message)
    {
        var target = Root.Find("MemoryManager");
        if (target == null) return;
        for (int i = 0; i < target.BehaviourCount; i++)
        {
            if (target.GetBehaviour(i) is ILowMemoryReceiver r && target.GetBehaviour(i).isActiveAndEnabled)
            {
                try { r.ReceivedMemoryWarning(message); }
                catch (Exception e) { Log.Exception(e, "low memory receiver"); }
            }
        }
    }
}
