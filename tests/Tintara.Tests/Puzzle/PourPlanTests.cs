/*
 * Tests the timing and geometry of a pour apart from any drawing. A PourPlan is begun with segment
 * counts, positions and the destination's lock; step then walks its time and reports moments, and
 * sample gives the picture at a chosen time. PourOps changes the tubes when those moments arrive,
 * so the tests check both the schedule and what the tubes hold between moments. begin must see the
 * lock before beginPour sets it, as the lock helps decide the side the tube pours from.
 */
using System.Numerics;
using Xunit;
using Tintara.Puzzle.Animation;
using Tintara.Puzzle.Model;
using Tintara.Puzzle.Rules;
using static Tintara.Tests.Puzzle.PuzzleFixtures;

namespace Tintara.Tests.Puzzle;

public class PourPlanTests
{
    private static readonly Vector3 Src = new(-150f, 0f, 0f), Dst = new(150f, 0f, 0f);

    private static List<PourMoment> RunAll(PourPlan plan, float frameDt)
    {
        var moments = new List<PourMoment>();
        // The frame cap ends the loop if a plan stops advancing, so that shows as a failed
        // assertion rather than a hang.
        for (int frame = 0; frame < 10_000 && plan.isRunning; frame++)
        {
            // step lowers dt as it uses up the frame, so each frame starts from a fresh copy.
            float dt = frameDt;
            while (plan.step(ref dt, out var m)) moments.Add(m);
        }
        return moments;
    }

    /// <summary>
    /// The fixed part is 1.2 s and a segment adds 0.64 s: 1.2 + 2 × 0.64 = 2.48.
    /// </summary>
    [Theory]
    [InlineData(1, 1.84f)]
    [InlineData(2, 2.48f)]
    [InlineData(4, 3.76f)]
    public void A_pour_lasts_longer_the_more_segments_move(int moving, float seconds)
    {
        Assert.Equal(seconds, PourTables.duration(moving), 4);
    }

    [Fact]
    public void Moments_come_in_order_at_their_times_whatever_the_frame_length()
    {
        // A 5 s frame covers the whole 2.48 s pour, so one frame must yield the full list; the
        // times are those of the schedule, not of the frame's end.
        foreach (float dt in new[] { 1f / 60f, 0.5f, 5f })
        {
            var plan = new PourPlan();
            plan.begin(sourceSegments: 4, moving: 2, Src, Dst, destinationLocked: false);
            var m = RunAll(plan, dt);
            Assert.Equal(new[]
            {
                PourMomentKind.PourSound,
                PourMomentKind.SegmentStart, PourMomentKind.SegmentEnd,
                PourMomentKind.SegmentStart, PourMomentKind.SegmentEnd,
                PourMomentKind.DestinationUnlock, PourMomentKind.Finished,
            }, m.Select(x => x.kind));
            // The first segment starts at 0.72 and runs 0.64 to 1.36, where the next starts at
            // once; that one ends at 2.0, and the last 0.48 leads to the finish.
            Assert.Equal(new[] { 0.72f, 0.72f, 1.36f, 1.36f, 2.0f, 2.0f, 2.48f }, m.Select(x => MathF.Round(x.time, 4)));
            // −1 marks moments that belong to no segment.
            Assert.Equal(new[] { -1, 0, 0, 1, 1, -1, -1 }, m.Select(x => x.segment));
            Assert.False(plan.isRunning);
        }
    }

    [Fact]
    public void Model_changes_follow_the_moments()
    {
        // The last colour is the top, so both 1s move onto the matching 1 and the 3 stays.
        var s = Tube(3, 1, 1);
        var d = Tube(1);
        var plan = new PourPlan();
        int moving = MoveRules.movingCount(s, d);
        plan.begin(s.count, moving, Src, Dst, d.isTubeLocked());
        PourOps.beginPour(s, d, moving);
        Assert.Equal(new[] { 1, 1, 1 }, Colours(d));                 // all at once, grown from zero
        Assert.Equal(0f, d.currentLiquidsList[2].heightScale);
        Assert.True(d.isTubeLocked());

        var streamedAt = new List<int>();
        float dt = 1f / 30f;
        while (plan.isRunning)
        {
            float left = dt;
            while (plan.step(ref left, out var m))
            {
                if (m.kind == PourMomentKind.SegmentEnd) { PourOps.streamSegment(s); streamedAt.Add(s.count); }
                if (m.kind == PourMomentKind.DestinationUnlock) PourOps.endStream(d);
            }
        }
        Assert.Equal(new[] { 2, 1 }, streamedAt);                     // one segment at a time
        Assert.Equal(new[] { 3 }, Colours(s));
        Assert.False(d.isTubeLocked());
    }

