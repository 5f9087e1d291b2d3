using Tintara.Platform.UI;

namespace Tintara.Platform;

/// <summary>Scenes by name. A scene is a builder that creates its nodes under the canvas root.
/// <see cref="LoadScene"/> takes effect at the end of the current frame: every root node not marked to
/// survive scene loads is destroyed, then the builder runs and <see cref="sceneLoaded"/> is raised.</summary>
public static class SceneManager
{
    public static void Register(string name, Action<Node> builder) => Engine.Require().Scenes.Register(name, builder);
    public static void LoadScene(string name) => Engine.Require().Scenes.Request(name);
    public static string CurrentSceneName => Engine.Current?.Scenes.Current ?? "";
    public static bool IsRegistered(string name) => Engine.Current?.Scenes.IsRegistered(name) ?? false;

    /// <summary>Raised after a scene was built, with its name.</summary>
    public static event Action<string>? sceneLoaded;

    internal static void RaiseLoaded(string name)
    {
        try { sceneLoaded?.Invoke(name); }
        catch (Exception e) { Log.Exception(e, "scene loaded handler"); }
    }

    internal static void Reset() => sceneLoaded = null;
}

internal sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<Node>> _builders = new(StringComparer.Ordinal);
    private string? _pending;

    public string Current { get; private set; } = "";
    public string? Pending => _pending;

    public void Register(string name, Action<Node> builder) => _builders[name] = builder;
    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public void Request(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            Log.Error("Scene '" + name + "' couldn't be loaded because it has not been registered");
            return;
        }
        _pending = name;
    }

    /// <summary>Runs a requested load (end of frame). A load requested while a scene is being built
    /// waits for the next frame.</summary>
    public void Apply(Engine engine)
    {
        if (_pending != null)
        {
            string name = _pending;
            _pending = null;
            var root = engine.Root;
            for (int i = root.ChildCount - 1; i >= 0; i--)
            {
                if (i >= root.ChildCount) continue;
                var child = root.GetChild(i);
                if (!child.SurvivesSceneLoads) child.Destroy();
            }
            engine.OnSceneUnloaded();
            Current = name;
            try { _builders[name](root); }
            catch (Exception e) { Log.Exception(e, "building scene " + name); }
            SceneManager.RaiseLoaded(name);
        }
    }
}
