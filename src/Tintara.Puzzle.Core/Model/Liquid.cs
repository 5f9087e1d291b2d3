namespace Tintara.Puzzle.Model;

/// <summary>One of the four fixed segment slots of a tube.</summary>
public sealed class Liquid
{
    public const int Free = -1;

    internal Liquid(int slot) { this.slot = slot; }

    /// <summary>The slot's position in its tube, 0 = bottom.</summary>
    public readonly int slot;

    /// <summary>The picture drawing this slot; attached by a view, may stay null.</summary>
    public ISegmentPicture? bg;

    /// <summary>-1 when free, otherwise the colour id. Always equal to <see cref="colorId"/>.</summary>
    public int id { get; private set; } = Free;

    /// <summary>-1 when free, otherwise the colour id.</summary>
    public int colorId { get; private set; } = Free;

    /// <summary>Height scale of the segment: 0 while a pour is still to grow it, 1 when fully shown.</summary>
    public float heightScale { get; private set; } = 1f;

    public bool isFree => id == Free;

    internal void SetColor(int color)
    {
        id = color;
        colorId = color;
        bg?.ShowColor(color);
    }

    /// <summary>Writes the height scale and forwards it to the picture (used by the pour animation).</summary>
    public void SetHeightScale(float scale)
    {
        heightScale = scale;
        bg?.SetHeightScale(scale);
    }
}
