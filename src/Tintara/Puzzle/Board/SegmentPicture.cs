using Tintara.Puzzle.Model;

namespace Tintara.Puzzle.Board;

/// <summary>What one segment slot shows: the colour (or nothing) and its height scale. The tube view draws from these.</summary>
public sealed class SegmentPicture : ISegmentPicture
{
    public int colorId { get; private set; } = Liquid.Free;
    public float heightScale { get; private set; } = 1f;

    public void ShowColor(int id) => colorId = id;
    public void SetHeightScale(float scale) => heightScale = scale;
}
