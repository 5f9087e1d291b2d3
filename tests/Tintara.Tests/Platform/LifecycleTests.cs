/*
 * Checks how the running game reports pauses and quitting, and how coroutines nest and stop. Small
 * Behaviour classes record what they are called with, the host moves the application or the clock,
 * and the recorded order is then compared. A new host is made for each test and disposed after it.
 */
using Tintara.Platform;
using Tintara.Platform.Headless;
using Tintara.Platform.UI;
using Xunit;

namespace Tintara.Tests.Platform;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    private sealed class PauseWatcher : Behaviour
    {
        public readonly List<bool> Seen = new();
        protected internal override void OnApplicationPause(bool paused) => Seen.Add(paused);
    }

    [Fact]
    public void Background_changes_are_delivered_once_per_change_and_save_the_preferences()
    {
        var w = new Node("w").AddComponent<PauseWatcher>();
        var events = new List<bool>();
        Application.Paused += events.Add;
        // Nothing here calls Save, so finding the value in prefs.json shows that going to the
        // background wrote it.
        _host.Store.SetInt("Sounds", 100);

        _host.GoToBackground();
        _host.GoToBackground(); // focus lost again while already in the background
        _host.ComeToForeground();
        _host.ComeToForeground();

        Assert.Equal(new[] { true, false }, w.Seen);
        Assert.Equal(new[] { true, false }, events);
        Assert.Contains("\"Sounds\": 100", File.ReadAllText(Path.Combine(_host.DataDir, "prefs.json")));
    }

    [Fact]
    public void Quit_notifies_then_asks_the_host_to_close()
    {
        bool notified = false;
        // The handler stores whether WantsQuit was still false when it ran. This proves the order:
        // listeners hear of the quit before the host is asked to close.
        Application.Quitting += () => notified = !_host.Game.WantsQuit;
        Assert.False(_host.Game.WantsQuit);
        _host.Game.QuitRequested();
        Assert.True(notified);
        Assert.True(_host.Game.WantsQuit);
    }

    private sealed class Nester : Behaviour
    {
        public readonly List<string> Steps = new();
        public System.Collections.IEnumerator Outer()
        {
            Steps.Add("outer");
            // Yielding the inner enumerator makes the outer routine wait until it has finished,
            // including its half second, so "outer done" comes last.
            yield return Inner();
            Steps.Add("outer done");
        }
        private System.Collections.IEnumerator Inner()
        {
            Steps.Add("inner");
            yield return new WaitForSeconds(0.5f);
            Steps.Add("inner done");
        }
    }

    [Fact]
    public void A_nested_routine_is_waited_for_and_a_stopped_one_never_resumes()
    {
        var n = new Node("n").AddComponent<Nester>();
        n.StartCoroutine(n.Outer());
        _host.StepSeconds(1);
        Assert.Equal(new[] { "outer", "inner", "inner done", "outer done" }, n.Steps);

        n.Steps.Clear();
        var c = n.StartCoroutine(n.Outer());
        // StartCoroutine runs at once up to the first wait, so "outer" and "inner" are already
        // recorded when the stop arrives. The second that follows is longer than the wait and
        // would show any routine still alive.
        n.StopCoroutine(c);
        _host.StepSeconds(1);
        Assert.Equal(new[] { "outer", "inner" }, n.Steps); // the nested routine stops with its parent
        Assert.False(c.IsRunning);
    }
}
