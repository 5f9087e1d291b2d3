using System.Numerics;
using Tintara.Data;
using Tintara.Platform;
using Tintara.Platform.Input;
using Tintara.Platform.Tweening;
using Tintara.Platform.UI;

namespace Tintara.Shell.Screens;

/// <summary>
/// The scene's stack of overlay screens and dialogs. A caller asks for a screen by its
/// <see cref="ScreenType"/> with its data record (<see cref="pushScreen"/>); the manager creates it from
/// its <see cref="ScreenTemplate"/> the first time (or adopts one placed in the scene), initialises it,
/// animates it in and keeps only the screens that should be seen on the canvas: the top one and every
/// screen under an unbroken run of dialogs; the rest are parked off the canvas. The back key (Escape)
/// goes to the top screen's <see cref="IScreen.OnBtnBack"/>; Enter presses the top screen's default
/// button. One manager per scene: build it with <see cref="Create"/> after the scene's own objects.
/// </summary>
public sealed class ScreensManager : Behaviour
{
    public const string NodeName = "ScreensManager";
    /// <summary>The stored setting that keeps the block screen up on every launch.</summary>
    public const string BlockingScreenKey = "BlockingScreen";
    /// <summary>The scene shown first at start-up; it shows no banner when its manager starts.</summary>
    public const string FirstSceneName = "Splash";
    /// <summary>Delay between a pop and the destruction of a screen whose template says so.</summary>
    public const float DestroyDelay = 0.3f;
    /// <summary>How far the top edge of pushed screens comes down with <see cref="isSetScreenSize"/>.</summary>
    public const float NotchOffset = 75f;

    /// <summary>The manager of the current scene.</summary>
    public static ScreensManager? instance;

    static ScreensManager() => EngineStatics.Register(() => instance = null);

    /// <summary>The screens currently pushed; the last entry is the top, visible and active one.</summary>
    public readonly List<Node> screenStack = new();
    /// <summary>Every screen created or adopted in this scene, by type.</summary>
    public readonly Dictionary<ScreenType, Node> screenObjects = new();
    public readonly List<ScreenTemplate> screenTemplates = new();
    /// <summary>Type to class name, used to adopt screens placed in the scene.</summary>
    public readonly Dictionary<ScreenType, string> classNameDict = new();
    /// <summary>While true, pushes, pops and the back key are ignored.</summary>
    public bool isScreenLocked;
    /// <summary>Whether this manager has the banner shown.</summary>
    public bool isBannerAdVisible;
    public List<Node> destroyScreenList = new();
    public float onScreenYPos;
    public float offScreenXPos;
    public Vector3 offScreenDefaultPos = new(1600f, 0f, 0f);
    public Node canvas = null!;
    public Func<Node, Node?>? blockingTemplate = BlockingScreen.Create;
    public Node? blockingObj;
    /// <summary>When on, every pushed screen's top edge comes down by <see cref="NotchOffset"/>.</summary>
    public bool isSetScreenSize;

    private readonly Dictionary<Node, ScreenType> _typeOf = new();
    private readonly HashSet<Node> _placed = new();
    private InputRegistration? _backKey, _enterKey;
    private Action? _updatePositions, _destroyPending, _onBack, _onEnter;

    /// <summary>Number of entries in the stack.</summary>
    public int stackCount => screenStack.Count;

    /// <summary>The screen on top, or null.</summary>
    public Node? topScreen => screenStack.Count > 0 ? screenStack[^1] : null;

    /// <summary>Counts the pushes of this scene (a screen opened again is a new opening for the keyboard's ring).</summary>
    public int pushCount { get; private set; }

