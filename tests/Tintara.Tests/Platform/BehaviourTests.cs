/*
 * Checks component callbacks, coroutines, failing updates and the reset of static state by
 * stepping a headless host by hand. No frame runs unless a test calls Step or StepSeconds, so the
 * asserts between steps pin down exactly what happens inside a call and what waits for the next
 * frame. The small nested behaviours log or count their callbacks, and the tests compare those
 * records.
 */
using System.Collections;
using Tintara.Platform;
using Tintara.Platform.Headless;
using Tintara.Platform.UI;
using Xunit;

namespace Tintara.Tests.Platform;

public sealed class BehaviourTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one starts with its own
    /// host.
    /// </summary>
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Logs callbacks in call order, so one comparison checks which ran, how often and in what
    /// sequence. Tests clear the list between phases.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();
        protected override void Awake() => Calls.Add("Awake");
        protected override void OnEnable() => Calls.Add("OnEnable");
        protected override void Start() => Calls.Add("Start");
        protected internal override void Update() => Calls.Add("Update");
        protected override void OnDisable() => Calls.Add("OnDisable");
        protected override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void Lifecycle_follows_the_active_flag_of_the_hierarchy()
    {
        var parent = new Node("parent");
        var child = new Node("child", parent);
        var r = child.AddComponent<Recorder>();
        // Awake and OnEnable run inside AddComponent because the node is active; Start waits for
        // the first step.
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);

        _host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update" }, r.Calls);

        r.Calls.Clear();
        // Only the parent's flag changes. The child keeps ActiveSelf but is no longer active in
        // the hierarchy, and the step proves that Update has stopped.
        parent.SetActive(false);
        _host.Step();
        Assert.Equal(new[] { "OnDisable" }, r.Calls);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        r.Calls.Clear();
        // Showing the node again must not repeat Awake or Start. Destroying the parent takes the
        // child along at once, without another step, and OnDisable comes before OnDestroy.
        parent.SetActive(true);
        _host.Step();
        parent.Destroy();
        Assert.Equal(new[] { "OnEnable", "Update", "OnDisable", "OnDestroy" }, r.Calls);
        Assert.True(child.IsDestroyed);
    }

    [Fact]
    public void Behaviour_on_an_inactive_node_wakes_only_when_the_node_is_first_shown()
    {
        var n = new Node("n");
        // Has to come before AddComponent; on an active node Awake would already run there.
        n.SetActive(false);
        var r = n.AddComponent<Recorder>();
        _host.Step();
        Assert.Empty(r.Calls);
        n.SetActive(true);
        _host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update" }, r.Calls);
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_disables_and_keeps_the_screen_place()
    {
        var hidden = new Node("hidden") { LocalPosition = new(100, 50, 0), LocalScale = new(2, 2, 1) };
        hidden.SetActive(false);
        var n = new Node("n") { LocalPosition = new(300, 250, 0) };
        var r = n.AddComponent<Recorder>();
        n.SetParent(hidden, true);
        Assert.Equal(new System.Numerics.Vector3(300, 250, 0), n.Position);
        // The screen place is kept by solving for the local values: x is 100 + 2 * 100 = 300, and
        // a scale of 1 under a parent scaled by 2 becomes 0.5.
        Assert.Equal(100f, n.LocalPosition.X, 3);
        Assert.Equal(0.5f, n.LocalScale.X, 3);
        Assert.Contains("OnDisable", r.Calls);
    }

    private sealed class Waiter : Behaviour
    {
        public readonly List<string> Log = new();
        public bool Flag;
        /// <summary>
        /// Each entry is logged right after a wait ends, so the last entry tells which wait the
        /// coroutine is in now.
        /// </summary>
        public IEnumerator Run()
        {
            Log.Add("start");
            yield return null;
            Log.Add("frame");
            yield return new WaitForSeconds(1f);
            Log.Add("game second");
            yield return new WaitForSecondsRealtime(1f);
            Log.Add("real second");
            yield return new WaitUntil(() => Flag);
            Log.Add("flag");
        }
    }

    [Fact]
    public void Coroutine_waits_follow_game_time_real_time_and_conditions()
    {
        var w = new Node("w").AddComponent<Waiter>();
        var c = w.StartCoroutine(w.Run());
        // The part up to the first yield runs inside StartCoroutine, before any step.
        Assert.Equal(new[] { "start" }, w.Log);
        _host.Step();
        Assert.Equal("frame", w.Log[^1]);

        Time.timeScale = 0f;
        _host.StepSeconds(3);
        Assert.Equal("frame", w.Log[^1]); // game time stands still

        Time.timeScale = 1f;
        // Slightly more than the one second waited for, so rounding to whole frames cannot leave
        // the wait unfinished.
        _host.StepSeconds(1.05);
        Assert.Equal("game second", w.Log[^1]);

        // With game time stopped, only a wait on real time can finish here.
        Time.timeScale = 0f;
        _host.StepSeconds(1.05);
        Assert.Equal("real second", w.Log[^1]);

        // The condition is still false, so three frames change nothing. Once Flag is set, a single
        // step resumes the coroutine, and running off its end clears IsRunning.
        _host.Step(3);
        Assert.True(c.IsRunning);
        w.Flag = true;
        _host.Step();
        Assert.Equal("flag", w.Log[^1]);
        Assert.False(c.IsRunning);
    }

    [Fact]
    public void Coroutine_stops_when_its_node_is_deactivated()
    {
        var w = new Node("w").AddComponent<Waiter>();
        var c = w.StartCoroutine(w.Run());
        w.gameObject.SetActive(false);
        // A surviving coroutine would have logged "frame" during these steps.
        _host.Step(2);
        Assert.False(c.IsRunning);
        Assert.Equal(new[] { "start" }, w.Log);
    }

    private sealed class Thrower : Behaviour
    {
        public int Updates;
        /// <summary>
        /// Counts before throwing, so failed calls are included.
        /// </summary>
        protected internal override void Update() { Updates++; throw new InvalidOperationException("boom"); }
    }

    [Fact]
    public void An_update_that_throws_is_logged_and_the_loop_goes_on()
    {
        var t = new Node("t").AddComponent<Thrower>();
        var r = new Node("r").AddComponent<Recorder>();
        _host.Step(2);
        // Two calls in two steps: the first exception neither removes the thrower from the loop
        // nor keeps the other behaviour from its updates.
        Assert.Equal(2, t.Updates);
        Assert.Equal(2, r.Calls.Count(c => c == "Update"));
    }

    [Fact]
    public void Statics_reset_clears_registered_game_state()
    {
        int resets = 0;
        Action reset = () => resets++;
        EngineStatics.Register(reset);
        // Registering the same delegate twice must still run it once. The host is disposed here
        // and again by the test class, so Dispose has to tolerate a second call.
        EngineStatics.Register(reset);
        _host.Dispose();
        Assert.Equal(1, resets);
        Assert.Null(Engine.Current);
    }
}
