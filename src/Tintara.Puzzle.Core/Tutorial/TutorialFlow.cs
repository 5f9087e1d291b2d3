namespace Tintara.Puzzle.Tutorial;

/// <summary>
/// The first-levels tutorial as a state machine: the stored state, what each tap and finished pour leads to, the tap filter
/// of the mask, and skip. It never changes the board. Each call rewrites <see cref="cue"/>, which the tutorial view plays.
/// Calls return false (and touch nothing) while the tutorial is not active.
/// </summary>
public sealed class TutorialFlow
{
    public const string StateKey = "TutorialState";

    /// <summary>Analytics event logged when the tutorial starts for a new player.</summary>
    public const string BeginEvent = "tutorial_begin";

    /// <summary>Analytics event logged on skip.</summary>
    public const string SkipEvent = "Tutorial Skip";

    /// <summary>Width × height of the cut-out over level 2's first source, and around its destination.</summary>
    public const float SourceCutoutWidth = 250f, SourceCutoutHeight = 350f, TargetCutoutSize = 450f;

    /// <summary>How far above the first tube the header and the instruction line stand (world units).</summary>
    public const float HeaderRaise = 5f, InstructionRaise = 4f;

    private readonly ITutorialStateStore _store;
    private readonly Action<string>? _logEvent;
    private TutorialState m_currentState = TutorialState.None;

    /// <param name="store">where the state is kept (the game keeps it under "TutorialState")</param>
    /// <param name="logEvent">receives analytics event names (<see cref="BeginEvent"/>, <see cref="SkipEvent"/>)</param>
    public TutorialFlow(ITutorialStateStore store, Action<string>? logEvent = null)
    {
        _store = store;
        _logEvent = logEvent;
    }

    /// <summary>What to show after the last call.</summary>
    public TutorialCue cue { get; } = new();

    /// <summary>The level being played and its tube count (from <see cref="Setup"/>).</summary>
    public int levelNo { get; private set; }
    public int tubeCount { get; private set; }

    /// <summary>The tube the player holds (picked as a source), or -1: judged again when a pour ends under it.</summary>
    public int selectedTube { get; private set; } = -1;

    /// <summary>Whether the tutorial layer is enabled (from set-up until skip).</summary>
    public bool layerEnabled { get; private set; }

    /// <summary>The mask's current cut-out (<see cref="CutoutKind.None"/> while the layer is off).</summary>
    public MaskCutout mask { get; private set; }

    /// <summary>Reading loads the state when it is still unknown; writing keeps it in memory and stores it.</summary>
    public TutorialState CurrentState
    {
        get
        {
            if (m_currentState == TutorialState.None) loadStateFromPrefs();
            return m_currentState;
        }
        set
        {
            m_currentState = value;
            _store.WriteState((int)value);
        }
    }

    /// <summary>Active while the state is 9 or below on level 1 or 2.</summary>
    public bool isActive => levelNo is 1 or 2 && (int)CurrentState <= 9;

    private void loadStateFromPrefs()
    {
        int? read = _store.ReadState();
        if (read is not int stored)
        {
            CurrentState = TutorialState.Step0;
            _logEvent?.Invoke(BeginEvent);
            return;
        }
        m_currentState = stored switch
        {
            0 => TutorialState.Step0,
            1 or 2 => TutorialState.Step1,
            3 => TutorialState.Step3,
            >= 10 => (TutorialState)stored,
            _ => TutorialState.Step0,
        };
    }

    /// <summary>
    /// The tap filter of the mask: whether a tap on tube <paramref name="tubeIndex"/> may reach the board. Every tap passes
    /// while the layer is off or the cut-out covers the board. (While the mask shrinks in, the view keeps its filter off.)
    /// </summary>
    public bool isTapAllowed(int tubeIndex) => !layerEnabled || mask.lets(tubeIndex);

    /// <summary>After the board has been laid out.</summary>
    public bool Setup(int level, int tubes)
    {
        levelNo = level;
        tubeCount = tubes;
        selectedTube = -1;
        cue.clear();
        if (!isActive) return false;
        layerEnabled = true;
        cue.showLayer = true;
        stepStart(setUp: true);
        return true;
    }

    /// <summary>
    /// What a step asks for with nothing held: at set-up, and again whenever the player puts a tube down or a pour is
    /// refused, so that the hand always shows the way on (level 1: the left tube; level 2: tube 2, first under a cut-out
    /// of its own, then with the whole board open).
    /// </summary>
    private void stepStart(bool setUp)
    {
        switch (CurrentState)
        {
            case TutorialState.Step0:
                SetMask(MaskCutout.WholeBoard(setUp ? 0.5f : 0.7f));
                Hand(0, +1);
                cue.textIndex = 0;
                break;
            case TutorialState.Step1:
                SetMask(MaskCutout.Around(2, SourceCutoutWidth, SourceCutoutHeight, 0f));
                Hand(2, -1);
                cue.textIndex = 2;
                break;
            case TutorialState.Step2:
                SetMask(MaskCutout.WholeBoard(0.7f));
                Hand(2, -1);
                cue.textIndex = 4;
                break;
            default:
                if (!setUp) SetMask(MaskCutout.WholeBoard(0.7f));
                break;
        }
    }

