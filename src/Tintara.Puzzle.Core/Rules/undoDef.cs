namespace Tintara.Puzzle.Rules;

/// <summary>One undo record, pushed for every pour that starts.</summary>
public readonly record struct undoDef(int sourceIndex, int destIndex, int colorCount);
