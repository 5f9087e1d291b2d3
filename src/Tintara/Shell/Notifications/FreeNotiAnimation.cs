using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Rendering;
using Tintara.Platform.UI;
using Tintara.Shell.Events;

namespace Tintara.Shell.Notifications;

/// <summary>
/// The "FREE" badge of a video button. While a rewarded video can be offered and its ads can reach the player
/// it wobbles (a short swing of rotation and lift, then a long pause, over and over); otherwise it stands still at
/// its rest rotation and position, and stays visible. It asks again once a second and at once when a video
/// is announced. Nothing is allocated per frame.
/// </summary>
public sealed class FreeNotiAnimation : Behaviour
{
    public const string NodeName = "FreeBadge";
    public const string FreeText = "FREE";
    /// <summary>Seconds between two questions.</summary>
    public const float CheckSeconds = 1f;
    /// <summary>One wobble: <see cref="WobbleSeconds"/> of swinging, then <see cref="PauseSeconds"/> at rest. The
    /// long rest keeps a screen that only shows the badge still most of the time, so it is rarely drawn again.</summary>
    public const float WobbleSeconds = 0.7f, PauseSeconds = 5.3f;
    /// <summary>One wobble and its rest.</summary>
    public const float PeriodSeconds = WobbleSeconds + PauseSeconds;
    /// <summary>How far the badge swings (degrees) and lifts (layout units) at the start of a wobble.</summary>
    public const float SwingDegrees = 14f, LiftUnits = 8f;
    /// <summary>Swings per wobble.</summary>
    public const float Swings = 3f;

    public static readonly Rgba BadgeColour = new(235, 64, 72);

    /// <summary>Where the badge rests.</summary>
    public Vector3 restPosition;
    /// <summary>The badge's rotation at rest (degrees about z).</summary>
    public float restRotation;

    /// <summary>The wobble is running.</summary>
    public bool isAnimating { get; private set; }

    private float _checkLeft, _phase;
    private Action _refresh = null!;

    protected override void Awake()
    {
        restPosition = node.LocalPosition;
        restRotation = node.LocalEulerAngles.Z;
        _refresh = refresh;
    }

    protected override void OnEnable()
    {
        EventBusManager.subscribe(EvtType.VideoAdLoaded, _refresh);
        EventBusManager.subscribe(EvtType.VideoAdExpired, _refresh);
        refresh();
    }

    protected override void OnDisable()
    {
        EventBusManager.unSubscribe(EvtType.VideoAdLoaded, _refresh);
        EventBusManager.unSubscribe(EvtType.VideoAdExpired, _refresh);
        stopAnimation();
    }

    protected override void OnDestroy()
    {
        EventBusManager.unSubscribe(EvtType.VideoAdLoaded, _refresh);
        EventBusManager.unSubscribe(EvtType.VideoAdExpired, _refresh);
    }

    /// <summary>Starts or stops the wobble as a video is or is not on offer.</summary>
    public void refresh()
    {
        _checkLeft = CheckSeconds;
        bool on = AdHooks.RewardedVideoAvailable() && AdHooks.NetworkReachable();
        if (on) startAnimation();
        else stopAnimation();
    }

    private void startAnimation()
    {
        if (isAnimating) return;
        isAnimating = true;
        _phase = 0f;
    }

    private void stopAnimation()
    {
        isAnimating = false;
        _phase = 0f;
        putAtRest();
    }

    private void putAtRest()
    {
        node.LocalPosition = restPosition;
        var e = node.LocalEulerAngles;
        node.LocalEulerAngles = new Vector3(e.X, e.Y, restRotation);
    }

    protected internal override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        _checkLeft -= dt;
        if (_checkLeft <= 0f) refresh();
        if (!isAnimating) return;
        _phase += dt;
        if (_phase >= PeriodSeconds) _phase -= PeriodSeconds;
        if (_phase >= WobbleSeconds)
        {
            if (node.LocalPosition != restPosition || node.LocalEulerAngles.Z != restRotation) putAtRest();
            return;
        }
        // a swing that dies away over the wobble
        float t = _phase / WobbleSeconds;
        float fade = 1f - t;
        float swing = MathF.Sin(t * Swings * 2f * MathF.PI) * fade;
        var e = node.LocalEulerAngles;
        node.LocalEulerAngles = new Vector3(e.X, e.Y, restRotation + SwingDegrees * swing);
        node.LocalPosition = restPosition + new Vector3(0, LiftUnits * MathF.Sin(t * MathF.PI), 0);
    }

    /// <summary>Puts a "FREE" badge <paramref name="height"/> tall at <paramref name="at"/> on a video button.</summary>
    public static FreeNotiAnimation Attach(Node button, Vector2 at, float height = 52f)
    {
        var badge = NotiSpriteChanger.Create(button, NodeName, at, height, BadgeColour, FreeText);
        return badge.node.AddComponent<FreeNotiAnimation>();
    }
}
