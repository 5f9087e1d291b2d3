using System.Buffers;
using Tintara.Platform;

namespace Tintara.Shell.Events;

/// <summary>
/// The publish/subscribe bus of parameterless notifications. All calls are class-level; the bus component
/// must sit on an active object before the first subscription. Listeners are equal when they name the same
/// object and the same method, so a listener built afresh unsubscribes the one built for subscribing.
/// </summary>
public sealed class EventBusManager : Behaviour
{
    private static EventBusManager? s_instance;
    private Dictionary<EvtType, List<Action>>? eventDictionary;

    static EventBusManager() => EngineStatics.Register(() => s_instance = null);

    /// <summary>The bus, found on first use among the loaded objects; null (and an error logged) when there is none.</summary>
    public static EventBusManager? instance
    {
        get
        {
            if (s_instance != null && !s_instance.IsDestroyed) return s_instance;
            s_instance = null;
            var found = FindObjectOfType<EventBusManager>();
            if (found == null)
            {
                Log.Error("There needs to be one active EventBusManager script on a GameObject in your scene.");
                return null;
            }
            s_instance = found;
            found.node.DontDestroyOnLoad();
            found.eventDictionary ??= new Dictionary<EvtType, List<Action>>();
            return s_instance;
        }
    }

    private static bool Exists => s_instance != null && !s_instance.IsDestroyed;

    public static void subscribe(EvtType eventType, Action listener)
    {
        var bus = instance;
        if (bus == null) return;
        if (!bus.eventDictionary!.TryGetValue(eventType, out var list))
        {
            list = new List<Action>();
            bus.eventDictionary[eventType] = list;
        }
        list.Add(listener);
    }

    public static void unSubscribe(EvtType eventType, Action listener)
    {
        if (!Exists) return; // shutting down: the bus is already gone
        if (s_instance!.eventDictionary!.TryGetValue(eventType, out var list)) list.Remove(listener);
    }

    /// <summary>Calls every listener of the type now, in subscription order. A listener that throws is
    /// logged and the others still hear the event.</summary>
    public static void publishEvent(EvtType eventType)
    {
        var bus = instance;
        if (bus == null) return;
        if (!bus.eventDictionary!.TryGetValue(eventType, out var list) || list.Count == 0) return;
        int n = list.Count;
        var snapshot = ArrayPool<Action>.Shared.Rent(n); // listeners may (un)subscribe while we call them
        list.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < n; i++)
            {
                try { snapshot[i](); }
                catch (Exception e) { Log.Exception(e, "listener of " + eventType); }
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, n);
            ArrayPool<Action>.Shared.Return(snapshot);
        }
    }

    /// <summary>Number of listeners of a type (for diagnostics and tests).</summary>
    public static int ListenerCount(EvtType eventType) =>
        Exists && s_instance!.eventDictionary!.TryGetValue(eventType, out var list) ? list.Count : 0;

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }
}
