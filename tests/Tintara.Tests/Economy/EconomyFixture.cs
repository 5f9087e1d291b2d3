/*
 * Gives economy tests a headless shell in a known state: the clock at Noon, a saved profile,
 * registered screens, a sandbox store and a fake rewarded video. The constructor sets all this up
 * before it loads the scene holding the screen stack. Tests then push screens with Open, finish
 * videos with EndVideo and answer purchases with Confirm, which step frames so the outcome can be
 * checked on return. The list of video placements is static and therefore emptied for each new
 * fixture.
 */
using System.Numerics;
using Tintara.Data;
using Tintara.Economy;
using Tintara.Economy.Store;
using Tintara.Platform;
using Tintara.Platform.Store;
using Tintara.Platform.UI;
using Tintara.Puzzle.Screens;
using Tintara.Shell;
using Tintara.Shell.Dialogs;
using Tintara.Shell.Screens;
using Tintara.Tests.Shell.Themes;
using Xunit;

namespace Tintara.Tests.Economy;

/// <summary>A stand-in for the rewarded-video screen: records the placement and ends when the test says so.</summary>
public sealed class FakeVideo : Behaviour, IScreen
{
    public static readonly List<string> placements = new();
    private Action<bool>? _onPop;

    public static Node Create(Node parent)
    {
        var n = new Node("VideoAd", parent) { Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight) };
        n.AddComponent<FakeVideo>();
        return n;
    }

    public void Init(object? data)
    {
        // Data of another type leaves the callback unset and records no placement.
        if (!ScreenRecords.TryTake<VideoAdData>(data, out var rec)) return;
        _onPop = rec.onPop;
        placements.Add(rec.adPlacement);
    }

    /// <summary>The video ends: watched to the end, or closed early.</summary>
    public void End(bool watched)
    {
        // The callback is copied and cleared before the pop, so a second End reports nothing and
        // CleanUp cannot lose the result. It runs after the pop, so that whatever it opens does
        // not land beneath the video.
        var cb = _onPop;
        _onPop = null;
        ScreensManager.instance?.popScreen(ScreenType.VideoAd);
        cb?.Invoke(watched);
    }

    public void OnBtnBack() => End(false);
    public void CleanUp() => _onPop = null;
}

/// <summary>
/// A headless engine with the data layer, a profile, the economy's screens on a bare scene with its screen stack,
/// a stand-in video screen, and a sandbox store in a folder of its own (kept by <see cref="StoreDir"/> so that a
/// second fixture can start on a fresh data folder with the same store).
/// </summary>
public class EconomyFixture : ShellHost
{
    public static readonly DateTime Noon = new(2026, 3, 15, 12, 0, 0, DateTimeKind.Local); // a Sunday
    public readonly string StoreDir;
    private readonly bool _ownsStore;
    /// <summary>
    /// Asked through a lambda, so a test may change it at any time after construction.
    /// </summary>
    public bool videoReady = true;

    public EconomyFixture(string? storeDir = null, int stars = 300, SandboxOutcome outcome = SandboxOutcome.Approve)
    {
        // A folder passed in belongs to the caller, and Dispose leaves it in place.
        _ownsStore = storeDir == null;
        StoreDir = storeDir ?? Path.Combine(Path.GetTempPath(), "tintara-store-" + Guid.NewGuid().ToString("N"));
        Outcome = outcome;
        FakeVideo.placements.Clear();
        // Adds the difference to the present time, which lands on Noon whatever the clock showed
        // before.
        Host.AdvanceClock(Noon - Clock.Now);
        Store.SetDateTime(AppManager.InstallDtKey, Noon.AddDays(-3));
        var p = new UserProfile();
        p.populateDefaultValues();
        p.userId = "u-1";
        p.stars = stars;
        DatabaseManager.instance.SaveUserProfile(p);
        EconomyScreens.Register();
        ScreenCatalog.Register(new ScreenTemplate(ScreenType.VideoAd, FakeVideo.Create, animationOff: true));
        PlayAds.rewardedVideoAvailable = () => videoReady;
        // StoreDir and Outcome are read when the factory runs, so a new Outcome applies to the
        // next store created.
        IAPManager.storeFactory = () => new SandboxStore(StoreDir, Outcome) { Confirm = SandboxStoreSetup.ShowConfirmation };
        SceneManager.Register("Economy", _ =>
        {
            new Node("Canvas") { Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight) };
            ScreensManager.Create();
        });
        SceneManager.LoadScene("Economy");
        Host.Step(2);
    }

    public SandboxOutcome Outcome { get; set; }

    public ScreensManager Screens => ScreensManager.instance!;
    public int Stars => DatabaseManager.instance.GetUserProfile()!.stars;
    public UserProfile Profile => DatabaseManager.instance.GetUserProfile()!;

    /// <summary>
    /// The 1.2 seconds are stepped before the component is looked up; a test working close to a
    /// deadline such as midnight has to count them.
    /// </summary>
    public T Open<T>(ScreenType type, object data) where T : Behaviour
    {
        Screens.pushScreen(type, data);
        Host.StepSeconds(1.2);
        return Screens.getScreen(type)!.GetComponent<T>()!;
    }

    public bool OnTop(ScreenType type) => Screens.isOnTop(type);

    public InfoDialog Info => Screens.getScreen(ScreenType.InfoDialog)!.GetComponent<InfoDialog>()!;

    public void EndVideo(bool watched)
    {
        Screens.getScreen(ScreenType.VideoAd)!.GetComponent<FakeVideo>()!.End(watched);
        Host.Step();
    }

    /// <summary>Answers the sandbox store's confirmation dialog.</summary>
    public void Confirm(bool buy)
    {
        Host.StepSeconds(0.6);
        Assert.True(OnTop(ScreenType.ChoiceDialogSmallTwoBtns), "no store confirmation is shown");
        var dialog = Screens.getScreen(ScreenType.ChoiceDialogSmallTwoBtns)!;
        // Btn1 accepts the purchase and Btn2 declines it.
        Host.Tap(dialog.FindDeep(buy ? "Btn1" : "Btn2") ?? throw new InvalidOperationException("no button"));
        Host.StepSeconds(1);
    }

    public void NextDay(int days = 1) => Host.AdvanceClock(TimeSpan.FromDays(days));

    public override void Dispose()
    {
        AppManager.ResetInstance();
        base.Dispose();
        if (_ownsStore)
        {
            // Deleting a folder that was never created throws DirectoryNotFoundException, which is
            // an IOException, so a test that made no store still ends normally.
            try { Directory.Delete(StoreDir, true); }
            catch (IOException) { }
            // The key directory is removed separately, in its own try, so a failure on the store
            // folder does not leave it behind.
            string keys = SandboxStore.DefaultKeyDirectory(StoreDir);
            try { if (Directory.Exists(keys)) Directory.Delete(keys, true); }
            catch (IOException) { }
        }
    }
}