    /// <summary>
    /// Builds the scene's manager under the canvas with the catalogue's templates and
    /// <paramref name="templates"/> (which win for their types). Call it after placing any screens the
    /// scene holds, so that they are adopted.
    /// </summary>
    public static ScreensManager Create(float onScreenYPos = 0f, bool isSetScreenSize = false, params ScreenTemplate[] templates)
    {
        var n = new Node(NodeName);
        n.SetActive(false);
        var m = n.AddComponent<ScreensManager>();
        m.onScreenYPos = onScreenYPos;
        m.isSetScreenSize = isSetScreenSize;
        foreach (var t in ScreenCatalog.Templates) m.screenTemplates.Add(t);
        foreach (var t in templates) m.SetTemplate(t);
        n.SetActive(true);
        new Node("InAppNotices").AddComponent<Notifications.InAppNoticeBanner>();
        UiKit.FocusNavigator.Attach();
        return m;
    }

    /// <summary>Adds or replaces the template of one screen type.</summary>
    public void SetTemplate(ScreenTemplate template)
    {
        for (int i = 0; i < screenTemplates.Count; i++)
        {
            if (screenTemplates[i].type != template.type) continue;
            screenTemplates[i] = template;
            return;
        }
        screenTemplates.Add(template);
    }

    protected override void Awake()
    {
        if (instance != null && instance != this && !instance.IsDestroyed)
        {
            Log.Error("A second ScreensManager was created in this scene; it removes itself");
            node.Destroy();
            return;
        }
        instance = this;
        _updatePositions = updateScreensPosition;
        _destroyPending = destroyPendingScreens;
        _onBack = onBackKey;
        _onEnter = onEnterKey;

        screenStack.Clear();
        destroyScreenList = new List<Node>();
        canvas = Engine.Current?.Find("Canvas") ?? Engine.Current?.Root ?? node.Parent ?? node;

        offScreenXPos = parkingX();
        _parkedForView = Screen.viewStamp;
        TransitionManager.setPosForDevice(onScreenYPos, offScreenXPos);

        foreach (ScreenType t in Enum.GetValues<ScreenType>())
        {
            if (t is ScreenType.DeveloperVibrationScreen or ScreenType.ThemeSelector or ScreenType.LevelCompletionScreen) continue;
            classNameDict[t] = t.ToString();
        }
        adoptPlacedScreens();

        if (Globals.prefs.GetInt(BlockingScreenKey, 0) > 0) showGameBlockScreen();
    }

    protected override void Start()
    {
        isBannerAdVisible = false;
        if (SceneManager.CurrentSceneName != FirstSceneName) updateAds();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        _backKey?.Dispose();
        _enterKey?.Dispose();
    }

    /// <summary>Registers every screen behaviour under the canvas whose class is named after a screen type.</summary>
    public void adoptPlacedScreens()
    {
        var found = new List<Behaviour>();
        canvas.GetComponentsInChildren(found);
        for (int i = 0; i < found.Count; i++)
        {
            try
            {
                var b = found[i];
                string cls = b.GetType().Name;
                ScreenType? match = null;
                foreach (var kv in classNameDict)
                    if (kv.Value == cls) { match = kv.Key; break; }
                if (match is not { } type) continue;
                var obj = b.node;
                obj.Name = type.ToString();
                obj.LocalPosition = new Vector3(offScreenXPos, onScreenYPos, obj.LocalPosition.Z);
                screenObjects[type] = obj;
                _typeOf[obj] = type;
            }
            catch (Exception e)
            {
                Log.Error("Exception: index: " + i + ", " + e.Message);
            }
        }
    }

    private bool Working => !IsDestroyed && node.ActiveInHierarchy;

    // ----- push -----

