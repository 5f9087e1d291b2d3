namespace Tintara.Platform.Rendering;

/// <summary>
/// How the 1080 x 1920 layout canvas sits in a window: scaled uniformly to fit and centred, and which part of the
/// window the game lays out and draws on. A portrait or square window shows the canvas alone, with bars on the
/// sides that do not fit. A landscape window (at least <see cref="WideAspect"/> wide for its height) shows the
/// whole window: the canvas stays in the middle at the window's height, and the view reaches past its left and
/// right edges, so screens can lay their content out across the width (up to <see cref="MaxViewAspect"/>; a
/// wider window gets bars beyond that).
/// Canvas coordinates here are the draw space: origin top-left, y down, the canvas from (0, 0) to (1080, 1920).
/// </summary>
public readonly record struct CanvasView(float Scale, float OffsetX, float OffsetY, float ViewX, float ViewY, float ViewWidth, float ViewHeight, bool Wide)
{
    public const float CanvasWidth = 1080f;
    public const float CanvasHeight = 1920f;

    /// <summary>Width over height from which a window is laid out for its width.</summary>
    public const float WideAspect = 1.25f;

    /// <summary>The widest view (width over height) the screens lay out for.</summary>
    public const float MaxViewAspect = 2.4f;

    public static CanvasView For(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new CanvasView(0f, 0f, 0f, 0f, 0f, CanvasWidth, CanvasHeight, false);
        float scale = MathF.Min(windowWidth / CanvasWidth, windowHeight / CanvasHeight);
        float ox = (windowWidth - CanvasWidth * scale) * 0.5f, oy = (windowHeight - CanvasHeight * scale) * 0.5f;
        float aspect = (float)windowWidth / windowHeight;
        if (aspect < WideAspect) return new CanvasView(scale, ox, oy, 0f, 0f, CanvasWidth, CanvasHeight, false);
        float viewWidth = CanvasHeight * MathF.Min(aspect, MaxViewAspect);
        return new CanvasView(scale, ox, oy, (CanvasWidth - viewWidth) * 0.5f, 0f, viewWidth, CanvasHeight, true);
    }

    public (float X, float Y) ToWindow(float canvasX, float canvasY) => (OffsetX + canvasX * Scale, OffsetY + canvasY * Scale);

    public (float X, float Y) ToCanvas(float windowX, float windowY) =>
        Scale <= 0f ? (0f, 0f) : ((windowX - OffsetX) / Scale, (windowY - OffsetY) / Scale);

    /// <summary>True when the window point lies in the view rather than in a bar.</summary>
    public bool Contains(float windowX, float windowY)
    {
        var (x, y) = ToCanvas(windowX, windowY);
        return Scale > 0f && x >= ViewX && y >= ViewY && x < ViewX + ViewWidth && y < ViewY + ViewHeight;
    }
}
