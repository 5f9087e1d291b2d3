using Tintara.Platform.Rendering;

namespace Tintara.Desktop;

/// <summary>
/// Where the 1080 x 1920 canvas sits in the window: scaled uniformly to fit and centred. A portrait or square
/// window has bars on the two sides that do not fit; a landscape one is all view (see <see cref="CanvasView"/>).
/// </summary>
public readonly record struct Letterbox(CanvasView View)
{
    public const float CanvasWidth = CanvasView.CanvasWidth;
    public const float CanvasHeight = CanvasView.CanvasHeight;

    public float Scale => View.Scale;
    public float OffsetX => View.OffsetX;
    public float OffsetY => View.OffsetY;

    public static Letterbox For(int windowWidth, int windowHeight) => new(CanvasView.For(windowWidth, windowHeight));

    public (float X, float Y) ToWindow(float canvasX, float canvasY) => View.ToWindow(canvasX, canvasY);

    public (float X, float Y) ToCanvas(float windowX, float windowY) => View.ToCanvas(windowX, windowY);

    /// <summary>True when the window point lies on the view rather than in a bar.</summary>
    public bool Contains(float windowX, float windowY) => View.Contains(windowX, windowY);
}
