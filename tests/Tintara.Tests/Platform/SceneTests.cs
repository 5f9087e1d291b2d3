/*
 * Checks that a scene change happens at the end of a frame, clears the old scene's nodes and
 * spares those marked to stay. Scenes are registered as functions that fill a given root,
 * LoadScene asks for one by name, and a host Step carries the change out. The tests therefore step
 * before they look at the result.
 */
using Tintara.Platform;
using Tintara.Platform.Headless;
using Tintara.Platform.UI;
using Xunit;

namespace Tintara.Tests.Platform;

public sealed class SceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    private sealed class Counter : Behaviour
    {
        public static int Destroyed;
        protected override void OnDestroy() => Destroyed++;
    }

    [Fact]
    public void Loading_a_scene_at_the_end_of_the_frame_keeps_only_process_wide_nodes()
    {
        // The count is static and outlives a test instance, so it is set to zero before use.
        Counter.Destroyed = 0;
        string? loaded = null;
        SceneManager.sceneLoaded += n => loaded = n;
        SceneManager.Register("A", root => new Node("a-node", root).AddComponent<Counter>());
        SceneManager.Register("B", root => new Node("b-node", root));
        SceneManager.LoadScene("A");
        Assert.Equal("", SceneManager.CurrentSceneName);
        _host.Step();
        Assert.Equal("A", SceneManager.CurrentSceneName);
        Assert.Equal("A", loaded);

        // The keeper starts as a child of "a-node" and would be destroyed along with it. It
        // survives because it ends up directly under the host's root.
        var keeper = new Node("keeper", _host.Get("a-node"));
        keeper.DontDestroyOnLoad();
        SceneManager.LoadScene("B");
        _host.Step();
        Assert.Null(_host.Find("a-node"));
        Assert.NotNull(_host.Find("b-node"));
        Assert.False(keeper.IsDestroyed);
        Assert.Equal(_host.Root, keeper.Parent);
        Assert.Equal(1, Counter.Destroyed);
    }

    [Fact]
    public void Loading_an_unknown_scene_is_logged_and_changes_nothing()
    {
        // Capture has to be on before the load, or the message would not be in the list.
        Log.Capture = new List<string>();
        SceneManager.LoadScene("Nowhere");
        _host.Step();
        Assert.Equal("", SceneManager.CurrentSceneName);
        Assert.Contains(Log.Capture, l => l.Contains("Nowhere"));
    }
}
