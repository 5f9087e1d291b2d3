using System.Collections;
using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Rendering;
using Tintara.Platform.Tweening;
using Tintara.Platform.UI;
using Tintara.Puzzle.Layout;
using Tintara.Puzzle.Model;
using Tintara.Puzzle.Tutorial;
using Tintara.Shell.Language;
using Tintara.Shell;

namespace Tintara.Puzzle.Board;

/// <summary>
/// The tutorial of levels 1 and 2 on the board: a dark mask with a cut-out over what to tap, a header and an instruction
/// line, a pointing hand with ripples, tick and cross markers, and a skip button. It follows <see cref="TutorialFlow"/>
/// (the stored state machine) and never changes the board. Board units; "world units" of the tutorial are 100 board units.
/// </summary>
public sealed class TutorialManager : Behaviour
{
    public const float WorldUnit = 100f;
    public const float HandMoveSeconds = 1.2f, HandShrinkSeconds = 0.7f, HandShrinkTo = 0.7f;
    public const float RippleSeconds = 2f, RippleStagger = 0.5f;
    public const float TextFadeSeconds = 1f, InstructionDelay = 0.5f;

    /// <summary>Where the skip button stands on the canvas (canvas units, y up): at the right, between the board and the
    /// power-up buttons, clear of the header with its diamond counter on every window.</summary>
    public static readonly Vector2 SkipCanvasPosition = new(390f, -330f);

    /// <summary>Canvas width the header and the instruction line may use.</summary>
    public const float TextCanvasWidth = 1000f;

    private static readonly WaitForSeconds s_firstWait = new(1f), s_strokeWait = new(4.5f);

    public static readonly Vector3 pointerParkPosition = new(1000f, 1000f, 1000f);
    public static readonly Vector3 tickPos = new(0f, 220f, 0f);
    public static readonly Vector3 tubeOffsetPos = Vector3.Zero;

    internal GameCoreManager board = null!;
    private bool _built;
    private Coroutine? _handLoop;
    private Action _onHandArrived = null!, _parkHand = null!, _layerHidden = null!;
    private readonly int[] _markerTubes = { -1, -1, -1, -1 };   // tick 0, tick 1, cross 0, cross 1
    private int _handTube = -1, _handSide;

    public TutorialFlow flow { get; private set; } = null!;
    public TutorialState CurrentState => flow.CurrentState;
    public bool isActive => flow.isActive;

    public Node tutorialCanvas { get; private set; } = null!;
    public TutorialMask tutorialMask { get; private set; } = null!;
    public TutorialHand hand { get; private set; } = null!;
    public Node ripplesContainer { get; private set; } = null!;
    public readonly List<ImageNode> ripples = new(3);
    public TextNode headText { get; private set; } = null!;
    public TextNode subTextOne { get; private set; } = null!;
    public readonly List<TutorialMarker> tickImages = new(2), crossImages = new(2);
    public ButtonNode skipButton { get; private set; } = null!;
    public IReadOnlyList<Tube> usedTubes { get; private set; } = Array.Empty<Tube>();
    public Vector3 handStartPosition { get; private set; }
    public Vector3 handTargetPosition { get; private set; }
    public bool handLoopRunning => _handLoop is { IsRunning: true };

    /// <summary>The tutorial's start is the analytics service's standard tutorial-begin event; a skip goes through the game's event operation.</summary>
    private static void LogTutorialEvent(string evt)
    {
        if (evt == TutorialFlow.BeginEvent) AppManager.logFirebaseEvent(evt);
        else AppManager.logAnalyticsEvents(evt, false);
    }

