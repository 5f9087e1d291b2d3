using System.Globalization;

namespace Tintara.Puzzle.Rules;

/// <summary>What ended a try at par before the board was solved.</summary>
public enum ParEnd
{
    /// <summary>The try is still on (or the level has no par).</summary>
    None,
    /// <summary>The reshuffle power-up mixed a tube.</summary>
    Reshuffle,
    /// <summary>The extra-tube power-up added a tube.</summary>
    ExtraTube,
}

/// <summary>
/// The try at a level's par: the par itself (the fewest pours that solve the level, stored with it), the pours made
/// in this try, and whether a power-up that changes the board ended the try. Every pour counts, the hint's too;
/// an undo takes a pour back but not its count. A reshuffle or an extra tube ends the try; a restart begins a new
/// one. A level solved with the try still on and at most <see cref="par"/> pours earns the par mark.
/// </summary>
public sealed class ParAttempt
{
    /// <summary>The fewest pours that solve the level; 0 when the level has no stored par.</summary>
    public int par { get; private set; }

    /// <summary>Pours made in this try (never lowered by an undo).</summary>
    public int pours { get; private set; }

    /// <summary>What ended this try, or <see cref="ParEnd.None"/> while it is on.</summary>
    public ParEnd endedBy { get; private set; }

    /// <summary>The level has a stored par.</summary>
    public bool hasPar => par > 0;

    /// <summary>The try can still earn the mark: the level has a par, no power-up ended the try and the pours
    /// have not gone past par.</summary>
    public bool isOpen => hasPar && endedBy == ParEnd.None && pours <= par;

    /// <summary>The pours have gone past par (the try cannot earn the mark any more).</summary>
    public bool isOverPar => hasPar && pours > par;

    /// <summary>Raised whenever <see cref="par"/>, <see cref="pours"/> or <see cref="endedBy"/> change.</summary>
    public event Action? Changed;

    /// <summary>A new level: its par (0 or less for none) and a fresh try.</summary>
    public void begin(int levelPar)
    {
        par = Math.Max(0, levelPar);
        pours = 0;
        endedBy = ParEnd.None;
        Changed?.Invoke();
    }

    /// <summary>A fresh try at the same par (the level was set up again).</summary>
    public void restart() => begin(par);

    /// <summary>A try taken up again where it was left: <paramref name="madePours"/> pours made so far, same par.</summary>
    public void resume(int madePours)
    {
        pours = Math.Max(0, madePours);
        endedBy = ParEnd.None;
        Changed?.Invoke();
    }

    /// <summary>A pour was made (by the player or the hint).</summary>
    public void countPour()
    {
        if (pours < int.MaxValue) pours++;
        Changed?.Invoke();
    }

    /// <summary>A power-up changed the board: the try is over. The first reason is kept.</summary>
    public void end(ParEnd reason)
    {
        if (reason == ParEnd.None || endedBy != ParEnd.None) return;
        endedBy = reason;
        Changed?.Invoke();
    }

    /// <summary>Whether the board, solved now, earns the par mark.</summary>
    public bool earnsMark => isOpen;

    /// <summary>
    /// The par stored with a level (the level's note: the pour count of its shortest solution as plain decimal
    /// digits). 0 when the note is missing or is not a positive whole number, so such a level simply has no par.
    /// </summary>
    public static int parOf(string? note)
    {
        if (string.IsNullOrWhiteSpace(note)) return 0;
        var s = note.AsSpan().Trim();
        if (s.Length > 9) return 0;
        foreach (char c in s)
            if (c < '0' || c > '9') return 0;
        return int.Parse(s, NumberStyles.None, CultureInfo.InvariantCulture);
    }
}
