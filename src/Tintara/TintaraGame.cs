using System.Globalization;
using Tintara.Data;
using Tintara.Platform;
using Tintara.Platform.Hosting;
using Tintara.Platform.Storage;
using Tintara.Shell;
using Tintara.Shell.Config;
using Tintara.Shell.Events;
using Tintara.Shell.Splash;
using Tintara.Shell.Home;
using Tintara.Shell.Language;
using Tintara.Shell.Sound;
using Tintara.Shell.Themes;

namespace Tintara;

/// <summary>The game's entry point for hosts.</summary>
public static class TintaraGame
{
    /// <summary>The scenes a run may be asked to open first (command line, tests): the three scenes of the
    /// game, the board on its own, the dialog gallery and the engine's title card.</summary>
    public static readonly string[] StartScenes =
        { SplashScene.Name, HomeScene.Name, "Game", Puzzle.BoardScene.SceneName, Puzzle.Challenge.DailyScene.Name, Shell.Screens.DialogsDemoScene.Name, TitleScene.Name };

    // the database and the process-wide game state go with the engine when it is torn down (tests, a second run)
    /// <summary>Creates the game on the engine, ready for the host's first <c>Tick</c>: the data folder
    /// (from <paramref name="options"/> or the platform default; a <see cref="DataFolderException"/> names an
    /// unusable one, a <see cref="DatabaseFileException"/> a database file in it that cannot be written), the preference file in it, the configuration (<c>tintara.json</c> over the built-in
    /// defaults, <c>--server</c> over both), the database folders, the process-wide receivers, the scenes, and
    /// the first scene requested — the splash unless another is asked for (it is built at the end of the first frame).</summary>
    public static IHostedGame Create(HostServices services, GameOptions options)
    {
        Log.Enabled = true;
        Log.KeepOn = options.Log;
        string dataDir = DataFolder.Prepare(DataFolder.Resolve(options.DataDir));
        DatabaseFiles.CheckWritable(dataDir);
        var store = new JsonFileKeyValueStore(Path.Combine(dataDir, "prefs.json"));
        var engine = new Engine(services, store, dataDir);

        var config = GameConfig.Load(dataDir, options.ServerUrl);
        GameConfig.Current = config;
        engine.Http = new Platform.Net.GameHttp(config.HasServer ? config.serverUrl : null, engine.MainThread);

        Globals.prefs = store;
        // stored and sent numbers are written the same way whatever the machine's locale; what the player
        // reads is formatted in the language's culture (Lang.Culture)
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        Lang.Start(store, options.Language, options.SystemLanguage);
        ThemeManager.PrepareWallpapersInBackground(); // the home screen shows the chosen one: painted from now on
        AppManager.OpenAnalytics(dataDir);
        DatabaseManager.Shutdown();
        DatabaseManager.Configure(dataDir, options.AssetDir ?? AppContext.BaseDirectory);

        ProcessWideEvents.EnsureCreated();
        Shell.Dialogs.DataNotices.EnsureHooked();
        Ads.AdsLayer.Install(dataDir);
        SoundController.Muted = options.Mute;
        ShellScreens.Register();
        Online.OnlineScreens.Register();
        Economy.EconomyScreens.Register();
        Shell.Dialogs.LinkNotices.Install();
        Economy.Store.SandboxStoreSetup.Use(
            options.StoreDir ?? Economy.Store.SandboxStoreSetup.DefaultFolder(dataDir),
            Economy.Store.SandboxStoreSetup.ParseOutcome(config.sandboxStore));
        ThemeManager.EnsureCreated();
        SoundController.EnsureCreated();
        SceneManager.Register(TitleScene.Name, TitleScene.Build);
        SceneManager.Register(Shell.Screens.DialogsDemoScene.Name, Shell.Screens.DialogsDemoScene.Build);
        SceneManager.Register(SplashScene.Name, SplashScene.Build);
        SceneManager.sceneLoaded += OnSceneLoaded;
        Puzzle.Screens.GameScene.Register(options);
        Puzzle.BoardScene.Register(options);
        Puzzle.Challenge.DailyScene.Register();
        Puzzle.Challenge.DailyChallengeService.PayOnce = (key, kind, qty, detail) => Economy.Payouts.PayoutLedger.GrantDiamonds(key, kind, qty, detail, countClaim: false);
        Puzzle.Challenge.DailyChallengeService.WasPaid = Economy.Payouts.PayoutLedger.WasGranted;
        SceneManager.Register(HomeScene.Name, HomeScene.Build);

        string first = options.StartScene != null && SceneManager.IsRegistered(options.StartScene)
            ? options.StartScene
            : SplashScene.Name;
        SceneManager.LoadScene(first);
        return engine;
    }

    /// <summary>The end of a run (the host calls it on every way out): the database is checkpointed and closed,
    /// so the main file holds every commit of the session and no write-ahead log is left behind.</summary>
    public static void Close()
    {
        try { Globals.prefs.Save(); }
        catch (Exception e) { Log.Exception(e, "saving the settings on the way out"); }
        DatabaseManager.Shutdown();
    }

    private static void OnSceneLoaded(string name)
    {
        // reported once the home screen's first picture is on screen and the input after it read
        if (name == SplashScript.NextScene) StartupTimer.ReportWhenShown("home interactive");
    }
}
