using System.Numerics;
using Tintara.Puzzle.Layout;
using Tintara.Puzzle.Model;

namespace Tintara.Puzzle.Rules;

/// <summary>The result of <see cref="PuzzleBoard.addNewTube"/>.</summary>
public readonly record struct ExtraTubeResult(bool added, bool buttonEnabled, Tube? tube);

/// <summary>An undo pour: <see cref="count"/> segments from <see cref="source"/> (the recorded destination) back into <see cref="destination"/>.</summary>
public readonly record struct UndoMove(Tube source, Tube destination, int count);

/// <summary>
/// The rules of one board, without any presentation: the fixed pool of tubes, the current level's tubes,
/// selection, input gating, the undo stack, completion and the board side of the power-ups.
/// A view (the game screen's controller) turns taps into calls here and plays what the results say.
/// Nothing here allocates after construction, except the undo stack growing past 256 records.
/// </summary>
public sealed class PuzzleBoard
{
    /// <summary>Seconds after which disabled input is switched on again if no callback did it.</summary>
    public const float InputFailsafeSeconds = 4f;

    /// <summary>How far a selected source is lifted, and in how many seconds.</summary>
    public const float SelectLift = 70f, SelectLiftSeconds = 0.1f;

    /// <summary>How far a tube chosen for reshuffle is lifted, and in how many seconds.</summary>
    public const float ReshuffleLift = 100f, ReshuffleLiftSeconds = 0.1f;

    /// <summary>The wobble of a refused destination: towards this angle (degrees about z), punch easing, over 0.5 s.</summary>
    public const float WobbleAngle = -15f, WobbleSeconds = 0.5f;

    private readonly Vector3[] _positions = new Vector3[LevelParser.MaxTubes];
    private BoardGeometry _geometry;

    public PuzzleBoard()
    {
        allTubeList = new List<Tube>(LevelParser.MaxTubes);
        for (int i = 0; i < LevelParser.MaxTubes; i++) allTubeList.Add(new Tube());
        currentTubeList = new List<Tube>(LevelParser.MaxTubes);
        undoMoves = new List<undoDef>(256);
    }

    /// <summary>The pool of tubes, fixed order; a level uses them from the front.</summary>
    public readonly List<Tube> allTubeList;

    /// <summary>The tubes of the level in board order; index = <see cref="Tube.tubeId"/>.</summary>
    public readonly List<Tube> currentTubeList;

    /// <summary>The undo stack, oldest first.</summary>
    public readonly List<undoDef> undoMoves;

    /// <summary>The try at the level's par: every pour started here counts; a reshuffle or an extra tube ends the
    /// try; setting the level up again begins a new try at the same par. The caller sets the par with
    /// <see cref="ParAttempt.begin"/>.</summary>
    public readonly ParAttempt parAttempt = new();

    public Tube? firstSelectedTube { get; private set; }
    public Tube? secondSelectedTube { get; private set; }
    public bool inputsEnabled { get; private set; } = true;
    public bool levelCompleted { get; private set; }
    public bool isReshuffle { get; private set; }
    public int levelNo { get; private set; }

    /// <summary>The undo button is enabled exactly when this is true.</summary>
    public bool canUndo => undoMoves.Count > 0;

    /// <summary>
    /// Sets up a level: every pool tube is reset, the level's tubes get their content and place, and all are laid out
    /// (tutorial layout on levels 1 and 2). Returns false, leaving an empty board, when <paramref name="setup"/> failed.
    /// </summary>
    public bool setUpLevel(LevelSetup setup, int level, BoardGeometry geometry)
    {
        undoMoves.Clear();
        currentTubeList.Clear();
        firstSelectedTube = secondSelectedTube = null;
        inputsEnabled = true;
        levelCompleted = false;
        isReshuffle = false;
        levelNo = level;
        _geometry = geometry;
        parAttempt.restart();
        foreach (var t in allTubeList) { t.resetTube(); t.orgPos = BoardLayout.ParkPosition; }
        if (!setup.IsOk) return false;
        for (int i = 0; i < setup.TubeCount; i++)
        {
            var tube = allTubeList[i];
            tube.initTube(setup.Tubes[i], i);
            currentTubeList.Add(tube);
        }
        Arrange(BoardLayout.isTutorialLevel(level));
        return true;
    }

    /// <summary>The board is laid out for a wide window (fewer rows of more tubes; see <see cref="BoardLayout.wideGrid"/>).</summary>
    public bool wideLayout { get; private set; }
    private bool _tutorialLayout;

