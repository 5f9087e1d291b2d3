using System.Numerics;

namespace Tintara.Puzzle.Animation;

/// <summary>The phases of a pour.</summary>
public enum PourPhase
{
    /// <summary>0 to 0.24 s: the animation tube rises towards the destination, upright.</summary>
    Rise,
    /// <summary>0.24 to 0.72 s: still moving (until 0.48 s) and tilting to the start angle.</summary>
    Tilt,
    /// <summary>One phase of 0.64 s per moving segment.</summary>
    Stream,
    /// <summary>The last 0.48 s: back beside the source, upright.</summary>
    Return,
    /// <summary>The pour has finished.</summary>
    Done,
}

/// <summary>
/// Everything a view needs to draw the animation tube of a pour at one time. A struct filled in place by
/// <see cref="PourPlan.sample"/>; positions are board-local.
/// </summary>
public struct PourFrame
{
    public PourPhase phase;

    /// <summary>Animation tube position (board-local).</summary>
    public Vector3 tubePosition;

    /// <summary>Rotation about the vertical axis: 0 or −180 (mirrored).</summary>
    public float tubeYAngle;

    /// <summary>Tilt about the screen's normal, degrees.</summary>
    public float tubeZAngle;

    /// <summary>Scale of the animation tube's segment container.</summary>
    public Vector3 containerScale;

    /// <summary>Segments still in the animation tube (bottom first); the top one streams during <see cref="PourPhase.Stream"/>.</summary>
    public int animTubeCount;

    /// <summary>Height scales of the animation tube's slots 0..3 (0 for freed slots).</summary>
    public float segmentScale0, segmentScale1, segmentScale2, segmentScale3;

    /// <summary>The streaming segment (0 = first moving one), -1 outside the stream phases.</summary>
    public int streamingSegment;

    /// <summary>Current picture of the top surface and of the stream (index into their lists), -1 when not streaming.</summary>
    public int surfaceFrame, streamFrame;

    /// <summary>Height scale of the destination's stream picture.</summary>
    public float streamScaleY;

    /// <summary>Height scale of the destination's incoming segment while it grows alone (no overlapping pour).</summary>
    public float incomingScale;

    /// <summary>How many segments have left the source so far (model change 2 done that many times).</summary>
    public int segmentsStreamed;

    /// <summary>The destination lock of this pour has been released.</summary>
    public bool destinationUnlocked;

    public readonly float segmentScale(int slot) => slot switch
    {
        0 => segmentScale0,
        1 => segmentScale1,
        2 => segmentScale2,
        3 => segmentScale3,
        _ => throw new ArgumentOutOfRangeException(nameof(slot)),
    };

    internal void setSegmentScale(int slot, float value)
    {
        switch (slot)
        {
            case 0: segmentScale0 = value; break;
            case 1: segmentScale1 = value; break;
            case 2: segmentScale2 = value; break;
            default: segmentScale3 = value; break;
        }
    }
}
