/*
 * Tests the scheduler, which visits its list of jobs about once a second and runs those whose
 * interval, counted in passes, is due. The tests register one-shot and repeating jobs, move the
 * host's time forward and then check run counts, order and what is left in the static list.
 * ProcessWideEvents creates the scheduler in the constructor, so passes are already under way when
 * a test adds a job.
 */
using Tintara.Platform;
using Tintara.Platform.Headless;
using Tintara.Shell.Events;
using Xunit;

namespace Tintara.Tests.Shell.Events;

public sealed class SchedulerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public SchedulerTests()
    {
        Log.Capture = new List<string>();
        ProcessWideEvents.EnsureCreated(); // the first pass runs now
    }
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Steps one second at a time and returns how many steps it took, counting from 1. It gives -1
    /// if the condition isn't met within max steps, which then fails the caller's range check.
    /// </summary>
    private int PassesUntil(Func<bool> done, int max = 20)
    {
        for (int pass = 1; pass <= max; pass++)
        {
            _host.StepSeconds(1.0);
            if (done()) return pass;
        }
        return -1;
    }

    [Fact]
    public void A_one_shot_job_registered_between_passes_runs_on_the_4th_or_5th_pass_and_is_then_gone()
    {
        // Half a second puts the registration between two passes, so the time to the first visit
        // is not a full second; hence the range of 4 to 5 below.
        _host.StepSeconds(0.5);
        int runs = 0;
        SchedulerManager.addNewEvent(() => runs++, 4, false);
        // An Action turned into text gives its type name, "System.Action", so the log shows the
        // interval but not which job was added.
        Assert.Contains(Log.Capture!, l => l == "Adding to SchedulerManager: System.Action, interval: 4");
        int pass = PassesUntil(() => runs > 0);
        Assert.InRange(pass, 4, 5);
        // Ten more seconds cover at least two further intervals, so a job that wrongly stayed in
        // the list would run again.
        _host.StepSeconds(10);
        Assert.Equal(1, runs);
        Assert.Empty(SchedulerManager.schedulerEventsList!);
    }

    [Fact]
    public void A_repeating_job_that_throws_never_runs_again_and_others_keep_running()
    {
        int bad = 0, good = 0;
        SchedulerManager.addNewEvent(() => { bad++; throw new InvalidOperationException("no fill"); }, 1, true);
        SchedulerManager.addNewEvent(() => good++, 1, true);
        _host.StepSeconds(6);
        Assert.Equal(1, bad);
        Assert.InRange(good, 4, 6);
        Assert.Contains(Log.Capture!, l => l.StartsWith("exp: ") && l.Contains("no fill"));
        // The one job left is the good one; the job that threw has been taken off the list, not
        // just skipped.
        Assert.Single(SchedulerManager.schedulerEventsList!);
    }

    [Fact]
    public void A_job_that_registers_another_does_not_disturb_the_pass()
    {
        var order = new List<string>();
        SchedulerManager.addNewEvent(() =>
        {
            order.Add("load failed");
            SchedulerManager.addNewEvent(() => order.Add("retry"), 4, false);
        }, 1, false);
        SchedulerManager.addNewEvent(() => order.Add("other"), 1, false);
        // In 1.5 seconds there is one pass. It runs both one-shot jobs in the order they were
        // added, although the first one adds to the list while it is being worked through.
        _host.StepSeconds(1.5);
        Assert.Equal(new[] { "load failed", "other" }, order); // the retry was visited but is not due
        Assert.Single(SchedulerManager.schedulerEventsList!);
        _host.StepSeconds(5);
        Assert.Equal("retry", order[^1]);
        Assert.Empty(SchedulerManager.schedulerEventsList!);
    }

    [Fact]
    public void Time_scale_zero_stops_the_passes()
    {
        int runs = 0;
        SchedulerManager.addNewEvent(() => runs++, 1, true);
        // Passes follow scaled time, so five seconds at scale 0 bring none. The missed passes
        // aren't made up either: 1.1 seconds after the scale returns to 1, the job has run only
        // once.
        Time.timeScale = 0;
        _host.StepSeconds(5);
        Assert.Equal(0, runs);
        Time.timeScale = 1;
        _host.StepSeconds(1.1);
        Assert.Equal(1, runs);
    }
}