    /// <summary>Lays the tubes out for a wide window or a portrait one, keeping everything else of the board: the resting
    /// positions change, nothing else. Returns true when they changed.</summary>
    public bool setWideLayout(bool wide)
    {
        if (wide == wideLayout) return false;
        wideLayout = wide;
        if (currentTubeList.Count == 0) return false;
        Arrange(_tutorialLayout);
        return true;
    }

    private void Arrange(bool tutorial)
    {
        int n = currentTubeList.Count;
        _tutorialLayout = tutorial;
        BoardLayout.arrange(n, tutorial, _geometry, _positions, wideLayout);
        for (int i = 0; i < n; i++) currentTubeList[i].orgPos = _positions[i];
    }

    /// <summary>A tap on a tube. Taps on a tube without a place on the board (parked) are ignored.</summary>
    public TapResult onTubeClick(Tube tube)
    {
        if (!inputsEnabled || tube.tubeId < 0) return new TapResult(TapKind.Ignored, tube);
        if (isReshuffle)
        {
            isReshuffle = false;
            disableInputs();
            return new TapResult(TapKind.ReshuffleChosen, tube);
        }
        if (firstSelectedTube is null && !tube.isTubeLocked())
        {
            firstSelectedTube = tube;
            return new TapResult(TapKind.SourceSelected, tube, source: tube);
        }
        if (firstSelectedTube is { } source && source.tubeId != tube.tubeId)
        {
            secondSelectedTube = tube;
            disableInputs();
            var refusal = MoveRules.checkMove(source, tube);
            if (refusal != MoveRefusal.None)
            {
                deselectTubes();
                return new TapResult(TapKind.Refused, tube, source, tube, refusal: refusal, wobble: !tube.isTubeLocked());
            }
            int count = MoveRules.movingCount(source, tube);
            undoMoves.Add(new undoDef(source.tubeId, tube.tubeId, count));
            parAttempt.countPour();
            firstSelectedTube = secondSelectedTube = null;
            enableInputs();
            return new TapResult(TapKind.PourStarted, tube, source, tube, count);
        }
        var previous = firstSelectedTube;
        deselectTubes();
        return new TapResult(TapKind.Deselected, tube, source: previous);
    }

    /// <summary>
    /// Puts a try left earlier back on the board set up for the same level: the tubes' contents, the undo record and
    /// the pours made. Refused (false, nothing changed) unless it fits this board: as many tubes, at most four
    /// segments each, the same colours in the same numbers, undo records that name its tubes.
    /// </summary>
    public bool resumeTry(IReadOnlyList<int[]> tubes, IReadOnlyList<undoDef> undo, int pours)
    {
        int n = currentTubeList.Count;
        if (levelCompleted || tubes.Count != n || pours < 0) return false;
        Span<int> counts = stackalloc int[64];
        counts.Clear();
        foreach (var t in currentTubeList)
            foreach (var l in t.currentLiquidsList)
                if (l.colorId >= 0 && l.colorId < counts.Length) counts[l.colorId]++;
                else return false;
        foreach (var t in tubes)
        {
            if (t == null || t.Length > Tube.Capacity) return false;
            foreach (int c in t)
                if (c < 0 || c >= counts.Length || --counts[c] < 0) return false;
        }
        foreach (int c in counts) if (c != 0) return false;
        foreach (var u in undo)
            if (u.sourceIndex < 0 || u.sourceIndex >= n || u.destIndex < 0 || u.destIndex >= n || u.sourceIndex == u.destIndex
                || u.colorCount < 1 || u.colorCount > Tube.Capacity) return false;
        for (int i = 0; i < n; i++) currentTubeList[i].initTube(tubes[i], i);
        undoMoves.Clear();
        undoMoves.AddRange(undo);
        firstSelectedTube = secondSelectedTube = null;
        isReshuffle = false;
        inputsEnabled = true;
        parAttempt.resume(pours);
        return true;
    }

    public void enableInputs() => inputsEnabled = true;

    /// <summary>Switches board input off; the caller (re)starts the <see cref="InputFailsafeSeconds"/> fail-safe.</summary>
    public void disableInputs() => inputsEnabled = false;

    /// <summary>The fail-safe ran out: input comes back if it is still off. Returns true when it switched input on.</summary>
    public bool onInputFailsafe()
    {
        if (inputsEnabled) return false;
        enableInputs();
        return true;
    }

    /// <summary>Input on and both selections cleared; the caller puts a lifted source back at its resting position.</summary>
    public void deselectTubes()
    {
        enableInputs();
        firstSelectedTube = secondSelectedTube = null;
    }

    /// <summary>Before undo and hint act, and when reshuffle mode starts: both selections cleared. Returns the source to put back.</summary>
    public Tube? powerupStartConfig()
    {
        var lifted = firstSelectedTube;
        firstSelectedTube = secondSelectedTube = null;
        return lifted;
    }

