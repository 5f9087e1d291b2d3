namespace Tintara.Puzzle.Animation;

/// <summary>A moment of a pour at which the animation must act.</summary>
public enum PourMomentKind
{
    /// <summary>The tilt has arrived: play the pour sound with the number of moving segments.</summary>
    PourSound,
    /// <summary>Segment <see cref="PourMoment.segment"/> starts streaming: stream picture takes its colour, the
    /// destination's stream count rises (<c>setPourImageUsage</c>), the destination grows its incoming segment.
    /// For segment 0 the stream picture drops in when no other pour already streams into the destination.</summary>
    SegmentStart,
    /// <summary>Segment <see cref="PourMoment.segment"/> has streamed: model change 2 — the source's top segment is removed
    /// (<c>PourOps.streamSegment</c>), the destination's stream count falls (<c>hidePourImage</c>).</summary>
    SegmentEnd,
    /// <summary>The last segment has streamed: the destination is unlocked (<c>PourOps.endStream</c>); the return starts.</summary>
    DestinationUnlock,
    /// <summary>The animation tube is back beside the source: clean up, celebrate the destination if due, run the completion callback.</summary>
    Finished,
}

/// <summary>One moment of a pour: what happens, for which segment, at which time since the start.</summary>
public readonly record struct PourMoment(PourMomentKind kind, int segment, float time);
