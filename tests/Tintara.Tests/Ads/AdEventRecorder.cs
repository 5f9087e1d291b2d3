/*
 * Two listeners that wrap another ad listener, so a test can watch or delay what the network
 * reports. AdEventRecorder notes each event and forwards it at once. HoldingListener turns each
 * event into an action, which it either runs or queues until Release. Both leave the arguments
 * unchanged, so the wrapped listener sees the same calls as without them.
 */
using Tintara.Ads.Network;
using Tintara.Platform;

namespace Tintara.Tests.Ads;

/// <summary>Sits between the house network and the adapter: records each event with the game clock's time,
/// then hands it on.</summary>
public sealed class AdEventRecorder : IAdNetworkListener
{
    private readonly IAdNetworkListener _next;
    /// <summary>
    /// Times come from the game's clock, so gaps between entries can be compared with the seconds a
    /// test has stepped.
    /// </summary>
    public readonly List<(string Event, AdFormat Format, DateTime At)> Events = new();

    public AdEventRecorder(IAdNetworkListener next) => _next = next;

    /// <summary>
    /// Gives a new list in order of arrival; events that come later do not appear in it, so call it
    /// again after stepping.
    /// </summary>
    public List<string> Of(AdFormat format) => Events.Where(e => e.Format == format).Select(e => e.Event).ToList();

    private void Add(string e, AdFormat f) => Events.Add((e, f, Clock.Now));

    /// <summary>
    /// The event is recorded before it is passed on. Should the next listener trigger another event
    /// while handling this one, that event is listed after its cause.
    /// </summary>
    public void OnAdLoaded(AdFormat format, AdInfo info) { Add("loaded", format); _next.OnAdLoaded(format, info); }
    public void OnAdLoadFailed(AdFormat format, string adUnitId, AdError error) { Add("load failed", format); _next.OnAdLoadFailed(format, adUnitId, error); }
    public void OnAdDisplayed(AdFormat format, AdInfo info) { Add("displayed", format); _next.OnAdDisplayed(format, info); }
    public void OnAdDisplayFailed(AdFormat format, AdError error, AdInfo info) { Add("display failed", format); _next.OnAdDisplayFailed(format, error, info); }
    public void OnAdClicked(AdFormat format, AdInfo info) { Add("clicked", format); _next.OnAdClicked(format, info); }
    public void OnAdHidden(AdFormat format, AdInfo info) { Add("hidden", format); _next.OnAdHidden(format, info); }
    /// <summary>
    /// This callback carries no format, so the event is filed under Rewarded.
    /// </summary>
    public void OnAdReceivedReward(AdInfo info) { Add("reward received", AdFormat.Rewarded); _next.OnAdReceivedReward(info); }
    public void OnAdRevenuePaid(AdFormat format, AdInfo info) { Add("revenue paid", format); _next.OnAdRevenuePaid(format, info); }
}

/// <summary>Holds the network's events back while <see cref="Hold"/> is on (a network slow to answer) and hands
/// them on, in their order, on <see cref="Release"/>.</summary>
public sealed class HoldingListener : IAdNetworkListener
{
    private readonly IAdNetworkListener _next;
    private readonly List<Action> _held = new();
    /// <summary>
    /// Holding is on from the start. Setting this to false by hand lets new events through but
    /// leaves the queued ones waiting; only Release delivers them.
    /// </summary>
    public bool Hold = true;

    public HoldingListener(IAdNetworkListener next) => _next = next;

    public void Release()
    {
        // Switched off before the replay: an event raised by a replayed action would otherwise be
        // added to the list during its enumeration, which throws. Such an event is passed on at
        // once, ahead of those still queued.
        Hold = false;
        foreach (var a in _held) a();
        // Emptied so that a second Release does not deliver the same events again.
        _held.Clear();
    }

    private void Pass(Action a)
    {
        if (Hold) _held.Add(a);
        else a();
    }

    public void OnAdLoaded(AdFormat format, AdInfo info) => Pass(() => _next.OnAdLoaded(format, info));
    public void OnAdLoadFailed(AdFormat format, string adUnitId, AdError error) => Pass(() => _next.OnAdLoadFailed(format, adUnitId, error));
    public void OnAdDisplayed(AdFormat format, AdInfo info) => Pass(() => _next.OnAdDisplayed(format, info));
    public void OnAdDisplayFailed(AdFormat format, AdError error, AdInfo info) => Pass(() => _next.OnAdDisplayFailed(format, error, info));
    public void OnAdClicked(AdFormat format, AdInfo info) => Pass(() => _next.OnAdClicked(format, info));
    public void OnAdHidden(AdFormat format, AdInfo info) => Pass(() => _next.OnAdHidden(format, info));
    public void OnAdReceivedReward(AdInfo info) => Pass(() => _next.OnAdReceivedReward(info));
    public void OnAdRevenuePaid(AdFormat format, AdInfo info) => Pass(() => _next.OnAdRevenuePaid(format, info));
}
