using System.Numerics;
using static Tintara.Puzzle.Animation.PourTables;

namespace Tintara.Puzzle.Animation;

/// <summary>
/// The timeline of one pour as data. <see cref="begin"/> fixes the pour (do model change 1 at the same moment:
/// <c>PourOps.beginPour</c>); each frame the animation calls <see cref="step"/> in a loop to reach every moment in
/// order (segment streamed = model change 2, destination unlock, finish), then <see cref="sample"/> to read the
/// animation tube's position, angles, scales and picture frames. Reusable: one plan per pool object, no allocation.
///
/// Timeline for m moving segments from a source of s segments (valueIndex starts at s − 1 and drops by one per segment):
/// 0 s start; 0.24 s tilt begins; 0.72 s pour sound and segment 0 streams; segment k streams from 0.72 + 0.64k
/// for 0.64 s; at 0.72 + 0.64m the destination unlocks and the return starts; finished 0.48 s later
/// (1.84 s for one segment, 3.76 s for four).
/// </summary>
public sealed class PourPlan
{
    private readonly PourMoment[] _moments = new PourMoment[2 + 2 * 4 + 1];
    private int _momentCount, _next;
    private Vector3 _fromPos, _overPos, _backPos;

    /// <summary>Seconds since the pour started.</summary>
    public float time { get; private set; }

    public int sourceCount { get; private set; }
    public int movingCount { get; private set; }

    /// <summary>0, or −180 when the animation tube is mirrored.</summary>
    public float tubeYAngle { get; private set; }

    /// <summary>+1 for tubeYAngle 0, −1 for −180.</summary>
    public float endPosYMulti { get; private set; }

    /// <summary>Whether the stream picture drops in on segment 0; the animation sets it at that moment
    /// (true when no other pour is already streaming into the destination).</summary>
    public bool dropsInStream { get; set; } = true;

    public int surfaceFrameCount { get; private set; } = 1;
    public int streamFrameCount { get; private set; } = 1;

    public bool isRunning { get; private set; }

    /// <summary>Total length of this pour.</summary>
    public float duration => PourTables.duration(movingCount);

    /// <summary>When the return starts (and the destination unlocks).</summary>
    public float returnStartTime => TiltDelay + startAnimTime + midAnimTime * movingCount;

    public static float segmentStartTime(int k) => TiltDelay + startAnimTime + midAnimTime * k;
    public static float segmentEndTime(int k) => segmentStartTime(k + 1);

    /// <summary>valueIndex while segment <paramref name="k"/> streams: the source's count at that time minus 1.</summary>
    public int valueIndexOf(int k) => sourceCount - k - 1;

    /// <summary>
    /// The side of the pour: the tube is mirrored (−180) when the destination stands right of the board's centre (local x &gt; 0);
    /// when another pour already streams into the destination (it is locked), the side flips so the second stream comes from the other side.
    /// </summary>
    public static float chooseSide(float destinationLocalX, bool destinationLocked)
    {
        float side = destinationLocalX > 0f ? -180f : 0f;
        if (destinationLocked) side = side == 0f ? -180f : 0f;
        return side;
    }

    /// <summary>
    /// Fixes a pour of <paramref name="moving"/> segments from a source holding <paramref name="sourceSegments"/>.
    /// <paramref name="destinationLocked"/> is the destination's lock before this pour locks it. The animation tube starts
    /// from <paramref name="sourceNowPos"/>, where the source stands when the pour starts (lifted when it was picked up;
    /// its resting position when not given), and comes back to the resting position <paramref name="sourceOrgPos"/>.
    /// </summary>
    public void begin(int sourceSegments, int moving, Vector3 sourceOrgPos, Vector3 destinationPos, bool destinationLocked,
        int surfaceFrames = 1, int streamFrames = 1, Vector3? sourceNowPos = null)
    {
        if (sourceSegments < 1 || sourceSegments > 4) throw new ArgumentOutOfRangeException(nameof(sourceSegments));
        if (moving < 1 || moving > sourceSegments) throw new ArgumentOutOfRangeException(nameof(moving));
        sourceCount = sourceSegments;
        movingCount = moving;
        tubeYAngle = chooseSide(destinationPos.X, destinationLocked);
        endPosYMulti = tubeYAngle == 0f ? 1f : -1f;
        surfaceFrameCount = Math.Max(1, surfaceFrames);
        streamFrameCount = Math.Max(1, streamFrames);
        dropsInStream = true;
        _fromPos = (sourceNowPos ?? sourceOrgPos) + new Vector3(SideOffsetX * endPosYMulti, StartOffsetY, 0f);
        _overPos = destinationPos + new Vector3(OverOffsetX * endPosYMulti, OverOffsetY, 0f);
        _backPos = sourceOrgPos + new Vector3(SideOffsetX * endPosYMulti, ReturnOffsetY, 0f);

        _momentCount = 0;
        _moments[_momentCount++] = new PourMoment(PourMomentKind.PourSound, -1, segmentStartTime(0));
        for (int k = 0; k < moving; k++)
        {
            _moments[_momentCount++] = new PourMoment(PourMomentKind.SegmentStart, k, segmentStartTime(k));
            _moments[_momentCount++] = new PourMoment(PourMomentKind.SegmentEnd, k, segmentEndTime(k));
        }
        _moments[_momentCount++] = new PourMoment(PourMomentKind.DestinationUnlock, -1, returnStartTime);
        _moments[_momentCount++] = new PourMoment(PourMomentKind.Finished, -1, duration);
        _next = 0;
        time = 0f;
        isRunning = true;
    }

