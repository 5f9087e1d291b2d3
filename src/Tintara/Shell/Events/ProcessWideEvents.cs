using Tintara.Platform.UI;

namespace Tintara.Shell.Events;

/// <summary>Creates the process-wide bus, scheduler and lifecycle receivers at start-up, each on its own
/// object that survives scene loads. Calling it again adds nothing.</summary>
public static class ProcessWideEvents
{
    public static void EnsureCreated()
    {
        if (Platform.Engine.Current?.FindObjectOfType<EventBusManager>() == null)
        {
            var bus = new Node("EventBusManager");
            bus.AddComponent<EventBusManager>();
            bus.DontDestroyOnLoad();
        }
        if (SchedulerManager.instance == null) new Node("SchedulerManager").AddComponent<SchedulerManager>();
        if (NativeEventManager.instance == null) new Node("NativeEventManager").AddComponent<NativeEventManager>();
        if (MemoryManager.instance == null) new Node("MemoryManager").AddComponent<MemoryManager>();
        if (Platform.Engine.Current?.FindObjectOfType<Tintara.Analytics.AnalyticsFlusher>() == null)
        {
            var flusher = new Node("AnalyticsFlusher");
            flusher.AddComponent<Tintara.Analytics.AnalyticsFlusher>();
            flusher.DontDestroyOnLoad();
        }
    }
}
