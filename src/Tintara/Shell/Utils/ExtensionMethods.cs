using System.Numerics;
using Tintara.Platform.Rendering;
using Tintara.Platform.UI;

namespace Tintara.Shell;

/// <summary>Small helpers on display elements.</summary>
public static class ExtensionMethods
{
    /// <summary>Keeps the element's colour and sets its opacity (0..1) in the colour's alpha.</summary>
    public static void SetAlpha(this Node element, float alpha)
    {
        var c = element.Color;
        element.Color = new Rgba(c.R, c.G, c.B, (byte)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255f));
    }

    /// <summary>Sets the x of the element's world (canvas) position, keeping the others.</summary>
    public static void SetX(this Node element, float x)
    {
        var p = element.Position;
        element.Position = new Vector3(x, p.Y, p.Z);
    }

    /// <summary>Sets the y of the element's world (canvas) position, keeping the others.</summary>
    public static void SetY(this Node element, float y)
    {
        var p = element.Position;
        element.Position = new Vector3(p.X, y, p.Z);
    }
}
