using System.Globalization;
using System.Numerics;
using Tintara.Data;
using Tintara.Platform;
using Tintara.Platform.Hosting;
using Tintara.Platform.UI;
using Tintara.Shell;
using Tintara.Shell.Screens;

namespace Tintara.Puzzle.Screens;

/// <summary>
/// The "Game" scene: the wallpaper, the board, the game screen around it, the celebration layer and the
/// overlay screens of play. The level played is the one after the last completed level; past the last
/// stored level the stored levels come round again while the number keeps counting.
/// </summary>
public static class GameScene
{
    public const string Name = "Game";

    /// <summary>A level to play on the next build instead of the next one (the command line's --level);
    /// used once.</summary>
    public static int? RequestedLevel;

    static GameScene() => EngineStatics.Register(() => RequestedLevel = null);

    /// <summary>Registers the scene and the play screens; <paramref name="options"/> may name the first level.</summary>
    public static void Register(GameOptions? options = null)
    {
        RequestedLevel = options?.StartScene == Name ? options.StartLevel : null;
        PlayScreens.Register();
        SceneManager.Register(Name, Build);
    }

    /// <summary>The number of the level the next game screen plays.</summary>
    public static int levelToPlay()
    {
        if (RequestedLevel is int requested && requested > 0) return requested;
        return LevelFlow.nextLevel(Globals.userProfile?.maxScore);
    }

    /// <summary>The stored level <paramref name="stored"/> under the number the player counts; a copy when the
    /// two differ, so the stored row is never changed. Null when it cannot be read (the board says so).</summary>
    public static GameLevel? levelFor(int levelNo, int stored)
    {
        GameLevel? row = null;
        try { row = DatabaseManager.instance.GetGameLevelByLevelNo(stored); }
        catch (Exception e) { Log.Exception(e, "fetching level " + stored.ToString(CultureInfo.InvariantCulture)); }
        if (row == null)
        {
            Log.Error("No stored level numbered " + stored.ToString(CultureInfo.InvariantCulture));
            return new GameLevel { levelNo = levelNo, levelDef = "" };
        }
        if (row.levelNo == levelNo) return row;
        return new GameLevel { levelNo = levelNo, levelDef = row.levelDef, extBuckets = row.extBuckets, updatedAt = row.updatedAt, comments = row.comments };
    }

    public static void Build(Node root)
    {
        PlaySetup.ensureProfile();
        int levelNo = levelToPlay();
        RequestedLevel = null;
        int stored = LevelFlow.storedLevelFor(levelNo, Globals.totalLevels);

        var screen = new Node("GameScreen", root) { Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight) };
        screen.SetActive(false);
        var bg = new ImageNode("bgImage", screen)
        {
            Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight), BlocksRaycasts = false, FillsView = true, CoverTexture = true,
        };
        var ui = screen.AddComponent<GameUIManager>();
        ui.bgImage = bg;
        ui.levelNo = levelNo;

        var board = new Node("Board", screen) { LocalPosition = new Vector3(0, GameScreenView.BoardY, 0) };
        ui.screenUiObjects.Add(board);
        GameScreenView.Build(screen, ui);
        BoardLink.attach(board, ui, levelFor(levelNo, stored));
        screen.SetActive(true);
        ScreensManager.Create();
    }
}
