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
        if (levelNo <= 0 || par <= 0 || pours < 0 || pours > par) return false;
        try
        {
            dbConn.RunInTransaction(() =>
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
            });
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, "storing the par mark of level " + levelNo.ToString(CultureInfo.InvariantCulture));
            return false;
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
