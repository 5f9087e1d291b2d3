using System.Numerics;
using Tintara.Puzzle.Animation;
using Tintara.Puzzle.Model;
using Tintara.Puzzle.Rules;

namespace Tintara.Puzzle.Board;

/// <summary>
/// One pour in flight: its animation tube, source and destination, and the moving segments still to stream. Driven by a
/// <see cref="PourPlan"/> (the timeline as data); it makes the two model changes at their moments: the destination gets
/// every moving segment (grown from zero) and its lock when the pour starts, and the source loses one segment each time
/// one has streamed. Reused from the pool; nothing is allocated per pour.
/// </summary>
public sealed class ColorPourAnim
{
    /// <summary>Pictures of the top surface and of the stream cycle through this many frames.</summary>
    public const int SurfaceFrames = 6, StreamFrames = 4;

    private readonly ColorPourAnimController _owner;
    private readonly PourPlan _plan = new();
    private PourFrame _frame;
    private TubeView? _sourceView, _destView;

    public ColorPourAnim(ColorPourAnimController owner, DummyTube tube)
    {
        _owner = owner;
        currentAnimTube = tube;
    }

    public readonly DummyTube currentAnimTube;
    public Tube? firstTube, NextTube;
    public Vector3 firstTubeOrgPos;
    public readonly List<Liquid> colorObjList = new(Tube.Capacity);
    public Action? OnAnimCompleted;
    public bool isAnimRunning { get; private set; }
    public bool isMidAnim { get; private set; }
    public int valueIndex { get; private set; }
    public float tubeYAngle => _plan.tubeYAngle;
    public float endPosYMulti => _plan.endPosYMulti;
    public float colorParrentYAngle;
    public const float startAnimTime = PourTables.startAnimTime, midAnimTime = PourTables.midAnimTime, endAnimTime = PourTables.endAnimTime;
    public const float angleMulti = PourTables.angleMulti;
    public int colorSpritesCounter => _frame.surfaceFrame;
    public int pourSpritesCounter => _frame.streamFrame;

    /// <summary>Seconds since this pour started.</summary>
    public float time => _plan.time;
    public PourPhase phase => _frame.phase;

    /// <summary>Starts the pour of <paramref name="moveColors"/> (the source's top run, top first) from <paramref name="source"/> into <paramref name="destination"/>.</summary>
    public void runAnim(Tube source, Tube destination, List<Liquid> moveColors, Action? onCompleted)
    {
        isAnimRunning = true;
        firstTube = source;
        NextTube = destination;
        OnAnimCompleted = onCompleted;
        firstTubeOrgPos = source.orgPos;
        _destinationOrgPos = destination.orgPos;
        colorObjList.Clear();
        for (int i = 0; i < moveColors.Count; i++) colorObjList.Add(moveColors[i]);
        int moving = colorObjList.Count;

        _sourceView = _owner.viewOf(source);
        _destView = _owner.viewOf(destination);
        _destView?.SetAsLastSibling();

        valueIndex = source.count - 1;
        var dummy = currentAnimTube;
        dummy.setDefaultParam();
        for (int i = 0; i < source.count; i++) dummy.addNewColor(source.currentLiquidsList[i].colorId);
        dummy.showSymbols = _owner.showSymbols;

        // the side is chosen before this pour locks the destination: a second stream comes from the other side
        // the animation tube takes over where the source stands now: lifted when it was picked up
        var now = _sourceView != null && _sourceView.LocalPosition.X < Layout.BoardLayout.ParkPosition.X - 1f ? _sourceView.LocalPosition : source.orgPos;
        _plan.begin(source.count, moving, source.orgPos, destination.orgPos, destination.isTubeLocked(), SurfaceFrames, StreamFrames, now);
        PourOps.beginPour(source, destination, moving); // model change 1 and the lock
        dummy.rotation = new Vector3(0f, _plan.tubeYAngle, 0f);
        dummy.containerYAngle = 0f;

        if (_sourceView != null)
        {
            _sourceView.lift.Kill();
            _sourceView.wobble.Kill();
            _sourceView.LocalPosition = Layout.BoardLayout.ParkPosition;
            _sourceView.pouringOut = true;
        }
        dummy.SetActive(true);
        dummy.SetAsLastSibling();
        isMidAnim = false;
        _plan.sample(0f, ref _frame);
        apply();
    }

