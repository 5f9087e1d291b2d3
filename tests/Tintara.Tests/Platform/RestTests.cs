/*
 * Checks what the engine tells a host that wants to sleep between frames: the longest rest in a
 * quiet scene, zero while something needs the next frame, and otherwise the time to the nearest
 * timed change. The small behaviours put something into the scene that waits, ticks with a hint,
 * ticks without one, or does nothing. xUnit builds a new instance for each test case, so every
 * case has its own host and no timer carries over. The other tests cover the long frame after a
 * rest, waking by a post, and callbacks held until a frame is presented.
 */
using System.Collections;
using Tintara.Platform;
using Tintara.Platform.Headless;
using Tintara.Platform.Tweening;
using Tintara.Platform.UI;
using Xunit;

namespace Tintara.Tests.Platform;

/// <summary>How long a host may sleep after a frame that changed nothing: until the next scheduled change, and
/// the frame after the rest takes in the whole time slept.</summary>
public sealed class RestTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    private sealed class Waiter : Behaviour
    {
        /// <summary>
        /// Stands at 1 while the wait is pending and at 2 once the coroutine has gone on past it.
        /// </summary>
        public int Steps;
        public IEnumerator Wait(object what)
        {
            Steps++;
            yield return what;
            Steps++;
        }

        public IEnumerator EveryFrame()
        {
            while (true) yield return null;
        }
    }

    private sealed class Ticking : Behaviour
    {
        /// <summary>
        /// Infinity means no change is scheduled, so it does not shorten the rest. The value is
        /// handed out as set and does not count down with time.
        /// </summary>
        public double Due = double.PositiveInfinity;
        public int Updates;
        protected internal override void Update() => Updates++;
        protected internal override double SecondsUntilChange => Due;
    }

    /// <summary>
    /// Has no Update, so it gives the engine no reason to run another frame.
    /// </summary>
    private sealed class Plain : Behaviour { }

    /// <summary>
    /// Overrides Update without a hint, which has to keep the rest at 0.
    /// </summary>
    private sealed class EveryFrame : Behaviour
    {
        protected internal override void Update() { }
    }

    private Node Add(string name) => new(name, _host.Root);

    [Fact]
    public void A_quiet_scene_may_rest_the_longest_rest()
    {
        Add("a").AddComponent<Plain>();
        _host.Step(2);
        Assert.Equal(Engine.MaxRestSeconds, _host.Engine.SecondsUntilChange());
    }

    public static TheoryData<string, double> Schedules => new()
    {
        { "delayed call of 2 s", 2 },
        { "wait of 1.5 s", 1.5 },
        { "real-time wait of 3 s", 3 },
        { "behaviour due in 0.7 s", 0.7 },
        { "running tween", 0 },
        { "wait for the next frame", 0 },
        { "wait for a condition", 0 },
        { "behaviour without a hint", 0 },
        { "posted job", 0 },
    };

    [Theory]
    [MemberData(nameof(Schedules))]
    public void The_rest_ends_at_the_next_scheduled_change(string what, double expected)
    {
        var node = Add("n");
        var w = node.AddComponent<Waiter>();
        _host.Step();
        switch (what)
        {
            case "delayed call of 2 s": DOTween.DelayedCall(2f, () => { }); break;
            case "wait of 1.5 s": w.StartCoroutine(w.Wait(new WaitForSeconds(1.5f))); break;
            case "real-time wait of 3 s": w.StartCoroutine(w.Wait(new WaitForSecondsRealtime(3f))); break;
            case "behaviour due in 0.7 s": node.AddComponent<Ticking>().Due = 0.7; break;
            case "running tween": node.DOScale(2f, 1f); break;
            case "wait for the next frame": w.StartCoroutine(w.EveryFrame()); break;
            case "wait for a condition": w.StartCoroutine(w.Wait(new WaitUntil(() => false))); break;
            case "behaviour without a hint": node.AddComponent<EveryFrame>(); break;
        }
        // The frame also uses up 1/60 s of a delay that is already running: a call due in 2 s may
        // have about 1.983 s left when measured, hence the lower bound below.
        _host.Step(); // a behaviour added now starts on this frame
        // Posted after the last frame, so that the job is still pending when the rest is measured.
        if (what == "posted job") _host.Engine.MainThread.Post(() => { });
        // a timed change is a frame nearer after the frame that started the new behaviour
        Assert.InRange(_host.Engine.SecondsUntilChange(), expected - 1 / 60.0 - 1e-4, expected + 1e-4);
    }

    [Fact]
    public void The_frame_after_a_rest_takes_in_the_whole_rest()
    {
        var node = Add("n");
        var w = node.AddComponent<Waiter>();
        var ticking = node.AddComponent<Ticking>();
        bool called = false;
        DOTween.DelayedCall(4f, () => called = true);
        w.StartCoroutine(w.Wait(new WaitForSeconds(4f)));
        _host.Step();
        // Both 4 s waits have run for at most a frame, and the ticking behaviour's infinite hint
        // leaves them to decide the rest.
        double rest = _host.Engine.SecondsUntilChange();
        Assert.InRange(rest, 3.9, 4.0);
        double before = Time.timeAsDouble;
        int updates = ticking.Updates;
        _host.Game.Tick(rest); // one frame for the whole rest
        Assert.Equal(before + rest, Time.timeAsDouble, 3);
        Assert.True(called);
        // One step before the yield and one after it: the single long frame finished the wait.
        Assert.Equal(2, w.Steps);
        // The rest counts as one update, not as the many frames that would have fitted into it.
        Assert.Equal(updates + 1, ticking.Updates);
        // without a rest granted, a long gap is still cut to the longest frame
        _host.Game.Tick(10);
        Assert.Equal(before + rest + Time.maximumDeltaTime, Time.timeAsDouble, 3);
    }

    [Fact]
    public async Task A_post_from_another_thread_wakes_the_host()
    {
        int woken = 0;
        _host.Engine.Wake = () => Interlocked.Increment(ref woken);
        // Awaiting the task makes sure the post has returned. No frame is stepped before the count
        // is read, so the wake cannot come from one.
        await Task.Run(() => _host.Engine.MainThread.Post(() => { }));
        Assert.Equal(1, woken);
    }

    [Fact]
    public void What_waits_to_be_shown_runs_after_the_next_frame_is_presented()
    {
        int runs = 0;
        _host.Engine.WhenShown(() => runs++);
        _host.Engine.FramePresented(); // the frame before the request's next one
        Assert.Equal(0, runs);
        _host.Game.Tick(1 / 60.0);
        Assert.Equal(0, runs);
        // A frame has now been ticked since the request, so this presentation is the one that runs
        // the callback, and it runs it once.
        _host.Engine.FramePresented();
        Assert.Equal(1, runs);
        _host.Step(3);
        Assert.Equal(1, runs);
    }
}