    private void ensureBuilt()
    {
        if (_built) return;
        _built = true;
        flow = new TutorialFlow(new PrefsTutorialStore(Globals.prefs), LogTutorialEvent);
        _onHandArrived = onHandArrived;
        _parkHand = parkHand;
        _layerHidden = () => tutorialCanvas.SetActive(false);

        tutorialCanvas = new Node("Tutorial", board.boardArea);
        tutorialMask = new TutorialMask(tutorialCanvas);
        ripplesContainer = new Node("Ripples", tutorialCanvas) { LocalPosition = pointerParkPosition };
        for (int i = 0; i < 3; i++)
        {
            ripples.Add(new ImageNode("Ripple" + i, ripplesContainer, ImageShape.Ring)
            {
                Size = new Vector2(170f, 170f), InnerRadius = 74f, Color = Rgba.White, BlocksRaycasts = false, LocalScale = Vector3.Zero,
            });
        }
        for (int i = 0; i < 2; i++)
        {
            tickImages.Add(new TutorialMarker(tutorialCanvas, tick: true));
            crossImages.Add(new TutorialMarker(tutorialCanvas, tick: false));
        }
        hideMarkers();
        hand = new TutorialHand(tutorialCanvas) { LocalPosition = pointerParkPosition };
        headText = new TextNode("TutorialHeader", tutorialCanvas, "", 78f)
        {
            Size = new Vector2(TextCanvasWidth, 100f), ShrinkToFit = true, Color = new Rgba(255, 236, 140),
        };
        subTextOne = new TextNode("TutorialInstruction", tutorialCanvas, "", 46f)
        {
            Size = new Vector2(TextCanvasWidth, 120f), ShrinkToFit = true, Color = Rgba.White,
        };
        skipButton = new ButtonNode("TutorialSkip", tutorialCanvas)
        {
            Size = new Vector2(230f, 74f), CornerRadius = 37f, Color = new Rgba(255, 255, 255, 46),
        };
        // wide enough for the longer languages' word, which shrinks a little to fit
        new TextNode("Label", skipButton, Lang.T("tutorial.skip"), 38f) { Size = new Vector2(206f, 64f), Color = Rgba.White, ShrinkToFit = true, MinFontSize = 24f };
        skipButton.onClick.AddListener(onBtnSkipClick);
        tutorialCanvas.SetActive(false);
    }

    protected override void Start()
    {
        ensureBuilt();
        if (!flow.layerEnabled) tutorialCanvas.SetActive(false);
        parkHand();
    }

    // ----- called by the board -----

    /// <summary>After the board has been laid out (also after a restart).</summary>
    public void Setup(IReadOnlyList<Tube> tubes)
    {
        ensureBuilt();
        stopHandAnimation();
        hideMarkers();
        tutorialMask.mask.DOKill();
        tutorialMask.mask.SetActive(false);
        usedTubes = tubes;
        for (int i = 0; i < _markerTubes.Length; i++) _markerTubes[i] = -1;
        _handTube = -1;
        if (!flow.Setup(board.levelNo, tubes.Count)) return;
        placeFixedParts();
        tutorialCanvas.DOKill();
        tutorialCanvas.Opacity = 1f;
        play(flow.cue);
    }

    /// <summary>The level was restarted (R): a lesson under way starts again from the level's first step.</summary>
    public void onLevelRestart(IReadOnlyList<Tube> tubes)
    {
        ensureBuilt();
        flow.restart();
        Setup(tubes);
    }

    /// <summary>
    /// The board was laid out again (an extra tube): the cut-out, the markers, the hand and the texts follow the tubes
    /// to their new places and the board's new scale. The cut-out keeps its current shrink.
    /// </summary>
    public void onBoardRefit()
    {
        if (!_built || !tutorialCanvas.ActiveSelf) return;
        placeFixedParts();
        if (tutorialMask.mask.ActiveSelf && flow.mask.kind != CutoutKind.None && cutoutPlace(flow.mask, out var at, out var size))
        {
            tutorialMask.Move(at, size);
        }
        place(tickImages[0], _markerTubes[0], 0);
        place(tickImages[1], _markerTubes[1], 1);
        place(crossImages[0], _markerTubes[2], 2);
        place(crossImages[1], _markerTubes[3], 3);
        if (handLoopRunning && _handTube >= 0) startHand(_handTube, _handSide);
    }

