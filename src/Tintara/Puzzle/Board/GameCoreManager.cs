using System.Globalization;
using System.Numerics;
using Tintara.Data;
using Tintara.Platform;
using Tintara.Platform.Rendering;
using Tintara.Platform.Tweening;
using Tintara.Platform.UI;
using Tintara.Puzzle.Input;
using Tintara.Puzzle.Layout;
using Tintara.Puzzle.Model;
using Tintara.Puzzle.Palette;
using Tintara.Puzzle.Rules;
using Tintara.Shell;
using Tintara.Shell.Events;
using Tintara.Shell.Features;
using Tintara.Shell.Sound;

namespace Tintara.Puzzle.Board;

/// <summary>
/// Runs one level of the puzzle on the game screen: loads the level, lays the tubes out, turns taps (mouse or keyboard)
/// into selections and pours, refuses illegal pours with a wobble, keeps the undo record, gates board input (with a 4 s
/// fail-safe), runs the power-ups and reports the solved board once, after the last pour has ended.
/// Add it to a node of the game screen; it builds the board under that node when it starts.
/// The rules live in <see cref="PuzzleBoard"/>; this class plays what they decide.
/// </summary>
public sealed partial class GameCoreManager : Behaviour, SoundController.ILevelMusicState
{
    /// <summary>Board area and tube template in board units (rows are centred on the board's middle).</summary>
    public static readonly BoardGeometry boardRect = new(-480f, 602f, 960f, Art.TubeArt.Height);

    /// <summary>The board's scale on the canvas and where its middle stands (canvas units).</summary>
    public const float BoardScale = 1.3f;
    /// <summary>Canvas width the widest row of tubes may use.</summary>
    public const float BoardFitWidth = 1010f;
    public static readonly Vector3 BoardOffset = new(0f, -30f, 0f);

    /// <summary>The largest board scale on a wide window, where the canvas is drawn smaller (the window's height spans the
    /// canvas's 1920 units) and the board has the width to itself.</summary>
    public const float WideBoardScale = 2.1f;

    /// <summary>On a wide window: the canvas width the widest row may use (set by the screen; 0 leaves 1200 units of the
    /// view for the columns beside the board), and how far below the board's middle its lowest tube may reach.</summary>
    public float wideFitWidth { get; set; }
    public float wideFitBelow { get; set; } = 860f;
    private int _laidOutForView = -1;

    /// <summary>The stored setting that turns the colour-blind symbols on (int, above 0 = on).</summary>
    public const string ColorSymbolsKey = DeviceSettings.ColorSymbolsKey;

    public static GameCoreManager? Instance { get; private set; }

    static GameCoreManager() => EngineStatics.Register(() => Instance = null);

    public GameCoreManager() => _views = new TubeViewPool(makeView);

    private readonly TubeViewPool _views;
    private readonly List<Liquid> _moving = new(Tube.Capacity);
    private LevelSetup? _setup;
    private float _failsafeLeft;
    private bool _levelStarted;
    private Action _onPourAnimCompleted = null!, _onUndoAnimCompletion = null!, _onReshuffleLifted = null!;

    /// <summary>The rules of this board.</summary>
    public readonly PuzzleBoard board = new();

    public List<Tube> allTubeList => board.allTubeList;
    public List<Tube> currentTubeList => board.currentTubeList;
    public List<undoDef> undoMoves => board.undoMoves;
    public Tube? firstSelectedTube => board.firstSelectedTube;
    public Tube? secondSelectedTube => board.secondSelectedTube;
    public bool inputsEnabled => board.inputsEnabled;
    public bool levelCompleted => board.levelCompleted;

    /// <summary>The try at the level's par (its par, the pours made so far, and whether a power-up ended it).</summary>
    public ParAttempt parAttempt => board.parAttempt;

    /// <summary>Tells the music whether the level is solved (the music stops on a solved board).</summary>
    bool SoundController.ILevelMusicState.isLevelSolved => levelCompleted;
    public bool isReshuffle => board.isReshuffle;
    public bool isFailsafeCoroutineRunning => _failsafeLeft > 0f;
    public LiquidColor[] colors => LiquidPalette.colors;
    public IReadOnlyList<int[]> leveldef => _setup?.Tubes ?? Array.Empty<int[]>();