    /// <summary>
    /// The level was restarted: a lesson under way starts again from the level's first step, so level 2's second pour
    /// goes back to its first (stored). Set-up follows.
    /// </summary>
    public void restart()
    {
        if (isActive && levelNo == 2 && CurrentState == TutorialState.Step2) CurrentState = TutorialState.Step1;
    }

    /// <summary>
    /// Every accepted tap: <paramref name="isFirstTube"/> is true when the tap picked a source (judged), false otherwise
    /// (markers hidden; with <paramref name="pourStarted"/> the cut-out goes back over the whole board and the pour's end
    /// shows what follows, otherwise — a tube put down, a refused pour — the step shows again what it asks for).
    /// </summary>
    public bool onMouseDownTube(int tubeIndex, bool isFirstTube, bool pourStarted = false)
    {
        cue.clear();
        if (!isActive) return false;
        cue.stopHand = true;
        if (isFirstTube)
        {
            selectedTube = tubeIndex;
            validate(tubeIndex);
            return true;
        }
        selectedTube = -1;
        cue.hideMarkers = true;
        if (pourStarted) SetMask(MaskCutout.WholeBoard(0.7f));
        else stepStart(setUp: false);
        return true;
    }

    /// <summary>A wrong source is held: crosses say why, and the hand shows how to put it down (the only tube the
    /// cut-out leaves), after which the step shows again what it asks for.</summary>
    private void putBack(int tube)
    {
        SetMask(MaskCutout.Around(tube, TargetCutoutSize, TargetCutoutSize, 0.7f));
        Hand(tube, +1);
    }

    private void validate(int tube)
    {
        switch (CurrentState)
        {
            case TutorialState.Step0:
                if (tube == 0) { cue.tick0 = Tube(1); Hand(1, -1); }
                else { cue.tick0 = Tube(0); Hand(0, +1); }
                cue.textIndex = 1;
                break;
            case TutorialState.Step1:
                cue.textIndex = 3;
                if (tube == 2)
                {
                    SetMask(MaskCutout.Around(1, TargetCutoutSize, TargetCutoutSize, 0.7f));
                    cue.tick0 = Tube(1); cue.cross0 = Tube(0); Hand(1, +1);
                }
                else if (tube == 1) { cue.cross0 = Tube(0); cue.cross1 = Tube(2); putBack(1); }
                else if (tube == 0) { cue.cross0 = Tube(1); cue.cross1 = Tube(2); putBack(0); }
                break;
            case TutorialState.Step2:
                if (tube == 2) { SetMask(MaskCutout.WholeBoard(0.7f)); cue.cross0 = Tube(1); cue.tick1 = Tube(0); Hand(0, +1); }
                else if (tube == 1) { cue.cross0 = Tube(0); cue.cross1 = Tube(2); putBack(1); }
                else if (tube == 0) { SetMask(MaskCutout.WholeBoard(0.7f)); cue.cross0 = Tube(1); cue.tick0 = Tube(2); Hand(2, -1); }
                break;
            case TutorialState.Step3:
                CurrentState = TutorialState.Phase1Finished;
                break;
        }
    }

    /// <summary>A pour animation has finished: the state advances (and is stored); on level 2 the hand points at tube 2 and texts 4 show.</summary>
    public bool onTubePour()
    {
        cue.clear();
        if (!isActive) return false;
        CurrentState = CurrentState switch
        {
            TutorialState.Step0 => TutorialState.Step1,
            TutorialState.Step1 => TutorialState.Step2,
            TutorialState.Step2 or TutorialState.Step3 => TutorialState.Phase1Finished,
            var other => other,
        };
        if (levelNo != 2) return true;
        if (selectedTube >= 0 && isActive)
        {
            // a source picked while the pour ran: it is judged for the step that begins now
            cue.hideMarkers = true;
            validate(selectedTube);
            return true;
        }
        Hand(2, -1);
        cue.textIndex = 4;
        if (isActive) SetMask(MaskCutout.WholeBoard(0.7f));
        return true;
    }

    /// <summary>The skip button: the tutorial is over for good; the view stops the hand, fades the mask and disables the layer.</summary>
    public void onBtnSkipClick()
    {
        cue.clear();
        CurrentState = TutorialState.Phase1Finished;
        cue.stopHand = true;
        cue.hideLayer = true;
        layerEnabled = false;
        mask = default;
        _logEvent?.Invoke(SkipEvent);
    }

    private void SetMask(MaskCutout cut)
    {
        if (cut.kind == CutoutKind.AroundTube && Tube(cut.tubeIndex) < 0) return;
        if (layerEnabled && cut.Equals(mask) && cue.showLayer == false) return; // already so: no new shrink-in
        mask = cut;
        cue.mask = cut;
        cue.maskChanged = true;
    }

    private void Hand(int tube, int side)
    {
        if (Tube(tube) < 0) return;
        cue.handTube = tube;
        cue.handSide = side;
    }

    /// <summary>The tube index when the board has it, else -1 (a too-small tutorial level shows nothing there).</summary>
    private int Tube(int index) => index >= 0 && index < tubeCount ? index : -1;
}