    /// <summary>The level is solved: the hand stops and the last hint fades out (the mask stays under the completion screen).</summary>
    public void onLevelSolved()
    {
        if (!_built || !tutorialCanvas.ActiveSelf) return;
        stopHandAnimation();
        hideMarkers();
        headText.DOKill();
        subTextOne.DOKill();
        headText.DOFade(0f, TutorialMask.FadeSeconds);
        subTextOne.DOFade(0f, TutorialMask.FadeSeconds);
    }

    /// <summary>Header and instruction above the first tube, as wide as the canvas allows; the skip button at its canvas place.</summary>
    private void placeFixedParts()
    {
        var first = usedTubes.Count > 0 ? usedTubes[0].orgPos : Vector3.Zero;
        headText.LocalPosition = new Vector3(0f, first.Y + TutorialFlow.HeaderRaise * WorldUnit, 0f);
        subTextOne.LocalPosition = new Vector3(0f, first.Y + TutorialFlow.InstructionRaise * WorldUnit, 0f);
        float scale = MathF.Abs(tutorialCanvas.LossyScale.X);
        if (scale < 1e-4f) scale = 1f;
        headText.Size = new Vector2(TextCanvasWidth / scale, headText.Size.Y);
        subTextOne.Size = new Vector2(TextCanvasWidth / scale, subTextOne.Size.Y);
        var skipAt = tutorialCanvas.InverseTransformPoint(SkipCanvasPosition);
        skipButton.LocalPosition = new Vector3(skipAt.X, skipAt.Y, 0f);
        skipButton.LocalScale = new Vector3(1f / scale, 1f / scale, 1f);
    }

    public void onMouseDownTube(Tube tube, bool isFirstTube, bool pourStarted = false)
    {
        if (!_built || !flow.onMouseDownTube(tube.tubeId, isFirstTube, pourStarted)) return;
        play(flow.cue);
    }

    public void onTubePour()
    {
        if (!_built || !flow.onTubePour()) return;
        play(flow.cue);
    }

    public void onBtnSkipClick()
    {
        ensureBuilt();
        flow.onBtnSkipClick();
        play(flow.cue);
    }

    // ----- playing a cue -----

    private void play(TutorialCue c)
    {
        if (c.showLayer) tutorialCanvas.SetActive(true);
        if (c.stopHand) stopHandAnimation();
        if (c.hideMarkers) hideMarkers();
        if (c.maskChanged) setMask(c.mask);
        place(tickImages[0], c.tick0, 0);
        place(tickImages[1], c.tick1, 1);
        place(crossImages[0], c.cross0, 2);
        place(crossImages[1], c.cross1, 3);
        if (c.handTube >= 0 && c.handTube < usedTubes.Count) startHand(c.handTube, c.handSide);
        if (c.textIndex >= 0) setTexts(c.textIndex);
        if (c.hideLayer)
        {
            stopHandAnimation();
            tutorialMask.Hide();
            tutorialCanvas.DOFade(0f, TutorialMask.FadeSeconds).OnComplete(_layerHidden);
        }
    }

    private void setMask(MaskCutout cut)
    {
        if (cutoutPlace(cut, out var at, out var size)) tutorialMask.Set(at, size, false);
        else tutorialMask.Hide();
    }

    /// <summary>Where a cut-out stands and how big it is, in the tutorial layer's units; false when there is none.</summary>
    private bool cutoutPlace(MaskCutout cut, out Vector3 at, out Vector2 size)
    {
        switch (cut.kind)
        {
            case CutoutKind.WholeBoard:
                var r = GameCoreManager.boardRect;
                at = new Vector3(r.xMin + r.width / 2f, cut.centreRaise * WorldUnit, 0f);
                size = new Vector2(r.width, r.tubeHeight + MaskCutout.WholeBoardExtraHeight);
                return true;
            case CutoutKind.AroundTube when cut.tubeIndex < usedTubes.Count:
                at = usedTubes[cut.tubeIndex].orgPos + new Vector3(0f, cut.centreRaise * WorldUnit, 0f);
                size = new Vector2(cut.width, cut.height);
                return true;
            default:
                at = default;
                size = default;
                return false;
        }
    }