    /// <summary>Shows a screen on top of the stack and hands it its data record.</summary>
    public void pushScreen(ScreenType screen, object? data = null)
    {
        if (isScreenLocked || !Working) return;
        IScreen? iScreen;
        if (screenObjects.TryGetValue(screen, out var obj))
        {
            if (obj == null || obj.IsDestroyed)
            {
                Log.Error("Screen object missing for screen: " + screen);
                return;
            }
            iScreen = obj.GetComponent<IScreen>();
            if (iScreen == null)
            {
                Log.Error("No interface for screen: " + screen);
                return;
            }
        }
        else
        {
            var template = findTemplate(screen);
            if (template == null || template.obj == null)
            {
                Log.Error("No template set for screen: " + screen);
                return;
            }
            Node? created;
            try { created = template.obj(canvas); }
            catch (Exception e)
            {
                Log.Exception(e, "creating screen " + screen);
                created = null;
            }
            if (created == null || created.IsDestroyed)
            {
                Log.Error("Template empty for screen: " + screen);
                return;
            }
            if (created.Parent != canvas) created.SetParent(canvas, false);
            created.LocalScale = Vector3.One;
            created.LocalPosition = offScreenDefaultPos;
            created.Name = screen.ToString();
            screenObjects[screen] = created;
            _typeOf[created] = screen;
            obj = created;
            iScreen = created.GetComponent<IScreen>();
            if (iScreen == null)
            {
                Log.Error("No interface for screen: " + screen);
                return;
            }
        }
        push(obj, screen);
        try { iScreen.Init(data); }
        catch (Exception e) { Log.Exception(e, screen + ".Init"); }
        LogTop();
    }

    private void push(Node obj, ScreenType type)
    {
        if (isSetScreenSize)
        {
            // lower the top edge, keep the bottom edge where it is
            float full = Screen.CanvasHeight;
            float h = full - NotchOffset;
            obj.Size = new Vector2(obj.Size.X > 0 ? obj.Size.X : Screen.CanvasWidth, h);
            obj.Pivot = new Vector2(0.5f, full / 2f / h);
        }
        screenStack.Add(obj);
        pushCount++;
        obj.SetAsLastSibling();
        if (blockingObj != null && !blockingObj.IsDestroyed) blockingObj.SetAsLastSibling();
        listenForKeys();

        var template = findTemplate(type);
        if (template != null && template.animationOff)
        {
            TransitionManager.setOffScreenPos(obj);
            Tweens.DelayedCall(0.3f, _updatePositions!).SetTarget(node);
        }
        else if (template != null && template.isSmallScreen)
        {
            TransitionManager.pushInDialog(obj, _updatePositions);
        }
        else
        {
            TransitionManager.pushIn(obj, _updatePositions);
        }
    }

    // ----- positions -----

    /// <summary>Shows the top screen and the screens under an unbroken run of dialogs above them; parks
    /// the rest. Runs after every push animation and every pop.</summary>
    public void updateScreensPosition()
    {
        try
        {
            updateAds();
            if (screenStack.Count == 0) return;
            var top = screenStack[^1];
            bool small = templateOf(top)?.isSmallScreen ?? false;
            _placed.Clear();
            for (int i = screenStack.Count - 1; i >= 0; i--)
            {
                var s = screenStack[i];
                bool show;
                if (i == screenStack.Count - 1) show = true;
                else if (small)
                {
                    show = true;
                    small = templateOf(s)?.isSmallScreen ?? true;
                }
                else show = false;
                if (!_placed.Add(s)) continue; // a screen pushed twice is placed by its upper entry
                place(s, show);
            }
        }
        catch (Exception e)
        {
            Log.Error("ScreenManager-updateScreensPosition: " + e);
            SceneManager.LoadScene(SceneManager.CurrentSceneName);
        }
    }

    private int _parkedForView;

    /// <summary>Where hidden screens wait: 1800 on a window narrower than 1080 pixels, else 1200 x width / 1080, and
    /// always clear of what a wide window shows beside the canvas. A screen's dim or backdrop spans the whole view
    /// around the screen, so a parked one stands a whole view's width away: its dim would otherwise still cover (and
    /// take the taps of) the right of a wide window.</summary>
    public static float parkingX()
    {
        float ratio = Screen.width / 1080f;
        float x = ratio < 1f ? 1800f : 1200f * ratio;
        return MathF.Max(x, MathF.Max(Screen.viewWidth / 2f + Screen.CanvasWidth / 2f, Screen.viewWidth) + 120f);
    }