    /// <summary>Advances the pour by <paramref name="dt"/> seconds, acting on every moment it passes.</summary>
    public void update(float dt)
    {
        if (!isAnimRunning) return;
        while (_plan.step(ref dt, out var m))
        {
            onMoment(m);
            if (!isAnimRunning) return;
        }
        _plan.sample(_plan.time, ref _frame);
        apply();
    }

    private void onMoment(in PourMoment m)
    {
        var source = firstTube!;
        var dest = NextTube!;
        switch (m.kind)
        {
            case PourMomentKind.PourSound:
                _owner.sounds.playPourSfx(_plan.movingCount);
                break;
            case PourMomentKind.SegmentStart:
                valueIndex = source.count - 1;
                if (m.segment == 0) _plan.dropsInStream = !dest.isAlreadyPouring();
                if (_destView != null && colorObjList.Count > 0)
                {
                    _destView.streamColorId = colorObjList[0].colorId;
                    if (m.segment == 0 && _plan.dropsInStream) _destView.streamScaleY = 0f;
                }
                dest.setPourImageUsage();
                growIncoming(dest);
                isMidAnim = true;
                break;
            case PourMomentKind.SegmentEnd:
                if (colorObjList.Count > 0) colorObjList.RemoveAt(0);
                PourOps.streamSegment(source); // model change 2
                currentAnimTube.keep(source.count);
                dest.hidePourImage();
                break;
            case PourMomentKind.DestinationUnlock:
                isMidAnim = false;
                PourOps.endStream(dest);
                break;
            case PourMomentKind.Finished:
                cleanUp();
                break;
        }
    }

    /// <summary>The destination grows its incoming segment; a segment still growing from another stream finishes first.</summary>
    private void growIncoming(Tube dest)
    {
        if (_destView == null) return;
        var g = SegmentGrowth.plan(dest, midAnimTime);
        if (g.first != null) _destView.growSegment(g.first, g.firstDuration, 0f);
        if (g.second != null) _destView.growSegment(g.second, g.secondDuration, g.firstDuration);
    }

    private void apply()
    {
        var d = currentAnimTube;
        d.LocalPosition = _frame.tubePosition;
        d.rotation = new Vector3(0f, _frame.tubeYAngle, _frame.tubeZAngle);
        d.containerScale = _frame.containerScale;
        for (int i = 0; i < d.count; i++) d.scales[i] = _frame.segmentScale(i);
        d.surfaceFrame = _frame.surfaceFrame;
        if (_destView != null && _frame.streamingSegment >= 0)
        {
            _destView.streamFrame = _frame.streamFrame;
            if (_frame.streamingSegment == 0 && _plan.dropsInStream) _destView.streamScaleY = _frame.streamScaleY;
            else _destView.streamScaleY = 1f;
        }
    }

    private void cleanUp()
    {
        var dest = NextTube!;
        if (_sourceView != null && firstTube != null)
        {
            _sourceView.LocalPosition = firstTube.orgPos;
            _sourceView.LocalEulerAngles = Vector3.Zero;
            _sourceView.pouringOut = false;
        }
        park();
        dest.checkAndShowCofetti();
        var done = OnAnimCompleted;
        clearRun();
        done?.Invoke();
    }

    /// <summary>The board was laid out again (a window resized): the pour goes on towards the tubes' new places.</summary>
    public void followBoard()
    {
        if (!isAnimRunning || firstTube == null || NextTube == null) return;
        _plan.moveEnds(firstTube.orgPos - firstTubeOrgPos, NextTube.orgPos - _destinationOrgPos);
        firstTubeOrgPos = firstTube.orgPos;
        _destinationOrgPos = NextTube.orgPos;
        _plan.sample(_plan.time, ref _frame);
        apply();
    }

    private Vector3 _destinationOrgPos;

    /// <summary>Ends the pour at once without its callback (the board is being set up again).</summary>
    public void abort()
    {
        if (!isAnimRunning) return;
        if (_sourceView != null) _sourceView.pouringOut = false;
        park();
        clearRun();
    }

    /// <summary>Forgets the pour that ended: the pour is free for the next one.</summary>
    private void clearRun()
    {
        isAnimRunning = false;
        isMidAnim = false;
        colorObjList.Clear();
        OnAnimCompleted = null;
        firstTube = NextTube = null;
        _sourceView = _destView = null;
    }

    private void park()
    {
        currentAnimTube.setDefaultParam();
        currentAnimTube.LocalPosition = Layout.BoardLayout.ParkPosition;
        currentAnimTube.SetActive(false);
    }
}
