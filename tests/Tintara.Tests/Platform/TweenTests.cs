/*
 * Checks the easing curves as plain functions, then the tweens that use them on live nodes. A
 * tween is started by an extension call on a node, set up by chained calls and moved on as the
 * host steps its clock, so the tests step by known times and compare values. Tweens live in a
 * shared pool: handles can outlast their tween, and several tests end by checking that none is
 * left active.
 */
using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Headless;
using Tintara.Platform.Rendering;
using Tintara.Platform.Tweening;
using Tintara.Platform.UI;
using Xunit;

namespace Tintara.Tests.Platform;

public sealed class TweenTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InSine)]
    [InlineData(Ease.OutSine)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutQuart)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    public void Eases_start_at_0_and_end_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
        // Just before the end the curve must already be within 0.03 of 1, so that no ease jumps on
        // its last frame.
        Assert.InRange(Easing.Evaluate(ease, 0.999f, 1f, 1.70158f, 0.3f), 0.97f, 1.03f);
    }

    /// <summary>
    /// The values follow from the formulas: InQuad gives 0.5 squared = 0.25, OutQuad mirrors it to
    /// 0.75, and InOutQuart gives 8 * 0.25^4 = 0.03125 in its first half.
    /// </summary>
    [Theory]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    public void Eases_have_their_known_midpoints(Ease ease, float t, float expected)
        => Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void OutBack_overshoots_and_punch_springs_back_to_the_start()
    {
        float max = 0;
        for (float t = 0; t <= 1; t += 0.01f) max = MathF.Max(max, Easing.Evaluate(Ease.OutBack, t));
        Assert.True(max > 1.05f);
        // Punch differs from the other eases: it ends at 0, not 1, so the value it drives returns
        // to where it began.
        Assert.Equal(0f, Easing.Evaluate(Ease.Punch, 1f));
        Assert.True(Easing.Evaluate(Ease.Punch, 0.15f) > 0.8f);
    }

    [Fact]
    public void Move_with_delay_reads_its_start_when_it_starts_and_completes_once()
    {
        var n = new Node("n");
        int done = 0;
        n.DOLocalMoveY(100, 1f).SetDelay(0.5f).SetEase(Ease.Linear).OnComplete(() => done++);
        _host.StepSeconds(0.25);
        // The node is moved during the delay, so the tween must start from y 20. Halfway it is at
        // 20 + 80 * 0.5 = 60. A start read at creation would give 50, which the range below
        // excludes.
        n.LocalPosition = new Vector3(7, 20, 0); // moved before the tween starts
        _host.StepSeconds(0.75);                 // delay over, 0.5 s of the move
        Assert.Equal(7f, n.LocalPosition.X);      // x untouched
        Assert.InRange(n.LocalPosition.Y, 55f, 65f);
        _host.StepSeconds(1);
        Assert.Equal(100f, n.LocalPosition.Y);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Yoyo_loops_end_back_at_the_start_and_endless_loops_keep_going()
    {
        var a = new Node("a");
        var b = new Node("b");
        // The two loops are one trip out and one back, half a second each, so the scale is 2 after
        // 0.5 s and 1 again after 1 s. A loop count of -1 never ends.
        a.DOScale(2f, 0.5f).SetLoops(2, LoopType.Yoyo);
        var endless = b.DOFade(0f, 0.5f).SetLoops(-1);
        _host.StepSeconds(0.5);
        Assert.Equal(2f, a.LocalScale.X, 2);
        _host.StepSeconds(0.6);
        Assert.Equal(1f, a.LocalScale.X, 3);
        _host.StepSeconds(10);
        Assert.True(endless.IsActive());
    }

    [Fact]
    public void Kill_by_target_can_complete_and_stale_handles_are_harmless()
    {
        var n = new Node("n");
        int done = 0;
        var first = n.DOLocalMoveX(50, 1f).OnComplete(() => done++);
        _host.Step();
        // The result is the number of tweens killed. With complete set, the node jumps to its end
        // value and the callback runs, although one frame of a one second move has passed.
        Assert.Equal(1, n.DOKill(complete: true));
        Assert.Equal(50f, n.LocalPosition.X);
        Assert.Equal(1, done);
        _host.Step();

        var other = new Node("o");
        var second = other.DOLocalMoveX(80, 1f); // may reuse the first tween's pooled slot
        // The old handle must not touch whichever tween now holds its slot, so killing through it
        // leaves the second one running.
        first.Kill();
        Assert.False(first.IsActive());
        Assert.True(second.IsActive());
    }

    [Fact]
    public void Tweens_on_destroyed_nodes_stop_silently_and_ignore_time_scale_when_asked()
    {
        var gone = new Node("gone");
        int done = 0;
        gone.DOLocalMoveX(50, 0.2f).OnComplete(() => done++);
        gone.Destroy();
        var real = new Node("real");
        Time.timeScale = 0;
        // With the time scale at 0 the game clock stands still. SetUpdate(true) puts this tween on
        // real time, so it finishes anyway.
        real.DOLocalMoveX(10, 0.2f).SetUpdate(true);
        int called = 0;
        Tweens.DelayedCall(0.1f, () => called++);
        _host.StepSeconds(0.5);
        Assert.Equal(0, done);
        Assert.Equal(10f, real.LocalPosition.X);
        Assert.Equal(0, called); // game-time delayed call waits for the clock
        Time.timeScale = 1;
        // With the clock running again, 0.2 s is enough for the 0.1 s call. The active count then
        // shows that the tween on the destroyed node is gone too.
        _host.StepSeconds(0.2);
        Assert.Equal(1, called);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Punch_returns_to_the_resting_value_and_colour_tweens_reach_the_end()
    {
        var n = new ImageNode("n");
        n.DOPunchRotation(new Vector3(0, 0, -15), 0.5f, 4, 0.5f);
        n.DOColor(new Rgba(255, 0, 0, 128), 0.3f);
        // At 0.1 s the punch is in mid-swing. By 0.6 s both it (0.5 s) and the colour tween (0.3
        // s) are over.
        _host.StepSeconds(0.1);
        Assert.NotEqual(0f, n.LocalEulerAngles.Z);
        _host.StepSeconds(0.5);
        Assert.Equal(0f, n.LocalEulerAngles.Z, 3);
        Assert.Equal(new Rgba(255, 0, 0, 128), n.Color);
    }

    [Fact]
    public void Starting_and_running_tweens_allocates_nothing_once_the_pool_is_warm()
    {
        var nodes = new Node[50];
        for (int i = 0; i < nodes.Length; i++) nodes[i] = new Node("n" + i);
        // One round starts 100 tweens, two for each node. Twelve frames last 0.2 s, longer than
        // the longest tween with its delay (0.12 s), so the pool has them back before the next
        // round.
        void Round()
        {
            for (int i = 0; i < nodes.Length; i++)
            {
                nodes[i].DOLocalMoveX(i, 0.1f).SetEase(Ease.OutBack).SetDelay(0.02f);
                nodes[i].DOPunchScale(new Vector3(0.1f, 0.1f, 0), 0.1f);
            }
            for (int f = 0; f < 12; f++) _host.Game.Tick(1 / 60.0);
        }
        // The warm-up rounds let the pool grow to its full size before anything is measured. Code
        // added to Round must not allocate, or the zero below fails.
        Round();
        Round();
        Assert.Equal(0, AllocationProbe.Bytes(Round));
        Assert.Equal(0, Tweens.ActiveCount);
    }
}
