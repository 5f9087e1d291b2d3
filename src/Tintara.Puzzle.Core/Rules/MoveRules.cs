using Tintara.Puzzle.Model;

namespace Tintara.Puzzle.Rules;

/// <summary>Why a pour is refused.</summary>
public enum MoveRefusal
{
    None = 0,
    SourceEmpty,
    DestinationFull,
    ColourMismatch,
}

/// <summary>Whether a pour is allowed and how much it moves.</summary>
public static class MoveRules
{
    /// <summary>
    /// A pour is refused when the source is empty, when the destination has no free place, or when the
    /// destination is not empty and its top colour differs from the source's. An empty destination takes any colour.
    /// </summary>
    public static MoveRefusal checkMove(Tube source, Tube destination)
    {
        int a = source.getTopColorId();
        int b = destination.getTopColorId();
        if (a == Liquid.Free) return MoveRefusal.SourceEmpty;
        if (!destination.isSpaceAvailable()) return MoveRefusal.DestinationFull;
        if (b != Liquid.Free && b != a) return MoveRefusal.ColourMismatch;
        return MoveRefusal.None;
    }

    /// <summary>How many segments an allowed pour moves: the source's top run, limited by the destination's free places.</summary>
    public static int movingCount(Tube source, Tube destination) => source.getTopRunCount(destination.getCapacity());
}