    /// <summary>The level handed in by the game screen; when null the next level of the profile is fetched.</summary>
    public GameLevel? levelToPlay;
    public int levelNo { get; private set; }

    /// <summary>Set when the level could not be set up: the player sees <see cref="LevelSetup.LoadFailedMessage"/> instead of a board.</summary>
    public string? loadError { get; private set; }

    /// <summary>The in-game screen's objects scaled down on tall screens; the board itself is in it unless the screen clears it.</summary>
    public readonly List<Node> screenUiObjects = new();

    /// <summary>Where the board's sounds go: the game's sound bank on a machine with audio, silence otherwise.</summary>
    public IBoardSounds sounds = new SilentBoardSounds();
    public bool showSymbols { get; private set; }

    /// <summary>Seeded generator for the reshuffle (tests); null uses the game's random source.</summary>
    public Random? reshuffleRandom;

    // ----- what the game screen listens to -----

    /// <summary>Board input was switched off / on (the event bus's <c>OnInputsDisabled</c> and <c>OnInputsEnabled</c>).</summary>
    public event Action? OnInputsDisabled, OnInputsEnabled;
    /// <summary>The board is ready (the screen runs its <c>initialization</c>).</summary>
    public event Action? BoardReady;
    /// <summary>The level could not be set up; the board shows <see cref="LevelSetup.LoadFailedMessage"/> (argument: the diagnostic).</summary>
    public event Action<string>? LevelLoadFailed;
    /// <summary>The board is solved (the screen runs its <c>onLevelCompletion</c>); raised once per level, after the last pour ended.</summary>
    public event Action? LevelSolved;

    /// <summary>What changed the board since the level was set up (pours, undos, extra tubes, reshuffles), which the
    /// server replays before a solved level or daily result counts on its boards.</summary>
    public readonly SolutionLog solution = new();
    /// <summary>The undo button's enabled state (true exactly when the undo stack is not empty).</summary>
    public event Action<bool>? UndoButtonChanged;
    public bool btnUndoEnabled { get; private set; }

    // ----- layers -----

    public Node boardArea { get; private set; } = null!;
    public Node tubeLayer { get; private set; } = null!;
    public Node pourLayer { get; private set; } = null!;
    public ImageNode messagePanel { get; private set; } = null!;
    public TextNode messageText { get; private set; } = null!;
    public ColorPourAnimController pourAnimController { get; private set; } = null!;
    public TutorialManager tutorialManager { get; private set; } = null!;

    protected override void Awake()
    {
        Instance = this;
        sounds = SoundBankBoardSounds.ForCurrentEngine();
        _onPourAnimCompleted = onPourAnimCompleted;
        _onUndoAnimCompletion = onUndoAnimCompletion;
        _onReshuffleLifted = onReshuffleLifted;

        boardArea = new Node("BoardArea", node) { LocalPosition = BoardOffset, LocalScale = new Vector3(BoardScale, BoardScale, 1f) };
        tubeLayer = new Node("Tubes", boardArea);
        pourLayer = new Node("Pours", boardArea);
        messagePanel = new ImageNode("BoardMessagePanel", boardArea, ImageShape.RoundedRect)
        {
            Size = new Vector2(620f, 260f), CornerRadius = 44f, Color = new Rgba(0, 0, 0, 110), BlocksRaycasts = false,
        };
        messageText = new TextNode("BoardMessage", messagePanel, "", 50f)
        {
            Size = new Vector2(540f, 220f), Wrap = true, Color = new Rgba(255, 255, 255, 235),
        };
        messagePanel.SetActive(false);
        pourAnimController = node.AddComponent<ColorPourAnimController>();
        pourAnimController.board = this;
        pourAnimController.animObjsParent = pourLayer;
        tutorialManager = node.AddComponent<TutorialManager>();
        tutorialManager.board = this;
        screenUiObjects.Add(node);
        OnInputsDisabled += publishInputsDisabled;
        OnInputsEnabled += publishInputsEnabled;
        registerKeys();
        Shell.UiKit.FocusNavigator.sceneKeepsArrows = _keepsArrows = () => isActiveAndEnabled;
    }

    private Func<bool>? _keepsArrows;

