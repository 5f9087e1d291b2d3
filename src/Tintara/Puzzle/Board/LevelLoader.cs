using Tintara.Data;
using Tintara.Platform;
using Tintara.Puzzle.Model;

namespace Tintara.Puzzle.Board;

/// <summary>Turns a stored level record into a board set-up, writing the parser's diagnostic to the log when the level cannot be played.</summary>
public static class LevelLoader
{
    public static LevelSetup Parse(GameLevel? level, int paletteLength)
    {
        var setup = level is null
            ? LevelParser.Missing()
            : LevelParser.Parse(level.levelDef, level.extBuckets, paletteLength, level.levelNo);
        if (!setup.IsOk) Log.Error("Level set-up failed, " + setup.Diagnostic);
        return setup;
    }
}