    /// <summary>A window resized to another view moves the hidden screens out of sight again.</summary>
    /// <summary>Nothing to do until the view changes (a resize wakes the loop and runs the next frame).</summary>
    protected internal override double SecondsUntilChange => _parkedForView == Screen.viewStamp ? double.PositiveInfinity : 0;

    protected internal override void LateUpdate()
    {
        if (_parkedForView == Screen.viewStamp) return;
        _parkedForView = Screen.viewStamp;
        float old = offScreenXPos;
        offScreenXPos = parkingX();
        TransitionManager.setPosForDevice(onScreenYPos, offScreenXPos);
        foreach (var obj in screenObjects.Values)
        {
            if (obj == null || obj.IsDestroyed) continue;
            var p = obj.LocalPosition;
            if (MathF.Abs(p.X - old) < 1f || p.X >= Screen.CanvasWidth) obj.LocalPosition = new Vector3(offScreenXPos, p.Y, p.Z);
        }
    }

    private void place(Node s, bool show)
    {
        if (s.IsDestroyed) return;
        var p = s.LocalPosition;
        if (show)
        {
            // a screen still animating in ends there by itself
            if (Tweens.IsTweening(s)) return;
            s.LocalPosition = new Vector3(0f, onScreenYPos, p.Z);
        }
        else
        {
            s.DOKill();
            s.LocalScale = Vector3.One;
            s.LocalPosition = new Vector3(offScreenXPos, onScreenYPos, p.Z);
        }
    }

    // ----- pop -----

    /// <summary>Closes that screen, wherever it is in the stack.</summary>
    public void popScreen(ScreenType screen)
    {
        if (isScreenLocked || !Working) return;
        if (!screenObjects.TryGetValue(screen, out var obj)) return;
        if (obj == null || obj.IsDestroyed) return;
        var iScreen = obj.GetComponent<IScreen>();
        if (iScreen == null)
        {
            Log.Error("No interface for screen: " + screen);
            return;
        }

        // the upper entry goes; the screens above it keep their order
        int at = screenStack.LastIndexOf(obj);
        if (at >= 0) screenStack.RemoveAt(at);
        if (screenStack.Count == 0) stopListeningForKeys();

        updateScreensPosition();

        // the screen cleans up before it moves out, so that a clean-up that stops the screen's own tweens
        // cannot stop its way off the canvas (it would stay drawn and keep taking taps)
        try { iScreen.CleanUp(); }
        catch (Exception e) { Log.Exception(e, screen + ".CleanUp"); }

        bool stillPushed = screenStack.Contains(obj);
        var template = findTemplate(screen);
        if (!stillPushed)
        {
            if (template != null && (template.animationOff || template.isSmallScreen)) TransitionManager.setOffScreenPos(obj);
            else TransitionManager.popOut(obj);
        }

        LogTop();
        if (template != null && template.destroyIt && !stillPushed)
        {
            destroyScreenList.Add(obj);
            screenObjects.Remove(screen);
            _typeOf.Remove(obj);
            Tweens.DelayedCall(DestroyDelay, _destroyPending!).SetTarget(node);
        }
    }

    /// <summary>The screen on top after a push or a pop, for the diagnostic log (window tests follow it).</summary>
    private void LogTop()
    {
        if (!Log.Enabled && !Log.KeepOn) return;
        Log.Info("screens: " + (topScreen is { } top && _typeOf.TryGetValue(top, out var t) ? t.ToString() : "none") + " on top");
    }

    private void destroyPendingScreens()
    {
        foreach (var obj in destroyScreenList)
            if (!obj.IsDestroyed) obj.Destroy();
        destroyScreenList.Clear();
    }

    // ----- keys -----