    [Theory]
    [InlineData(4, 65f, 75f, 0.42f, 0.27f)]   // full source: index 3
    [InlineData(1, 85f, 90f, 0.18f, 0.1f)]    // single segment: index 0
    public void Tilt_and_container_tables_by_source_count(int sourceCount, float startAngle, float endAngle, float startY, float endY)
    {
        var plan = new PourPlan();
        plan.begin(sourceCount, 1, Src, Dst, false);
        var f = new PourFrame();
        float t0 = PourPlan.segmentStartTime(0);
        plan.sample(t0, ref f);
        Assert.Equal(PourPhase.Stream, f.phase);
        Assert.Equal(startAngle, f.tubeZAngle, 3);
        Assert.Equal(startY, f.containerScale.Y, 3);
        // Sampled just before the segment ends, since at the end itself the phase is already
        // Return; the looser tolerance covers that gap.
        plan.sample(t0 + PourTables.midAnimTime - 1e-5f, ref f);
        Assert.Equal(endAngle, f.tubeZAngle, 1);
        Assert.Equal(endY, f.containerScale.Y, 2);
    }

    [Fact]
    public void Frames_of_the_whole_pour()
    {
        var plan = new PourPlan();
        plan.begin(4, 1, Src, Dst, false, surfaceFrames: 3, streamFrames: 5);
        var f = new PourFrame();

        plan.sample(0f, ref f);
        Assert.Equal(PourPhase.Rise, f.phase);
        Assert.Equal(Src + new Vector3(40f, 134f, 0f), f.tubePosition);     // mirrored: destination is right of centre
        Assert.Equal(-180f, f.tubeYAngle);
        Assert.Equal(0f, f.tubeZAngle);
        Assert.Equal(new Vector3(5f, 1f, 0f), f.containerScale);

        // 0.48 is where Rise gives way to Tilt, with the tube now placed relative to the
        // destination.
        plan.sample(0.48f, ref f);
        Assert.Equal(PourPhase.Tilt, f.phase);
        Assert.Equal(Dst + new Vector3(4f, 168f, 0f), f.tubePosition);

        plan.sample(0.72f, ref f);
        Assert.Equal(1.1f, f.segmentScale(0), 3);
        Assert.Equal(0, f.streamingSegment);
        Assert.Equal(0, f.surfaceFrame);

        // The extra 0.01 keeps the sample clear of a frame boundary, where float rounding could
        // pick either side.
        plan.sample(0.72f + 0.096f * 4 + 0.01f, ref f);   // 4 frame steps: surface 4 mod 3, stream 4 mod 5
        Assert.Equal(1, f.surfaceFrame);
        Assert.Equal(4, f.streamFrame);
        plan.sample(0.72f + 0.096f * 5 + 0.01f, ref f);
        Assert.Equal(0, f.streamFrame);

        plan.sample(1.36f, ref f);
        Assert.Equal(PourPhase.Return, f.phase);
        Assert.True(f.destinationUnlocked);
        // One of 4 segments has left, so 3 remain and the top one, index 3, has shrunk to 0.
        Assert.Equal(3, f.animTubeCount);
        Assert.Equal(0f, f.segmentScale(3));

        plan.sample(1.84f, ref f);
        Assert.Equal(PourPhase.Done, f.phase);
        Assert.Equal(Src + new Vector3(40f, 136f, 0f), f.tubePosition);
        Assert.Equal(0f, f.tubeZAngle);
        Assert.Equal(Vector3.One, f.containerScale);
        Assert.Equal(1f, f.segmentScale(0));
    }

