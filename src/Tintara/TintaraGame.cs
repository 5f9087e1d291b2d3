using Tintara.Platform;
using Tintara.Platform.Hosting;
using Tintara.Platform.Storage;
using Tintara.Shell;
using Tintara.Shell.Events;

namespace Tintara;

/// <summary>The game's entry point for hosts.</summary>
public static class TintaraGame
{
    /// <summary>Creates the game on the engine, ready for the host's first <c>Tick</c>: the data folder
    /// (from <paramref name="options"/> or the platform default; a <see cref="DataFolderException"/> names an
    /// unusable one), the preference file in it, the process-wide receivers, the scenes, and the first scene
    /// requested (it is built at the end of the first frame).</summary>
    public static IHostedGame Create(HostServices services, GameOptions options)
    {
        Log.Enabled = true;
        string dataDir = DataFolder.Prepare(DataFolder.Resolve(options.DataDir));
        var store = new JsonFileKeyValueStore(Path.Combine(dataDir, "prefs.json"));
        var engine = new Engine(services, store, dataDir);
        engine.Http = new Platform.Net.GameHttp(options.ServerUrl, engine.MainThread);

        ProcessWideEvents.EnsureCreated();
        SceneManager.Register(TitleScene.Name, TitleScene.Build);

        string first = options.StartScene != null && SceneManager.IsRegistered(options.StartScene)
            ? options.StartScene
            : TitleScene.Name;
        SceneManager.LoadScene(first);
        return engine;
    }
}
