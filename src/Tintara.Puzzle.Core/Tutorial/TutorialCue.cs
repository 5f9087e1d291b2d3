namespace Tintara.Puzzle.Tutorial;

/// <summary>Where the mask's cut-out is.</summary>
public enum CutoutKind
{
    /// <summary>No mask (the tutorial layer is off): every tap passes.</summary>
    None,
    /// <summary>Over the whole board: board width × (tube height + 200), centred on the board raised by <see cref="MaskCutout.centreRaise"/>.</summary>
    WholeBoard,
    /// <summary>A <see cref="MaskCutout.width"/> × <see cref="MaskCutout.height"/> window over one tube, raised by <see cref="MaskCutout.centreRaise"/>.</summary>
    AroundTube,
}

/// <summary>The mask's cut-out; always rectangular in the tutorial's steps.</summary>
public readonly record struct MaskCutout(CutoutKind kind, int tubeIndex, float width, float height, float centreRaise)
{
    /// <summary>Extra height added to the tube template's height for a whole-board cut-out.</summary>
    public const float WholeBoardExtraHeight = 200f;

    public static MaskCutout WholeBoard(float raise) => new(CutoutKind.WholeBoard, -1, 0f, 0f, raise);
    public static MaskCutout Around(int tube, float width, float height, float raise) => new(CutoutKind.AroundTube, tube, width, height, raise);

    /// <summary>Whether a tap on tube <paramref name="tube"/> lies inside the cut-out.</summary>
    public bool lets(int tube) => kind != CutoutKind.AroundTube || tube == tubeIndex;
}

/// <summary>
/// What the tutorial view must do after a call into <see cref="TutorialFlow"/>. One instance, reused and rewritten by each call;
/// -1 means "not touched" for tube indices and the text index.
/// </summary>
public sealed class TutorialCue
{
    /// <summary>Enable the tutorial layer (set-up).</summary>
    public bool showLayer;
    /// <summary>Skip: stop the hand, fade the mask out (0.3 s) and disable the layer.</summary>
    public bool hideLayer;
    /// <summary>Stop the hand loop and park hand and ripples.</summary>
    public bool stopHand;
    /// <summary>Start the hand loop onto this tube (-1: no new hand).</summary>
    public int handTube = -1;
    /// <summary>The side the hand comes from: the path starts at the tube offset by (side × 3, −3).</summary>
    public int handSide;
    /// <summary>Show texts of this index (-1: unchanged).</summary>
    public int textIndex = -1;
    /// <summary>Move every tick and cross out of view (before placing the ones below).</summary>
    public bool hideMarkers;
    /// <summary>Tube to place tick 0 / tick 1 / cross 0 / cross 1 over (-1: unchanged); at the tube's position plus (0, 220, 0).</summary>
    public int tick0 = -1, tick1 = -1, cross0 = -1, cross1 = -1;
    /// <summary>Set the mask to <see cref="mask"/> (reset, scale 10 → 1 over 1 s ease-in sine, then the tap filter is on).</summary>
    public bool maskChanged;
    public MaskCutout mask;

    internal void clear()
    {
        showLayer = hideLayer = stopHand = hideMarkers = maskChanged = false;
        handTube = textIndex = tick0 = tick1 = cross0 = cross1 = -1;
        handSide = 0;
    }
}
