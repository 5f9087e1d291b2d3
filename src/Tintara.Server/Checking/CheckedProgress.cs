using System.Data.Common;
using Tintara.Server.Boards;
using Tintara.Server.Storage;

namespace Tintara.Server.Checking;

/// <summary>A player's checked level (profiles.checked_level): the highest level up to which the server has replayed a
/// solution of every level. It is the player's score on the global, country, week and month boards.</summary>
public static class CheckedProgress
{
    /// <summary>Inside a write that holds the player's profile row: the checked level rises to <paramref name="level"/>
    /// (never falls), and so do the player's entries on the global and country boards and on the boards of the current
    /// week and month. False when the player has no profile or is already that far.</summary>
    public static bool RaiseTo(DbConnection c, DbTransaction tx, string userId, long level, DateTimeOffset now)
    {
        var row = Sql.Row(c, tx, "SELECT checked_level, hidden, country FROM profiles WHERE user_id = @userId",
            r => (Checked: r.GetInt64(0), Hidden: r.GetInt64(1), Country: r.GetString(2)), ("userId", userId));
        if (row.Country == null || level <= row.Checked) return false;
        Sql.Execute(c, tx, "UPDATE profiles SET checked_level = @level, level = CASE WHEN level < @level THEN @level ELSE level END WHERE user_id = @userId", ("level", level), ("userId", userId));
        bool visible = row.Hidden == 0;
        string country = BoardKeys.CountryKey(row.Country), week = BoardKeys.WeekKey(now), month = BoardKeys.MonthKey(now);
        var changes = new BoardStore.Changes();
        var entries = BoardStore.ReadEntries(c, tx, userId, BoardKeys.GlobalKey, country, week, month);
        BoardStore.Raise(c, tx, changes, BoardKeys.GlobalKey, userId, level, visible, entries.GetValueOrDefault(BoardKeys.GlobalKey));
        BoardStore.Raise(c, tx, changes, country, userId, level, visible, entries.GetValueOrDefault(country));
        BoardStore.Raise(c, tx, changes, week, userId, level, visible, entries.GetValueOrDefault(week));
        BoardStore.Raise(c, tx, changes, month, userId, level, visible, entries.GetValueOrDefault(month));
        BoardStore.Apply(c, tx, changes);
        return true;
    }
}
