using Tintara.Puzzle.Model;

namespace Tintara.Puzzle.Rules;

/// <summary>
/// The model changes of a pour, in the order the pour animation makes them:
/// <see cref="beginPour"/> when the pour starts (the destination gets every moving segment at zero height and is locked),
/// <see cref="streamSegment"/> each time one segment has streamed out (the source loses its top segment),
/// <see cref="endStream"/> after the last one (the destination is unlocked).
/// </summary>
public static class PourOps
{
    /// <summary>Adds <paramref name="count"/> segments of the source's top colour to the destination, grown from zero, and locks it.</summary>
    public static void beginPour(Tube source, Tube destination, int count)
    {
        int colour = source.getTopColorId();
        destination.doLockTube();
        for (int i = 0; i < count; i++) destination.addNewColor(colour, zeroScale: true);
    }

    /// <summary>One segment has streamed out of the source.</summary>
    public static void streamSegment(Tube source) => source.removeColor();

    /// <summary>The last segment of this pour has streamed into the destination.</summary>
    public static void endStream(Tube destination) => destination.unlockTube();

    /// <summary>The whole pour at once (for runs without animation): every model change in order, segments shown at full height.</summary>
    public static void pourImmediately(Tube source, Tube destination, int count)
    {
        beginPour(source, destination, count);
        for (int i = 0; i < count; i++) streamSegment(source);
        for (int i = destination.count - count; i < destination.count; i++)
            destination.currentLiquidsList[i].SetHeightScale(1f);
        endStream(destination);
    }
}