    // The stack's key handlers are the newest ones while any screen is pushed, so the screen on top
    // hears Escape and Enter before the scene does; they go away when the stack is empty.
    private void listenForKeys()
    {
        _backKey?.Dispose();
        _enterKey?.Dispose();
        _backKey = GameInput.PushBackHandler(_onBack!, node);
        _enterKey = GameInput.RegisterShortcut(Key.Enter, KeyModifiers.None, _onEnter!, node);
    }

    private void stopListeningForKeys()
    {
        _backKey?.Dispose();
        _enterKey?.Dispose();
        _backKey = _enterKey = null;
    }

    private void onBackKey()
    {
        try
        {
            if (isScreenLocked || screenStack.Count == 0 || screenObjects.Count == 0) return;
            var top = screenStack[^1];
            IScreen? iScreen = _typeOf.ContainsKey(top) ? top.GetComponent<IScreen>() : null;
            if (iScreen == null)
            {
                Log.Error("No interface for screen object: " + top.Name);
                return;
            }
            iScreen.OnBtnBack();
        }
        catch (Exception e)
        {
            Log.Exception(e, "back key");
        }
    }

    private void onEnterKey()
    {
        if (isScreenLocked || screenStack.Count == 0) return;
        var button = UiKit.FocusNavigator.focusedIn(screenStack[^1]) ?? screenStack[^1].GetComponent<IHasDefaultButton>()?.defaultButton;
        if (button == null || !button.ActiveInHierarchy || !button.Interactable) return;
        Engine.Current?.Tap(button);
    }

    // ----- banner -----

    /// <summary>With the stack empty the banner shows for a player who is not ad-free; any overlay removes it.</summary>
    public void updateAds()
    {
        if (screenStack.Count == 0 && !isBannerAdVisible)
        {
            var profile = Globals.userProfile;
            if (profile != null && profile.isAddFree == Status.NO)
            {
                BannerAdHook.Show();
                isBannerAdVisible = true;
            }
        }
        else if (screenStack.Count > 0 && isBannerAdVisible)
        {
            BannerAdHook.Destroy();
            isBannerAdVisible = false;
        }
    }

    // ----- block screen -----

    /// <summary>Shows the permanent block screen (after the player's data was deleted); it stays on every
    /// later launch.</summary>
    public void showGameBlockScreen()
    {
        Globals.prefs.SetInt(BlockingScreenKey, Status.YES);
        Globals.prefs.Save();
        if (blockingObj != null && !blockingObj.IsDestroyed) return;
        Node? obj = null;
        try { obj = blockingTemplate?.Invoke(canvas); }
        catch (Exception e) { Log.Exception(e, "creating the block screen"); }
        if (obj == null)
        {
            Log.Error("No template set for the block screen");
            return;
        }
        if (obj.Parent != canvas) obj.SetParent(canvas, false);
        obj.LocalScale = Vector3.One;
        obj.LocalPosition = new Vector3(1600f, 0f, 0f);
        obj.Name = "BlockingScreen";
        blockingObj = obj;
        obj.GetComponent<BlockingScreen>()?.showBlockScreen();
    }

    // ----- lookups -----

    public ScreenTemplate? findTemplate(ScreenType type)
    {
        for (int i = 0; i < screenTemplates.Count; i++)
            if (screenTemplates[i].type == type) return screenTemplates[i];
        return null;
    }

    private ScreenTemplate? templateOf(Node obj) => _typeOf.TryGetValue(obj, out var t) ? findTemplate(t) : null;

    /// <summary>The screen object of a type, when it exists in this scene.</summary>
    public Node? getScreen(ScreenType type) => screenObjects.TryGetValue(type, out var n) && !n.IsDestroyed ? n : null;

    public bool isOnStack(ScreenType type) => getScreen(type) is { } n && screenStack.Contains(n);

    public bool isOnTop(ScreenType type) => getScreen(type) is { } n && topScreen == n;
}
