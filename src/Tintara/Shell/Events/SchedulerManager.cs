using System.Collections;
using System.Globalization;
using Tintara.Platform;

namespace Tintara.Shell.Events;

/// <summary>One registered job of the scheduler.</summary>
public sealed class SchedulerEvents
{
    public Action action = null!;
    /// <summary>Seconds between runs.</summary>
    public double intervalInSec;
    /// <summary>Time of registration, then of the last run (device local clock).</summary>
    public DateTime secCount;
    public bool repeat;
    /// <summary>Marked for removal at the end of the current pass.</summary>
    public bool removeIt;
}

/// <summary>
/// A once-a-second loop that runs registered jobs after their interval, once or repeatedly. A pass runs when
/// the scheduler starts and then after every second of game time (so it stands still while the time scale
/// is 0); the jobs' times are read from the device clock.
/// </summary>
public sealed class SchedulerManager : Behaviour
{
    private static SchedulerManager? s_instance;

    /// <summary>The jobs, in registration order (process-wide).</summary>
    public static List<SchedulerEvents>? schedulerEventsList;

    private static readonly Predicate<SchedulerEvents> s_marked = j => j.removeIt;
    private readonly WaitForSeconds _oneSecond = new(1f);

    static SchedulerManager() => EngineStatics.Register(() => { s_instance = null; schedulerEventsList = null; });

    public static SchedulerManager? instance => s_instance != null && !s_instance.IsDestroyed ? s_instance : null;

    protected override void Awake()
    {
        if (!ProcessWide.Claim(ref s_instance, this, "SchedulerManager")) return;
        schedulerEventsList ??= new List<SchedulerEvents>();
        StartCoroutine(PassLoop());
    }

    /// <summary>Registers a job; there is no way to cancel it (a one-shot job removes itself after its run).</summary>
    public static void addNewEvent(Action action, double interval, bool repeatIt)
    {
        Log.Info("Adding to SchedulerManager: " + action.GetType().FullName + ", interval: " + interval.ToString(CultureInfo.InvariantCulture));
        (schedulerEventsList ??= new List<SchedulerEvents>()).Add(new SchedulerEvents
        {
            action = action,
            intervalInSec = interval,
            secCount = Clock.Now,
            repeat = repeatIt,
            removeIt = false,
        });
    }

    private IEnumerator PassLoop()
    {
        while (true)
        {
            RunPass();
            yield return _oneSecond;
        }
    }

    /// <summary>One pass over the jobs. Jobs added by a job during the pass are visited in the same pass.</summary>
    internal static void RunPass()
    {
        var list = schedulerEventsList;
        if (list == null) return;
        for (int i = 0; i < list.Count; i++)
        {
            var job = list[i];
            if (job.secCount.AddSeconds(job.intervalInSec) > Clock.Now) continue;
            try { job.action(); }
            catch (Exception e)
            {
                Log.Info("exp: " + e.Message);
                job.repeat = false;
            }
            job.secCount = Clock.Now;
            if (!job.repeat) job.removeIt = true;
        }
        if (list.Count > 0) list.RemoveAll(s_marked);
    }

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }
}
