using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Headless;
using Tintara.Platform.UI;
using Tintara.Shell;
using Tintara.Shell.Screens;

namespace Tintara.Tests.Shell.Screens;

/// <summary>A bare screen that records what the stack does to it; its back key pops it.</summary>
public sealed class FakeScreen : Behaviour, IScreen
{
    public ScreenType type;
    public readonly List<object?> inits = new();
    public int cleanUps, backs;

    public void Init(object? data) => inits.Add(data);
    public void CleanUp() => cleanUps++;
    public void OnBtnBack()
    {
        backs++;
        ScreensManager.instance?.popScreen(type);
    }

    public static Func<Node, Node?> Template(ScreenType type) => parent =>
    {
        var n = new Node(type.ToString(), parent) { Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight) };
        n.AddComponent<FakeScreen>().type = type;
        return n;
    };
}

/// <summary>
/// A headless engine with a scene holding a screen manager and three test screens: two full screens
/// (<see cref="Full"/>, <see cref="OtherFull"/>, the latter destroyed after each pop) and one
/// shown without animation (<see cref="Instant"/>), besides the shell's own dialogs.
/// </summary>
public class ScreenFixture : IDisposable
{
    public const ScreenType Full = ScreenType.Settings;
    public const ScreenType OtherFull = ScreenType.ShopManager;
    public const ScreenType Instant = ScreenType.HelpScreen;

    public readonly HeadlessHost Host = new();
    public readonly List<string> Logged = new();
    public int BannerShows, BannerDestroys;

    public ScreenFixture()
    {
        Log.Capture = Logged;
        Globals.ResetDataState();
        Globals.prefs = Host.Store;
        BannerAdHook.showBanner = () => BannerShows++;
        BannerAdHook.destroyBanner = () => BannerDestroys++;
    }

    /// <summary>Builds the scene's manager (placed screens must exist before).</summary>
    public ScreensManager Start()
    {
        var m = ScreensManager.Create(0f, false,
            new ScreenTemplate(Full, FakeScreen.Template(Full)),
            new ScreenTemplate(OtherFull, FakeScreen.Template(OtherFull), destroyIt: true),
            new ScreenTemplate(Instant, FakeScreen.Template(Instant), animationOff: true));
        Host.Step();
        return m;
    }

    public ScreensManager M => ScreensManager.instance!;

    /// <summary>Lets every running transition finish.</summary>
    public void Settle() => Host.StepSeconds(1.2);

    public Node Screen(ScreenType t) => M.getScreen(t) ?? throw new InvalidOperationException(t + " does not exist");

    public FakeScreen Fake(ScreenType t) => Screen(t).GetComponent<FakeScreen>()!;

    public bool Visible(ScreenType t) => M.getScreen(t) is { } n && n.LocalPosition.X == 0f && n.LocalScale.X > 0.99f;

    public bool Parked(ScreenType t) => M.getScreen(t) is { } n && n.LocalPosition.X == M.offScreenXPos;

    public virtual void Dispose()
    {
        Host.Dispose();
        Globals.ResetDataState();
    }
}
