namespace Tintara.Puzzle.Animation;

/// <summary>The fixed numbers of the pour animation.</summary>
public static class PourTables
{
    public const float startAnimTime = 0.48f;
    public const float midAnimTime = 0.64f;
    public const float endAnimTime = 0.48f;
    public const float angleMulti = 1f;

    /// <summary>The tilt begins this long after the pour starts.</summary>
    public const float TiltDelay = 0.24f;

    /// <summary>The container's height tween of the tilt starts this long after the tilt (0.2 × startAnimTime).</summary>
    public const float ContainerTiltDelay = 0.2f * startAnimTime;

    /// <summary>The stream and top-surface pictures advance one frame this often while a segment streams.</summary>
    public const float FrameSeconds = 0.096f;

    /// <summary>The stream picture's drop-in on the first segment, when no other pour already streams into the destination.</summary>
    public const float StreamDropSeconds = 0.1f;

    /// <summary>The horizontal scale of segments and of the segment container during a pour.</summary>
    public const float SegmentWidthScale = 5f;

    /// <summary>Offsets (before mirroring by endPosYMulti on x): start beside the source, over the destination, back beside the source.</summary>
    public const float SideOffsetX = -40f, StartOffsetY = 134f, OverOffsetX = -4f, OverOffsetY = 168f, ReturnOffsetY = 136f;

    /// <summary>Indexed by valueIndex (source count − 1).</summary>
    private static readonly float[] s_tubesStartAngles = [85f, 80f, 75f, 65f];
    public static ReadOnlySpan<float> tubesStartAngles => s_tubesStartAngles;
    private static readonly float[] s_tubesEndAngles = [90f, 85f, 80f, 75f];
    public static ReadOnlySpan<float> tubesEndAngles => s_tubesEndAngles;

    /// <summary>Height (y) of the container scale (x is 5, z is 1), indexed by valueIndex.</summary>
    private static readonly float[] s_colorParentStartScaleY = [0.18f, 0.2f, 0.27f, 0.42f];
    public static ReadOnlySpan<float> colorParentStartScaleY => s_colorParentStartScaleY;
    private static readonly float[] s_colorParentEndScaleY = [0.1f, 0.18f, 0.2f, 0.27f];
    public static ReadOnlySpan<float> colorParentEndScaleY => s_colorParentEndScaleY;

    private static readonly float[][] s_itemStart = [[1.1f, 1.1f, 1.1f, 1.1f], [1.8f, 1.8f, 2f], [2.2f, 2.8f], [3.6f]];
    private static readonly float[][] s_itemEnd = [[1.8f, 1.8f, 2f, 1.2f], [2.2f, 2.8f, 2f], [3.6f, 3.4f], [3.6f]];

    /// <summary>Height scale of slot <paramref name="slot"/> on the tilt, for an animation tube holding <paramref name="count"/> segments.</summary>
    public static float colorItemScaleStart(int count, int slot) => s_itemStart[4 - count][slot];

    /// <summary>Height scale of slot <paramref name="slot"/> while streaming, for an animation tube holding <paramref name="count"/> segments.</summary>
    public static float colorItemScaleEnd(int count, int slot) => s_itemEnd[4 - count][slot];

    /// <summary>Total length of a pour of <paramref name="movingCount"/> segments: 0.24 + 0.48 + 0.64 × count + 0.48.</summary>
    public static float duration(int movingCount) => TiltDelay + startAnimTime + midAnimTime * movingCount + endAnimTime;
}
