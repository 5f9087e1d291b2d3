using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Tweening;
using Tintara.Platform.UI;
using Tintara.Shell.UiKit;

namespace Tintara.Shell.Notifications;

/// <summary>
/// A short message over the screen that goes away by itself: <see cref="show(string)"/> fades it in over
/// <see cref="FadeSeconds"/>, it stays for its lifetime (3 s unless given), then fades out and is destroyed.
/// </summary>
public sealed class Notification2 : Behaviour
{
    public const float FadeSeconds = 0.5f;
    public const float DefaultSeconds = 3f;

    public PanelNode panel = null!;
    public KitText text = null!;
    private float _lifetime;
    private bool _shown, _leaving;

    /// <summary>Builds a hidden toast of <paramref name="width"/> × <paramref name="height"/> under <paramref name="parent"/>.</summary>
    public static Notification2 Create(Node parent, float width = 860f, float height = 180f)
    {
        // a passing message: taps (and the keyboard's ring) go through it to the buttons it lies over
        var panel = new PanelNode("Notification", parent) { Size = new Vector2(width, height), CornerRadius = 40f, ShadowOffset = 10f, BlocksRaycasts = false };
        var toast = panel.AddComponent<Notification2>();
        toast.panel = panel;
        toast.text = new KitText("Text", panel, "", 40f, UiRole.Body) { Size = new Vector2(width - 60f, height - 30f), Wrap = true };
        panel.Opacity = 0f;
        return toast;
    }

    public bool isLeaving => _leaving;

    public void show(string message) => show(message, DefaultSeconds);

    public void show(string message, float seconds)
    {
        text.Text = message;
        _lifetime = seconds;
        _shown = true;
        _leaving = false;
        panel.DOKill();
        panel.DOFade(1f, FadeSeconds);
    }

    protected internal override void Update()
    {
        if (!_shown || _leaving) return;
        _lifetime -= Time.unscaledDeltaTime;
        if (_lifetime > 0f) return;
        _leaving = true;
        panel.DOKill();
        panel.DOFade(0f, FadeSeconds).OnComplete(() => Destroy(panel));
    }
}

/// <summary>Shows the current in-app notice as a banner at the top of the screen whenever one is announced.</summary>
public sealed class InAppNoticeBanner : Behaviour
{
    private Action? _onNotice;

    protected override void OnEnable()
    {
        _onNotice ??= Show;
        Events.EventBusManager.subscribe(Events.EvtType.OnNotificationReceived, _onNotice);
    }

    protected override void OnDisable()
    {
        if (_onNotice != null) Events.EventBusManager.unSubscribe(Events.EvtType.OnNotificationReceived, _onNotice);
    }

    /// <summary>The banner on screen, if one is.</summary>
    public Notification2? current { get; private set; }

    private void Show()
    {
        var notice = Globals.CurInAppNotification;
        if (string.IsNullOrEmpty(notice.title) && string.IsNullOrEmpty(notice.message)) return;
        if (current is { IsDestroyed: false }) Destroy(current.panel);
        node.SetAsLastSibling();                     // above the screens pushed since
        current = Notification2.Create(node);
        current.panel.LocalPosition = new Vector3(0f, Screen.CanvasHeight / 2f - 200f, 0f);
        string line = string.IsNullOrEmpty(notice.title) ? notice.message
            : string.IsNullOrEmpty(notice.message) ? notice.title : notice.title + "\n" + notice.message;
        current.show(line, notice.showTime > 0 ? notice.showTime : Notification2.DefaultSeconds);
    }
}
