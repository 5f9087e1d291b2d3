/*
 * Tests the event bus and the long-lived managers that ProcessWideEvents creates beside it. Most
 * tests call EnsureCreated first, then publish events or load a scene and look at counters, nodes
 * or captured log lines. Log.Capture is shared static state, so the constructor gives every test a
 * new list.
 */
using Tintara.Platform;
using Tintara.Platform.Headless;
using Tintara.Platform.UI;
using Tintara.Shell.Events;
using Xunit;

namespace Tintara.Tests.Shell.Events;

public sealed class EventBusTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public EventBusTests() => Log.Capture = new List<string>();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Subscribes while enabled and unsubscribes on both disable and destroy, so removing a handler
    /// that is already gone must do no harm.
    /// </summary>
    private sealed class Listener : Behaviour
    {
        public int Heard;
        private void OnMusic() => Heard++;
        protected override void OnEnable() => EventBusManager.subscribe(EvtType.MusicSettingChange, OnMusic);
        protected override void OnDisable() => EventBusManager.unSubscribe(EvtType.MusicSettingChange, OnMusic);
        protected override void OnDestroy() => EventBusManager.unSubscribe(EvtType.MusicSettingChange, OnMusic);
    }

    [Fact]
    public void Publishing_an_event_nobody_subscribed_to_is_silent()
    {
        ProcessWideEvents.EnsureCreated();
        EventBusManager.publishEvent(EvtType.GiftAvailable);
        Assert.DoesNotContain(Log.Capture!, l => l.Contains("EventBusManager"));
    }

    [Fact]
    public void A_component_enabled_disabled_and_enabled_again_hears_each_event_once()
    {
        ProcessWideEvents.EnsureCreated();
        var l = new Node("listener").AddComponent<Listener>();
        // The event published while the node is inactive must be missed and the two after it heard
        // once each, giving 2. A subscription left over from before the disable would push the
        // count higher.
        l.gameObject.SetActive(false);
        EventBusManager.publishEvent(EvtType.MusicSettingChange);
        l.gameObject.SetActive(true);
        EventBusManager.publishEvent(EvtType.MusicSettingChange);
        EventBusManager.publishEvent(EvtType.MusicSettingChange);
        Assert.Equal(2, l.Heard);
        l.gameObject.Destroy();
        // Destroying the node must leave no handler on the bus, or later events would call into a
        // dead component.
        Assert.Equal(0, EventBusManager.ListenerCount(EvtType.MusicSettingChange));
    }

    [Fact]
    public void Without_a_bus_calls_fail_with_the_error_logged_and_unsubscribe_is_silent()
    {
        void Listener() { }
        // No EnsureCreated ran in this test, so there is no bus. Unsubscribing must stay quiet
        // then, while subscribing logs an error and does not throw.
        EventBusManager.unSubscribe(EvtType.ThemeChange, Listener);
        Assert.Empty(Log.Capture!);
        EventBusManager.subscribe(EvtType.ThemeChange, Listener);
        Assert.Contains(Log.Capture!, l => l.Contains("one active EventBusManager"));
    }

    [Fact]
    public void The_bus_and_receivers_survive_scene_loads_and_second_instances_remove_themselves()
    {
        ProcessWideEvents.EnsureCreated();
        // This scene builds nothing, so the managers found after the load must be the ones created
        // before it.
        SceneManager.Register("S", _ => { });
        var second = new Node("another");
        second.AddComponent<SchedulerManager>();
        // The surplus manager takes its whole node with it, and does so already during
        // AddComponent, with no frame step in between.
        Assert.True(second.IsDestroyed);
        var extraMemory = new Node("m2");
        extraMemory.AddComponent<MemoryManager>();
        Assert.True(extraMemory.IsDestroyed);

        SceneManager.LoadScene("S");
        _host.Step();
        foreach (var name in new[] { "EventBusManager", "SchedulerManager", "NativeEventManager", "MemoryManager" })
            Assert.NotNull(_host.Root.Find(name));
        Assert.NotNull(EventBusManager.instance);
    }

    [Fact]
    public void Low_memory_is_logged_by_the_memory_manager()
    {
        ProcessWideEvents.EnsureCreated();
        Application.RaiseLowMemory("low");
        Assert.Contains("Memory Manager RECEIVED LOW MEMORY WARNING!", Log.Capture!);
    }
}
