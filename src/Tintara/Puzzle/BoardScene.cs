using System.Globalization;
using System.Numerics;
using Tintara.Data;
using Tintara.Platform;
using Tintara.Platform.Hosting;
using Tintara.Platform.Rendering;
using Tintara.Platform.Tweening;
using Tintara.Platform.UI;
using Tintara.Puzzle.Board;
using Tintara.Shell.Art;
using Tintara.Shell;

namespace Tintara.Puzzle;

/// <summary>
/// The board on a plain screen of its own, scene "Board": a header with the level and the diamonds, the board, and a strip
/// of the four power-ups with their prices. It lets the puzzle be played on its own; the game screen builds the real one
/// around <see cref="GameCoreManager"/>. Registered also as "Game" when no other scene has that name.
/// </summary>
public static class BoardScene
{
    public const string SceneName = "Board";

    /// <summary>Level shown when the scene is opened; null plays the profile's next level.</summary>
    private static int? s_startLevel;

    static BoardScene() => EngineStatics.Register(() => s_startLevel = null);

    /// <summary>Registers "Board"; <paramref name="options"/> give the level to open.</summary>
    public static void Register(GameOptions? options = null)
    {
        s_startLevel = options?.StartLevel;
        SceneManager.Register(SceneName, Build);
    }

    private static void Build(Node root)
    {
        Screens.PlaySetup.ensureProfile();
        var screen = new Node("BoardScreen", root);
        new BackdropNode(screen);
        var boardNode = new Node("Board", screen);
        var core = boardNode.AddComponent<GameCoreManager>();
        if (s_startLevel is int n && DatabaseManager.HasInstance)
        {
            try { core.levelToPlay = DatabaseManager.instance.GetGameLevelByLevelNo(n); }
            catch (Exception e) { Log.Exception(e, "fetching level " + n.ToString(CultureInfo.InvariantCulture)); }
            if (core.levelToPlay == null) Log.Error("No stored level numbered " + n.ToString(CultureInfo.InvariantCulture));
            core.levelToPlay ??= new GameLevel { levelNo = n, levelDef = "" };
        }
        screen.AddComponent<BoardSceneUi>().build(core);
    }
}