    /// <summary>The board was laid out again while this pour runs: its path follows the source's and the destination's
    /// new places (shifted by these distances) from where it is now on.</summary>
    public void moveEnds(Vector3 sourceShift, Vector3 destinationShift)
    {
        _fromPos += sourceShift;
        _backPos += sourceShift;
        _overPos += destinationShift;
    }

    /// <summary>
    /// Advances the clock by up to <paramref name="dt"/> seconds. When a moment lies within reach, stops there, returns it and
    /// leaves the rest of <paramref name="dt"/> for the next call; otherwise uses all of <paramref name="dt"/> and returns false.
    /// Call in a loop each frame until it returns false.
    /// </summary>
    public bool step(ref float dt, out PourMoment moment)
    {
        if (isRunning && _next < _momentCount && _moments[_next].time <= time + dt)
        {
            moment = _moments[_next++];
            dt = Math.Max(0f, dt - (moment.time - time));
            time = moment.time;
            if (moment.kind == PourMomentKind.Finished) { isRunning = false; dt = 0f; }
            return true;
        }
        moment = default;
        if (isRunning) time += dt;
        dt = 0f;
        return false;
    }

    /// <summary>Segments that have left the source by time <paramref name="t"/>.</summary>
    public int segmentsStreamedAt(float t)
    {
        int n = 0;
        while (n < movingCount && segmentEndTime(n) <= t) n++;
        return n;
    }

    /// <summary>The animation tube and stream at time <paramref name="t"/> since the start.</summary>
    public void sample(float t, ref PourFrame f)
    {
        if (t < 0f) t = 0f;
        float tEnd = returnStartTime, total = duration;
        int streamed = segmentsStreamedAt(t);
        f.tubeYAngle = tubeYAngle;
        f.segmentsStreamed = streamed;
        f.animTubeCount = sourceCount - streamed;
        f.destinationUnlocked = t >= tEnd;
        f.streamingSegment = -1;
        f.surfaceFrame = f.streamFrame = -1;
        f.streamScaleY = 0f;
        f.incomingScale = t >= tEnd ? 1f : 0f;

        f.tubePosition = t < tEnd
            ? Vector3.Lerp(_fromPos, _overPos, PourEasing.progress(t, 0f, startAnimTime))
            : Vector3.Lerp(_overPos, _backPos, PourEasing.progress(t, tEnd, endAnimTime));

        for (int i = 0; i < 4; i++) f.setSegmentScale(i, i < f.animTubeCount ? 1f : 0f);
        int vi0 = sourceCount - 1;

        if (t < segmentStartTime(0))
        {
            f.phase = t < TiltDelay ? PourPhase.Rise : PourPhase.Tilt;
            float p = PourEasing.progress(t, TiltDelay, startAnimTime);
            f.tubeZAngle = PourEasing.lerp(0f, tubesStartAngles[vi0] * angleMulti, p);
            float py = PourEasing.progress(t, TiltDelay + ContainerTiltDelay, startAnimTime);
            f.containerScale = new Vector3(SegmentWidthScale, PourEasing.lerp(1f, colorParentStartScaleY[vi0], py), 0f);
            for (int i = 0; i < sourceCount; i++)
                f.setSegmentScale(i, PourEasing.lerp(1f, colorItemScaleStart(sourceCount, i), p));
        }
        else if (t < tEnd)
        {
            int k = streamed;
            int vi = valueIndexOf(k);
            int n = sourceCount - k;
            float start = segmentStartTime(k);
            float p = PourEasing.progress(t, start, midAnimTime);
            f.phase = PourPhase.Stream;
            f.streamingSegment = k;
            f.tubeZAngle = PourEasing.lerp(tubesStartAngles[vi], tubesEndAngles[vi], p);
            f.containerScale = new Vector3(SegmentWidthScale, PourEasing.lerp(colorParentStartScaleY[vi], colorParentEndScaleY[vi], p), 1f);
            for (int i = 0; i < n; i++)
            {
                float before = k == 0 ? colorItemScaleStart(sourceCount, i) : colorItemScaleEnd(n + 1, i);
                f.setSegmentScale(i, i == n - 1 ? before : PourEasing.lerp(before, colorItemScaleEnd(n, i), p));
            }
            int frame = (int)((t - start + 1e-4f) / FrameSeconds);
            f.surfaceFrame = frame % surfaceFrameCount;
            f.streamFrame = frame % streamFrameCount;
            f.streamScaleY = k == 0 && dropsInStream ? PourEasing.progress(t, start, StreamDropSeconds) : 1f;
            f.incomingScale = p;
        }
        else
        {
            f.phase = t < total ? PourPhase.Return : PourPhase.Done;
            int viLast = valueIndexOf(movingCount - 1);
            float p = PourEasing.progress(t, tEnd, endAnimTime);
            f.tubeZAngle = PourEasing.lerp(tubesEndAngles[viLast], 0f, p);
            float pc = PourEasing.progress(t, tEnd, endAnimTime / 2f);
            f.containerScale = Vector3.Lerp(new Vector3(SegmentWidthScale, colorParentEndScaleY[viLast], 1f), Vector3.One, pc);
            int n = f.animTubeCount;
            for (int i = 0; i < n; i++)
                f.setSegmentScale(i, PourEasing.lerp(colorItemScaleEnd(n + 1, i), 1f, p));
        }
    }
}
