using System.Globalization;
using Tintara.Data;
using Tintara.Platform;
using Tintara.Puzzle.Model;

namespace Tintara.Puzzle.Board;

/// <summary>
/// The level the board plays and its set-up: which stored level comes next for the player, the one reading of the
/// profile's <c>maxScore</c>, and the set-up of a level record, with the parser's diagnostic written to the log
/// when the level cannot be played.
/// </summary>
public static class LevelLoader
{
    /// <summary>The level to play: <paramref name="chosen"/> when a screen chose one; else the stored level after the
    /// profile's <c>maxScore</c>; without a profile, <c>Globals.gameLevel</c>. Null (logged) when the stored
    /// level is missing or cannot be read.</summary>
    public static GameLevel? LevelToPlay(GameLevel? chosen)
    {
        if (chosen != null) return chosen;
        var profile = DataGlobals.userProfile;
        if (profile == null) return DataGlobals.gameLevel;
        int n = parseLevelNumber(profile.maxScore) + 1;
        try
        {
            var level = DatabaseManager.instance.GetGameLevelByLevelNo(n);
            if (level == null) Log.Error("No stored level numbered " + n.ToString(CultureInfo.InvariantCulture));
            return level;
        }
        catch (Exception e)
        {
            Log.Exception(e, "fetching level " + n.ToString(CultureInfo.InvariantCulture));
            return null;
        }
    }

    /// <summary>The profile's <c>maxScore</c> (zero-padded decimal text) as a number: the game's one reading of it.</summary>
    public static int parseLevelNumber(string? maxScore) => Screens.LevelFlow.levelFromMaxScore(maxScore);

    public static LevelSetup Parse(GameLevel? level, int paletteLength)
    {
        var setup = level is null
            ? LevelParser.Missing()
            : LevelParser.Parse(level.levelDef, level.extBuckets, paletteLength, level.levelNo);
        if (!setup.IsOk) Log.Error("Level set-up failed, " + setup.Diagnostic);
        return setup;
    }
}
