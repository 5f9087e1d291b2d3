namespace Tintara.Puzzle.Model;

/// <summary>
/// The picture that draws one segment slot (<see cref="Liquid.bg"/>). The model tells it what to show;
/// a view implements it. A slot without a picture is valid (tests, headless rules).
/// </summary>
public interface ISegmentPicture
{
    /// <summary>Tint with the palette colour <paramref name="colorId"/>; -1 means the slot is free (fully transparent).</summary>
    void ShowColor(int colorId);

    /// <summary>The segment's height scale (1 = full height, 0 = not yet grown).</summary>
    void SetHeightScale(float scale);
}
