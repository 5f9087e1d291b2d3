/*
 * Moves a headless host to the background and back and checks what the native event manager does:
 * it logs, notes the time, closes and opens the user session and publishes ReturnFromBG. The
 * constructor subscribes a counter to that event, and the tests compare the counter, the static
 * Globals and the captured log.
 */
using Tintara.Platform;
using Tintara.Platform.Headless;
using Tintara.Shell;
using Tintara.Shell.Events;
using Xunit;

namespace Tintara.Tests.Shell.Events;

public sealed class NativeEventManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private int _returns;
    private void OnReturn() => _returns++;

    public NativeEventManagerTests()
    {
        Log.Capture = new List<string>();
        // The bus has to exist before the next line, because subscribing without one only logs an
        // error and _returns would stay 0.
        ProcessWideEvents.EnsureCreated();
        EventBusManager.subscribe(EvtType.ReturnFromBG, OnReturn);
    }

    /// <summary>
    /// Globals is static, so the ad block and the background time are put back here, or they would
    /// carry over into later tests.
    /// </summary>
    public void Dispose()
    {
        Globals.blockInterstitialAds = false;
        Globals.appBGDT = default;
        _host.Dispose();
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Coming_back_publishes_ReturnFromBG_only_when_interstitials_are_not_blocked(bool blocked, int expected)
    {
        Globals.blockInterstitialAds = blocked;
        _host.StepSeconds(2);
        _host.GoToBackground();
        Assert.Equal(_host.Now, Globals.appBGDT);
        Assert.Contains(Log.Capture!, l => l.StartsWith("Applicaion goes to background: "));
        _host.ComeToForeground();
        Assert.Equal(expected, _returns);
        Assert.Contains(Log.Capture!, l => l.StartsWith("Application goes to foreground: "));
        // The flag is logged twice, once on leaving and once on returning. Joining a bool to a
        // string gives "True" or "False", so the line must match that spelling.
        Assert.Equal(2, Log.Capture!.Count(l => l == "BlockInterstitialAds: " + blocked));
    }

    [Fact]
    public void Going_away_closes_the_session_and_coming_back_opens_a_fresh_one()
    {
        // first and Globals.userSession are the same object here, so the end time and length
        // written when the app leaves can be read through first even after the global has been
        // replaced.
        var first = Globals.userSession = Tintara.Data.UserSession.Start(_host.Now);
        first.intShow = 3;
        _host.StepSeconds(20);
        _host.GoToBackground();
        Assert.Equal(_host.Now, first.eDt);
        Assert.Equal(20, first.time);
        _host.ComeToForeground();
        Assert.NotSame(first, Globals.userSession);
        // The host's clock doesn't move between leaving and returning, so the new session starts
        // at the same time the old one ended. The 3 set on the old session must not carry over.
        Assert.Equal(_host.Now, Globals.userSession.sDt);
        Assert.Equal(0, Globals.userSession.intShow);
    }

    [Fact]
    public void Focus_changes_without_a_background_change_are_ignored_and_quit_is_logged()
    {
        _host.ComeToForeground(); // already in the foreground
        Assert.Equal(0, _returns);
        Assert.DoesNotContain(Log.Capture!, l => l.StartsWith("Application goes to foreground"));
        _host.Game.QuitRequested();
        Assert.Contains("Applicaion going to be killed", Log.Capture!);
        // The manager only logs the request; it must not hold back the quit.
        Assert.True(_host.Game.WantsQuit);
    }
}