    protected override void Start() => startLevel();

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        if (Shell.UiKit.FocusNavigator.sceneKeepsArrows == _keepsArrows) Shell.UiKit.FocusNavigator.sceneKeepsArrows = null;
    }

    /// <summary>The view of a tube of the pool (null for a tube that has none yet).</summary>
    public TubeView? viewOf(Tube tube)
    {
        return _views.Find(board.allTubeList.IndexOf(tube));
    }

    /// <summary>The view of pool tube <paramref name="poolIndex"/>, made the first time it is needed (the pool of views only grows).</summary>
    private TubeView view(int poolIndex) => _views.Get(poolIndex);

    private TubeView makeView(int poolIndex)
    {
        var tube = board.allTubeList[poolIndex];
        var v = new TubeView(tubeLayer, tube, onTubeViewClicked) { LocalPosition = BoardLayout.ParkPosition };
        v.showSymbols = showSymbols;
        tube.celebrate += onTubeCelebrate;
        return v;
    }

    /// <summary>Number of tube views made so far.</summary>
    public int tubeViewCount => _views.MadeCount;

    private void onTubeViewClicked(TubeView v) => onTubeClick(v.tube);

    /// <summary>Reads the stored colour-blind symbol setting again and shows it on the board.</summary>
    public void refreshSymbols()
    {
        Globals.gameSettings.colorSymbols = Globals.prefs.GetInt(ColorSymbolsKey, 0) > 0;
        applySymbols(Globals.gameSettings.colorSymbols);
    }

    /// <summary>Turns the colour-blind symbols on or off (the C key), stores the choice and shows it at once.</summary>
    public void toggleSymbols()
    {
        Globals.gameSettings.colorSymbols = !Globals.gameSettings.colorSymbols;
        Utillites.saveSettings();
        applySymbols(Globals.gameSettings.colorSymbols);
    }

    private void applySymbols(bool on)
    {
        showSymbols = on;
        foreach (var v in _views) if (v != null) v.showSymbols = on;
    }

    // ----- start of the level -----

    /// <summary>Loads and lays out the level (once, when the component starts).</summary>
    public void startLevel()
    {
        if (_levelStarted) return;
        _levelStarted = true;
        refreshSymbols();
        applyTallScreenScaling();
        var level = loadLevelToPlay();
        Globals.gameLevel = level;
        levelNo = level?.levelNo ?? 0;
        _setup = LevelLoader.Parse(level, LiquidPalette.Count);
        board.parAttempt.begin(_setup.IsOk ? ParAttempt.parOf(level?.comments) : 0);
        if (!_setup.IsOk)
        {
            loadError = _setup.Diagnostic;
            board.setUpLevel(_setup, levelNo, boardRect);
            solution.clear();
            messageText.Text = _setup.PlayerMessage;
            messagePanel.SetActive(true);
            updateHintBtnStatus();
            LevelLoadFailed?.Invoke(loadError);
            return;
        }
        layOut();
        tutorialManager.Setup(board.currentTubeList);
        BoardReady?.Invoke();
    }

    private GameLevel? loadLevelToPlay() => LevelLoader.LevelToPlay(levelToPlay);

    /// <summary>The profile's <c>maxScore</c> (zero-padded decimal text) as a number, read as every screen reads it.</summary>
    public static int parseLevelNumber(string? maxScore) => LevelLoader.parseLevelNumber(maxScore);

    private void applyTallScreenScaling()
    {
        float s = BoardLayout.tallScreenScale(Screen.width, Screen.height);
        if (s == 1f) return;
        foreach (var o in screenUiObjects) o.LocalScale = new Vector3(s, s, 1f);
    }

    /// <summary>Gives every board tube its view at its resting position and parks the others.</summary>
    private void layOut()
    {
        if (_setup == null || !_setup.IsOk) return;
        _laidOutForView = Screen.viewStamp;
        board.setWideLayout(Screen.isWide);
        board.setUpLevel(_setup, levelNo, boardRect);
        clearHeldTaps();
        poursStarted = 0;
        solution.clear();
        _views.ParkAll();
        for (int i = 0; i < board.currentTubeList.Count; i++)
        {
            var v = view(i);
            resetView(v);
            v.LocalPosition = board.currentTubeList[i].orgPos;
        }
        fitBoard();
        focus.reset(board.currentTubeList.Count);
        refreshFocus();
        updateHintBtnStatus();
    }

    /// <summary>How far below the board area's middle (in the board node's units) the lowest tube may reach,
    /// so that a screen's buttons under the board stay clear; 0 for no limit. Set before the board starts.</summary>
    public float fitBelow { get; set; }

    /// <summary>Scales the board so that its widest row fits the canvas and its lowest row stays above
    /// <see cref="fitBelow"/> (at most <see cref="BoardScale"/>).</summary>
    private void fitBoard()
    {
        float s = board.wideLayout
            ? BoardFit.Scale(board.currentTubeList, WideBoardScale, wideFitWidth > 0f ? wideFitWidth : Screen.viewWidth - 1200f, wideFitBelow)
            : BoardFit.Scale(board.currentTubeList, BoardScale, BoardFitWidth, fitBelow);
        boardArea.LocalScale = new Vector3(s, s, 1f);
    }

    /// <summary>The window changed shape: the tubes take their places for the new view at once, the lifted tube stays
    /// lifted, a pour in flight goes on towards the new places, and nothing of the board's state changes.</summary>
    private void followView()
    {
        _laidOutForView = Screen.viewStamp;
        if (_setup == null || !_setup.IsOk) return;
        board.setWideLayout(Screen.isWide);
        for (int i = 0; i < pourAnimController.colorPourAnimObjsList.Count; i++) pourAnimController.colorPourAnimObjsList[i].followBoard();
        placeViews(skipParked: true);
        refreshFocus();
    }

    private static void resetView(TubeView v) => TubeViewPool.Reset(v);

    /// <summary>Moves every view to its tube's resting position (after an extra tube was added).</summary>
    private void placeViews(bool skipParked = false)
    {
        for (int i = 0; i < board.currentTubeList.Count; i++)
        {
            var t = board.currentTubeList[i];
            var v = view(i);
            // a source whose pour is in flight waits parked until its pour puts it back
            if (skipParked && v.LocalPosition.X >= BoardLayout.ParkPosition.X - 1f) continue;
            v.lift.Kill();
            v.LocalPosition = t == board.firstSelectedTube ? t.orgPos + new Vector3(0f, PuzzleBoard.SelectLift, 0f) : t.orgPos;
            if (t == _reshuffleTube) // its lift was under way: it goes on from the new place and still ends the reshuffle
                v.lift = v.DOLocalMoveY(t.orgPos.Y + PuzzleBoard.ReshuffleLift, PuzzleBoard.ReshuffleLiftSeconds).OnComplete(_onReshuffleLifted);
        }
        fitBoard();
    }

    // ----- per frame -----

    /// <summary>Frames are needed while a segment grows or confetti flies; else only the input fail-safe is timed.</summary>
    protected internal override double SecondsUntilChange
    {
        get
        {
            for (int i = 0; i < _views.Count; i++) if (_views[i] is { isAnimating: true }) return 0;
            return _failsafeLeft > 0f ? _failsafeLeft : double.PositiveInfinity;
        }
    }

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        if (secondsSinceTap < 3600f) secondsSinceTap += dt;
        if (_laidOutForView != Screen.viewStamp && _levelStarted) followView();
        // a switch on the pause or settings screen changes the setting; the board follows on the next frame
        if (Globals.gameSettings.colorSymbols != showSymbols) applySymbols(Globals.gameSettings.colorSymbols);
        for (int i = 0; i < _views.Count; i++) _views[i]?.Tick(dt);
        // a destination's lock ends before its pour does, and an undo gives input back after its pour
        if (_heldCount > 0) playHeldTaps();
        if (_failsafeLeft > 0f)
        {
            _failsafeLeft -= dt;
            if (_failsafeLeft <= 0f)
            {
                _failsafeLeft = 0f;
                if (board.onInputFailsafe()) OnInputsEnabled?.Invoke();
            }
        }
    }

    // ----- taps -----

    /// <summary>Taps kept while a pour runs, oldest first (a ring; nothing is allocated while playing).</summary>
    private readonly Tube[] _held = new Tube[HeldTapLimit];
    private int _heldFirst, _heldCount;

    /// <summary>How many taps the board keeps while pours run; more than a player can make in one pour.</summary>
    public const int HeldTapLimit = 16;

    /// <summary>Taps waiting for a running pour to allow them.</summary>
    public int heldTapCount => _heldCount;

    /// <summary>Seconds of game time since the player last tapped a tube or a power-up.</summary>
    public float secondsSinceTap { get; private set; }

    /// <summary>Pours the player started on this board since it was set up (a restart sets it up again).</summary>
    public int poursStarted { get; private set; }

    /// <summary>
    /// The board is idle: the player has poured at least once on it, has not tapped for <paramref name="idleSeconds"/>,
    /// holds no tube, has no tap waiting and no pour is running (an ad break may come now without taking a tap).
    /// </summary>
    public bool isIdle(float idleSeconds)
    {
        return poursStarted > 0 && secondsSinceTap >= idleSeconds && _heldCount == 0 && !board.levelCompleted
            && board.inputsEnabled && board.firstSelectedTube == null && !board.isReshuffle
            && !pourAnimController.isAnyAnimRunning();
    }

    /// <summary>
    /// A tap on a tube (each tube view forwards its taps here; the keyboard comes this way too). A tap the running pours do
    /// not allow yet (on a tube that is pouring out, on a tube being poured into when it would become the source, or any tap
    /// while an undo pours back) is kept, and so is every tap after it: they are acted on in order as soon as the pours allow
    /// them. None is dropped and none jumps the queue.
    /// </summary>
    public void onTubeClick(Tube tube)
    {
        secondsSinceTap = 0f;
        if (tube.tubeId >= 0 && !board.levelCompleted && !board.isReshuffle && (_heldCount > 0 || mustWait(tube)))
        {
            holdTap(tube);
            return;
        }
        play(board.onTubeClick(tube));
    }

    /// <summary>Whether a tap on <paramref name="tube"/> has to wait for a running pour.</summary>
    private bool mustWait(Tube tube)
    {
        if (isPouringOut(tube)) return true;
        if (board.firstSelectedTube == null && tube.isTubeLocked()) return true;
        return !board.inputsEnabled && pourAnimController.isAnyAnimRunning();
    }

    private bool isPouringOut(Tube tube)
    {
        var pours = pourAnimController.colorPourAnimObjsList;
        for (int i = 0; i < pours.Count; i++)
            if (pours[i].isAnimRunning && pours[i].firstTube == tube) return true;
        return false;
    }

    private void holdTap(Tube tube)
    {
        if (_heldCount == HeldTapLimit)
        {
            Log.Info("Board: more than " + HeldTapLimit + " taps wait for the pours; the newest is not kept");
            return;
        }
        _held[(_heldFirst + _heldCount) % HeldTapLimit] = tube;
        _heldCount++;
    }

    /// <summary>Acts on the kept taps, in order, as far as the pours allow them now.</summary>
    private void playHeldTaps()
    {
        while (_heldCount > 0)
        {
            if (board.levelCompleted || board.isReshuffle) { clearHeldTaps(); return; }
            var tube = _held[_heldFirst];
            if (tube.tubeId < 0) { dropHeadTap(); continue; }
            if (mustWait(tube)) return;
            dropHeadTap();
            play(board.onTubeClick(tube));
        }
    }

    private void dropHeadTap()
    {
        _held[_heldFirst] = null!;
        _heldFirst = (_heldFirst + 1) % HeldTapLimit;
        _heldCount--;
    }

    /// <summary>Forgets the kept taps (a power-up or a restart changes the board under them).</summary>
    private void clearHeldTaps()
    {
        while (_heldCount > 0) dropHeadTap();
        _heldFirst = 0;
    }

    /// <summary>Plays what a tap did.</summary>
    private void play(in TapResult r)
    {
        switch (r.kind)
        {
            case TapKind.Ignored:
                return;
            case TapKind.ReshuffleChosen:
                inputsWentOff();
                applyPowerUpReShuffleOnTube(r.tube);
                return;
            case TapKind.SourceSelected:
            {
                var v = viewOf(r.tube);
                if (v != null)
                {
                    v.lift.Kill();
                    v.DOKill();
                    v.LocalEulerAngles = Vector3.Zero;
                    v.lift = v.DOLocalMoveY(r.tube.orgPos.Y + PuzzleBoard.SelectLift, PuzzleBoard.SelectLiftSeconds);
                }
                sounds.playTubeSelectSfx();
                tutorialManager.onMouseDownTube(r.tube, true);
                return;
            }
            case TapKind.Refused:
                inputsWentOff();
                tutorialManager.onMouseDownTube(r.tube, false);
                if (r.wobble && viewOf(r.tube) is { } target)
                {
                    target.wobble.Kill();
                    target.LocalEulerAngles = Vector3.Zero;
                    target.wobble = target.DOLocalRotate(new Vector3(0f, 0f, PuzzleBoard.WobbleAngle), PuzzleBoard.WobbleSeconds).SetEase(Ease.Punch);
                }
                sounds.playWrongTubeSfx();
                putBack(r.source);
                OnInputsEnabled?.Invoke();
                return;
            case TapKind.PourStarted:
                poursStarted++;
                solution.pour(r.source!.tubeId, r.destination!.tubeId);
                inputsWentOff();
                tutorialManager.onMouseDownTube(r.tube, false, pourStarted: true);
                sounds.playTubeSelectSfx();
                runPourAnim(r.source!, r.destination!, r.count, _onPourAnimCompleted);
                OnInputsEnabled?.Invoke();
                return;
            case TapKind.Deselected:
                sounds.playTubeSelectSfx();
                putBack(r.source);
                OnInputsEnabled?.Invoke();
                tutorialManager.onMouseDownTube(r.tube, false);
                return;
        }
    }

    private void runPourAnim(Tube source, Tube destination, int count, Action onCompleted)
    {
        source.getTopColors(count, _moving);
        pourAnimController.runAnimation(source.orgPos, source, destination, _moving, onCompleted);
    }

    /// <summary>A pour animation has finished.</summary>
    private void onPourAnimCompleted()
    {
        PlayerActions.Report(PlayerAction.Pour);
        tutorialManager.onTubePour();
        updateHintBtnStatus();
        if (board.onPourAnimCompleted(pourAnimController.isAnyAnimRunning()))
        {
            Log.Info("Level " + levelNo.ToString(CultureInfo.InvariantCulture) + " solved");
            clearHeldTaps();
            tutorialManager.onLevelSolved();
            LevelSolved?.Invoke();
            return;
        }
        playHeldTaps();
    }

    /// <summary>Puts a lifted tube back at its resting position at once.</summary>
    private void putBack(Tube? tube)
    {
        if (tube == null || viewOf(tube) is not { } v) return;
        v.lift.Kill();
        if (v.LocalPosition.X < BoardLayout.ParkPosition.X - 1f) v.LocalPosition = tube.orgPos;
    }

    private void onTubeCelebrate(Tube tube)
    {
        if (viewOf(tube) is not { } v) return;
        v.SetAsLastSibling();
        v.confetti.Play(tube.getTopColorId(), Tube.ConfettiSeconds);
        sounds.playTubeFillConfettiSfx();
    }

    // ----- input gating -----

    /// <summary>True while any pour animation runs: the power-up buttons ignore taps then.</summary>
    public bool isPowerUpDisable() => pourAnimController.isAnyAnimRunning();

    public void enableInputs()
    {
        board.enableInputs();
        OnInputsEnabled?.Invoke();
    }

    public void disableInputs()
    {
        board.disableInputs();
        inputsWentOff();
    }

    /// <summary>Input has just been switched off: tell the listeners and (re)start the fail-safe.</summary>
    private void inputsWentOff()
    {
        OnInputsDisabled?.Invoke();
        _failsafeLeft = PuzzleBoard.InputFailsafeSeconds;
    }

    public void deselectTubes()
    {
        var lifted = board.firstSelectedTube;
        board.deselectTubes();
        OnInputsEnabled?.Invoke();
        putBack(lifted);
    }

    /// <summary>Input changes go out on the event bus too, when the game has one.</summary>
    private static void publishInputsDisabled()
    {
        if (FindObjectOfType<EventBusManager>() != null) EventBusManager.publishEvent(EvtType.OnInputsDisabled);
    }

    private static void publishInputsEnabled()
    {
        if (FindObjectOfType<EventBusManager>() != null) EventBusManager.publishEvent(EvtType.OnInputsEnabled);
    }

    /// <summary>The undo button is enabled exactly when the undo stack is not empty.</summary>
    public void updateHintBtnStatus()
    {
        bool enabled = board.canUndo;
        if (enabled == btnUndoEnabled) return;
        btnUndoEnabled = enabled;
        UndoButtonChanged?.Invoke(enabled);
    }

    public bool isLevelCompleted() => board.isLevelCompleted();
}
