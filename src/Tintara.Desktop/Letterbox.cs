namespace Tintara.Desktop;

/// <summary>
/// Where the 1080 x 1920 canvas sits in the window: scaled uniformly to fit, centred, with bars
/// on the two sides that do not fit.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY)
{
    public const float CanvasWidth = 1080f;
    public const float CanvasHeight = 1920f;

    public static Letterbox For(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Letterbox(0f, 0f, 0f);
        float scale = MathF.Min(windowWidth / CanvasWidth, windowHeight / CanvasHeight);
        return new Letterbox(scale, (windowWidth - CanvasWidth * scale) * 0.5f, (windowHeight - CanvasHeight * scale) * 0.5f);
    }

    public (float X, float Y) ToWindow(float canvasX, float canvasY) => (OffsetX + canvasX * Scale, OffsetY + canvasY * Scale);

    public (float X, float Y) ToCanvas(float windowX, float windowY) =>
        Scale <= 0f ? (0f, 0f) : ((windowX - OffsetX) / Scale, (windowY - OffsetY) / Scale);

    /// <summary>True when the window point lies on the canvas rather than in a bar.</summary>
    public bool Contains(float windowX, float windowY)
    {
        var (x, y) = ToCanvas(windowX, windowY);
        return Scale > 0f && x >= 0f && y >= 0f && x < CanvasWidth && y < CanvasHeight;
    }
}
