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
    private static string? s_assetDir;

    static BoardScene() => EngineStatics.Register(() => { s_startLevel = null; s_assetDir = null; });

    /// <summary>Registers "Board" (and "Game" while no other scene has that name); <paramref name="options"/> give the level to open.</summary>
    public static void Register(GameOptions? options = null)
    {
        s_startLevel = options?.StartLevel;
        s_assetDir = options?.AssetDir;
        SceneManager.Register(SceneName, Build);
        if (!SceneManager.IsRegistered("Game")) SceneManager.Register("Game", Build);
    }

    /// <summary>The stored settings, levels and profile the board needs, when nothing has opened them yet.</summary>
    private static void EnsureData()
    {
        var engine = Engine.Current;
        if (engine != null && Globals.prefs is MemoryKeyValueStore) Globals.prefs = engine.Store;
        if (!DatabaseManager.HasInstance && engine?.DataDir != null)
        {
            DatabaseManager.Configure(engine.DataDir, s_assetDir ?? AppContext.BaseDirectory);
            try
            {
                DatabaseManager.instance.UpgradeDB();
                DeviceSettings.WriteMissingDefaults(Globals.prefs, DateTime.Now);
                DeviceSettings.loadSettings(Globals.prefs);
            }
            catch (Exception e)
            {
                Log.Exception(e, "opening the level database");
                DatabaseManager.Shutdown();
            }
        }
        if (Globals.userProfile == null && DatabaseManager.HasInstance)
        {
            try { Globals.userProfile = DatabaseManager.instance.GetUserProfile(); }
            catch (Exception e) { Log.Exception(e, "reading the profile"); }
        }
        if (Globals.userProfile == null)
        {
            var guest = new UserProfile();
            guest.populateDefaultValues();
            Globals.userProfile = guest; // kept in memory only
        }
    }

    private static void Build(Node root)
    {
        EnsureData();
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
