using System.Globalization;
using Tintara.Platform;

namespace Tintara.Data;

public sealed partial class DatabaseManager
{
    // ---- Par marks (the player's rows: a damaged file's marks are salvaged like the profile) ----

    /// <summary>
    /// Stores the par mark of a level solved in <paramref name="pours"/> pours against its <paramref name="par"/>.
    /// A level keeps its first mark and its fewest pours. Returns false (logged) when the mark could not be
    /// stored or was not earned (no par, or more pours than par).
    /// </summary>
    public bool SaveParMark(int levelNo, int pours, int par)
    {
        if (!EarnsParMark(levelNo, pours, par)) return false;
        try
        {
            dbConn.RunInTransaction(() => WriteParMark(levelNo, pours, par));
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, "storing the par mark of level " + levelNo.ToString(CultureInfo.InvariantCulture));
            return false;
        }
    }

    /// <summary>Whether a level solved in <paramref name="pours"/> against <paramref name="par"/> earns a mark.</summary>
    public static bool EarnsParMark(int levelNo, int pours, int par) => levelNo > 0 && par > 0 && pours >= 0 && pours <= par;

    /// <summary>
    /// Stores a solved level's profile (its level and diamonds) and, when <paramref name="mark"/> earns one, its
    /// par mark in one transaction: a kill keeps both or neither. Errors propagate (the profile save's caller
    /// reports them).
    /// </summary>
    public void SaveCompletedLevel(UserProfile profile, (int levelNo, int pours, int par)? mark)
    {
        dbConn.RunInTransaction(() =>
        {
            SaveUserProfile(profile);
            if (mark is { } m && EarnsParMark(m.levelNo, m.pours, m.par)) WriteParMark(m.levelNo, m.pours, m.par);
        });
    }

    // the first mark of a level stays; a later solve in fewer pours lowers its pours
    private void WriteParMark(int levelNo, int pours, int par)
    {
        var stored = GetParMark(levelNo);
        if (stored == null)
        {
            dbConn.Insert(new ParMark { levelNo = levelNo, par = par, pours = pours, markedAt = Text(Clock.Now) });
        }
        else if (pours < stored.pours)
        {
            stored.pours = pours;
            stored.par = par;
            dbConn.Update(stored);
        }
    }

    /// <summary>The par mark of a level, or null when it has none.</summary>
    public ParMark? GetParMark(int levelNo)
        => dbConn.FindWithQuery<ParMark>("SELECT * FROM ParMark WHERE levelNo = ?", levelNo);

    /// <summary>How many levels carry a par mark; 0 (logged) when the marks cannot be read.</summary>
    public int CountParMarks()
    {
        try
        {
            return dbConn.ExecuteScalar<int>("SELECT count(*) FROM ParMark");
        }
        catch (Exception e)
        {
            Log.Exception(e, "counting the par marks");
            return 0;
        }
    }

    /// <summary>Forgets every par mark (the player's progress was removed or signed out).</summary>
    private void ClearParMarks()
    {
        if (TableExists("ParMark")) dbConn.Execute("DELETE FROM ParMark");
    }
}