    private void place(TutorialMarker marker, int tube, int slot)
    {
        if (tube < 0 || tube >= usedTubes.Count) return;
        _markerTubes[slot] = tube;
        marker.SetActive(true);
        marker.LocalPosition = usedTubes[tube].orgPos + tickPos;
    }

    private void hideMarkers()
    {
        foreach (var m in tickImages) m.SetActive(false);
        foreach (var m in crossImages) m.SetActive(false);
        for (int i = 0; i < _markerTubes.Length; i++) _markerTubes[i] = -1;
    }

    /// <summary>Header and instruction of <paramref name="index"/>, faded in (the instruction 0.5 s after the header).</summary>
    public void setTexts(int index)
    {
        headText.DOKill();
        subTextOne.DOKill();
        headText.Opacity = 0f;
        subTextOne.Opacity = 0f;
        if (TutorialTexts.tryGet(index, out var header, out var instruction))
        {
            headText.Text = header.Length == 0 ? "" : Lang.T("tutorial.head" + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
            subTextOne.Text = instruction.Length == 0 ? "" : Lang.T("tutorial.sub" + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        headText.DOFade(1f, TextFadeSeconds);
        subTextOne.DOFade(1f, TextFadeSeconds).SetDelay(InstructionDelay);
    }

    // ----- hand -----

    /// <summary>The hand loop onto tube <paramref name="tube"/>, coming from side <paramref name="side"/>.</summary>
    private void startHand(int tube, int side)
    {
        _handTube = tube;
        _handSide = side;
        var at = usedTubes[tube].orgPos;
        startHandAnim(at + tubeOffsetPos, at + new Vector3(side * 3f * WorldUnit, -3f * WorldUnit, 0f));
    }

    public void startHandAnim(Vector3 end, Vector3 start)
    {
        stopHandAnimation();
        handTargetPosition = end;
        handStartPosition = start;
        if (node.ActiveInHierarchy) _handLoop = StartCoroutine(handLoop());
    }

    private IEnumerator handLoop()
    {
        yield return s_firstWait;
        while (true)
        {
            startHandAnimation();
            yield return s_strokeWait;
        }
    }

    /// <summary>One stroke: from the start onto the tube in 1.2 s, ripples, a shrink to 0.7 in 0.7 s, then parked.</summary>
    private void startHandAnimation()
    {
        parkRipples();
        hand.DOKill();
        hand.LocalScale = Vector3.One;
        hand.LocalPosition = handStartPosition;
        hand.DOLocalMove(handTargetPosition, HandMoveSeconds).OnComplete(_onHandArrived);
    }

    private void onHandArrived()
    {
        startRipples(handTargetPosition);
        hand.DOScale(new Vector3(HandShrinkTo, HandShrinkTo, 1f), HandShrinkSeconds).OnComplete(_parkHand);
    }

    private void startRipples(Vector3 at)
    {
        ripplesContainer.LocalPosition = at;
        for (int k = 0; k < ripples.Count; k++)
        {
            var ring = ripples[k];
            ring.DOKill();
            ring.LocalScale = Vector3.Zero;
            ring.Color = Rgba.White;
            ring.Opacity = 1f;
            ring.DOScale(new Vector3(1f, 1f, 1f), RippleSeconds).SetEase(Ease.OutQuad).SetDelay(RippleStagger * k);
            ring.DOFade(0f, RippleSeconds).SetEase(Ease.OutQuad).SetDelay(RippleStagger * k);
        }
    }

    public void stopHandAnimation()
    {
        if (_handLoop != null) StopCoroutine(_handLoop);
        _handLoop = null;
        if (!_built) return;
        hand.DOKill();
        parkHand();
        parkRipples();
    }

    private void parkHand()
    {
        if (!_built) return;
        hand.LocalPosition = pointerParkPosition;
        hand.LocalScale = Vector3.One;
    }

    private void parkRipples()
    {
        foreach (var r in ripples) { r.DOKill(); r.LocalScale = Vector3.Zero; }
        ripplesContainer.LocalPosition = pointerParkPosition;
    }
}