    [Fact]
    public void Two_pours_into_one_destination_come_from_opposite_sides_and_both_hold_the_lock()
    {
        var board = Board3("[[1,1],[1],[2,1]]");
        var (a, b, d) = (board.currentTubeList[0], board.currentTubeList[2], board.currentTubeList[1]);
        var first = new PourPlan();
        var second = new PourPlan();

        board.onTubeClick(a);
        var r1 = board.onTubeClick(d);
        first.begin(a.count, r1.count, a.orgPos, d.orgPos, d.isTubeLocked());
        PourOps.beginPour(a, d, r1.count);
        board.onTubeClick(b);
        var r2 = board.onTubeClick(d);
        Assert.Equal(TapKind.PourStarted, r2.kind);
        // The first pour has locked the destination by now, so this plan takes the other side;
        // with the same destination and no lock both would choose alike.
        second.begin(b.count, r2.count, b.orgPos, d.orgPos, d.isTubeLocked());
        PourOps.beginPour(b, d, r2.count);

        Assert.NotEqual(first.tubeYAngle, second.tubeYAngle);
        Assert.Equal(2, d.noOfAnimCount);
        // 1 + 2 + 1 fills the tube already, as beginPour adds segments before they have streamed.
        Assert.Equal(4, d.count);
        PourOps.streamSegment(a); PourOps.streamSegment(a); PourOps.endStream(d);
        Assert.False(board.isLevelCompleted());          // the second stream still holds the lock
        PourOps.streamSegment(b); PourOps.endStream(d);
        // Completion is held back while another pour runs, and the same tubes count as complete
        // once none does.
        Assert.False(board.onPourAnimCompleted(anyPourRunning: true));
        Assert.True(board.onPourAnimCompleted(anyPourRunning: false));
    }

    /// <summary>
    /// A destination right of centre gives −180, the centre itself counts as left, and a lock swaps
    /// the answer.
    /// </summary>
    [Theory]
    [InlineData(150f, false, -180f)]
    [InlineData(0f, false, 0f)]
    [InlineData(-150f, false, 0f)]
    [InlineData(150f, true, 0f)]      // second pour into a streaming destination comes from the other side
    [InlineData(-150f, true, -180f)]
    public void Side_choice(float destX, bool locked, float angle)
    {
        Assert.Equal(angle, PourPlan.chooseSide(destX, locked));
    }

    [Fact]
    public void Overlapping_streams_finish_the_earlier_segment_first_and_together_take_the_time()
    {
        var d = Tube(2);
        var q = d.addNewColor(1, zeroScale: true);
        q.SetHeightScale(0.4f);                         // growing from the first stream
        var p = d.addNewColor(1, zeroScale: true);      // the second stream's segment
        var g = SegmentGrowth.plan(d, 0.64f);
        Assert.Same(q, g.first);
        Assert.Same(p, g.second);
        // Height still to grow is 0.6 for q and 1 for p, 1.6 together, so 0.64 s splits into 0.24
        // and 0.4 and both grow at one speed.
        Assert.Equal(0.6f / 1.6f * 0.64f, g.firstDuration, 5);
        Assert.Equal(0.64f / 1.6f, g.secondDuration, 5);
        Assert.Equal(0.64f, g.firstDuration + g.secondDuration, 5);

        var alone = Tube(2);
        var only = alone.addNewColor(1, zeroScale: true);
        var single = SegmentGrowth.plan(alone, 0.64f);
        Assert.Same(only, single.first);
        Assert.Null(single.second);
        // With nothing else growing, the sole segment gets the full time.
        Assert.Equal(0.64f, single.firstDuration);
    }

    [Fact]
    public void Segment_scale_tables()
    {
        // Compared without tolerance, so a changed table entry has to be changed here too.
        Assert.Equal(1.2f, PourTables.colorItemScaleEnd(4, 3));
        Assert.Equal(2f, PourTables.colorItemScaleStart(3, 2));
        Assert.Equal(3.4f, PourTables.colorItemScaleEnd(2, 1));
        Assert.Equal(3.6f, PourTables.colorItemScaleStart(1, 0));
    }
}