    /// <summary>Every tube is settled and none is locked.</summary>
    public bool isLevelCompleted()
    {
        foreach (var t in currentTubeList)
            if (!t.isAllSameColorsAndCompleteFilled() || t.isTubeLocked()) return false;
        return true;
    }

    /// <summary>
    /// A player's (or hint's) pour has finished. Returns true exactly once per level: the first time the board is
    /// complete with no pour animation running any more — the caller then reports the solved board.
    /// </summary>
    public bool onPourAnimCompleted(bool anyPourRunning)
    {
        if (levelCompleted || anyPourRunning || !isLevelCompleted()) return false;
        levelCompleted = true;
        return true;
    }

    /// <summary>
    /// Starts an undo: selection cleared, input off, the newest record taken off the stack. The move pours the recorded
    /// destination's top run (at most the recorded count) back into the recorded source. Returns false, with input on again,
    /// when there is nothing to undo or nothing can move back; then nothing is charged.
    /// </summary>
    public bool beginUndo(out UndoMove move)
    {
        move = default;
        if (undoMoves.Count == 0) return false;
        powerupStartConfig();
        disableInputs();
        var rec = undoMoves[^1];
        undoMoves.RemoveAt(undoMoves.Count - 1);
        if (rec.sourceIndex < 0 || rec.sourceIndex >= currentTubeList.Count || rec.destIndex < 0 || rec.destIndex >= currentTubeList.Count)
        {
            enableInputs();
            return false;
        }
        var from = currentTubeList[rec.destIndex];
        var into = currentTubeList[rec.sourceIndex];
        int count = Math.Min(from.getTopRunCount(rec.colorCount), into.getCapacity());
        if (count <= 0)
        {
            enableInputs();
            return false;
        }
        move = new UndoMove(from, into, count);
        return true;
    }

    /// <summary>The undo pour has finished: selection cleared, input on. No completion test follows an undo.</summary>
    public void onUndoAnimCompletion() => deselectTubes();

    /// <summary>The hint pour for the current board, or null when there is none.</summary>
    public HintMove? findHint() => HintFinder.findHint(currentTubeList);

    /// <summary>
    /// The hint power-up: selection cleared, search, and when a pair is found the two taps are made through
    /// <see cref="onTubeClick"/> (source, then destination). Returns false when there is no hint (show the no-hint panel, no charge).
    /// </summary>
    public bool applyPowerUpHint(out TapResult firstTap, out TapResult secondTap)
    {
        powerupStartConfig();
        firstTap = secondTap = default;
        if (findHint() is not { } hint) return false;
        firstTap = onTubeClick(currentTubeList[hint.from]);
        secondTap = onTubeClick(currentTubeList[hint.to]);
        return true;
    }

    /// <summary>Reshuffle mode on: selection cleared; the next accepted tap chooses a tube. Returns the source to put back.</summary>
    public Tube? applyPowerUpReShuffle()
    {
        var lifted = powerupStartConfig();
        isReshuffle = true;
        return lifted;
    }

    /// <summary>The reshuffle panel was closed without a choice.</summary>
    public void onBtnShuffleCloseClick() => isReshuffle = false;

    /// <summary>
    /// The chosen tube has been lifted: its colours are reshuffled (see <see cref="ReshuffleRule"/>) and input comes back.
    /// Returns true when the power-up is charged; then the try at par is over. The undo stack is not changed.
    /// </summary>
    public bool reshuffleChosenTube(Tube tube, Random random)
    {
        bool charged = ReshuffleRule.reshuffleTube(tube, random);
        if (charged) parAttempt.end(ParEnd.Reshuffle);
        enableInputs();
        return charged;
    }

    /// <summary>
    /// The extra-tube power-up: the first pool tube without a place gets an empty content and the next board position,
    /// and the whole board is laid out again with the standard layout (also on levels 1 and 2).
    /// Charge when <see cref="ExtraTubeResult.added"/>; the button stays enabled until the board holds 18 tubes.
    /// An added tube ends the try at par.
    /// </summary>
    public ExtraTubeResult addNewTube()
    {
        Tube? free = null;
        foreach (var t in allTubeList)
            if (t.tubeId == -1) { free = t; break; }
        if (free is null || currentTubeList.Count >= LevelParser.MaxTubes) return new ExtraTubeResult(false, false, null);
        free.initTube(Array.Empty<int>(), currentTubeList.Count);
        currentTubeList.Add(free);
        Arrange(tutorial: false);
        parAttempt.end(ParEnd.ExtraTube);
        return new ExtraTubeResult(true, currentTubeList.Count != LevelParser.MaxTubes, free);
    }
}
