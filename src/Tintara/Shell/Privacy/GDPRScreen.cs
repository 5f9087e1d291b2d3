using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Input;
using Tintara.Platform.Services;
using Tintara.Platform.Tweening;
using Tintara.Platform.UI;
using Tintara.Shell.Config;
using Tintara.Shell.Dialogs;
using Tintara.Shell.Art;
using Tintara.Shell.Screens;
using Tintara.Shell.UiKit;

namespace Tintara.Shell.Privacy;

/// <summary>
/// The privacy notice shown once at start-up where privacy rules apply: the notice in a scrolling text,
/// links to the privacy policy and the terms, and Accept, which hands control back to the caller.
/// The back key does nothing here: the notice has to be accepted.
/// </summary>
public sealed class GDPRScreen : Behaviour, IScreen, IHasDefaultButton, UiKit.IOwnsArrowKeys
{
    public const float LinkDelay = 0.2f;

    public PanelNode box = null!;
    public ScrollViewNode scroll = null!;
    public KitText text = null!;
    public KitButton acceptButton = null!;
    public KitButton privacyButton = null!;
    public KitButton termsButton = null!;
    /// <summary>
    /// Carries only the callback of the current opening; Init and CleanUp both empty it.
    /// </summary>
    public readonly UiEvent onAccept = new();
    private InputRegistration? _up, _down;
    /// <summary>How far an arrow key scrolls the notice.</summary>
    public const float ArrowStep = 120f;

    /// <summary>Left / Right / Tab pick Accept, Privacy Policy or Terms for Enter (Accept at each opening).</summary>
    public ButtonFocus focus = null!;

    public ButtonNode? defaultButton => focus.Current;

    public static Node Create(Node parent)
    {
        var root = new Node("GDPRScreen", parent) { Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight) };
        Kit.Backdrop(root);
        var box = Kit.Panel(root, "Box", 940f, 1500f);
        var s = root.AddComponent<GDPRScreen>();
        s.box = box;
        Kit.Title(box, Texts.PolicyContents.newPolicyTitle);

        s.scroll = new ScrollViewNode("Scroll", box)
        {
            Size = new Vector2(800f, 900f),
            LocalPosition = new Vector3(-10f, 95f, 0),
        };
        // The text starts with a width of 790 and no height, so that it can wrap and be measured
        // before its real size is set. The pivot at the top edge makes it grow downward from
        // there.
        s.text = new KitText("Text", s.scroll.Content, Texts.PolicyContents.privacyNoticeText, 42f, UiRole.Body)
        {
            Wrap = true,
            HAlign = HAlign.Left,
            VAlign = VAlign.Top,
            Pivot = new Vector2(0.5f, 1f),
            Size = new Vector2(790f, 0f),
        };
        // The measured height plus 20 serves both the text and the scroll content, so a longer
        // notice needs no change here.
        float h = s.text.TextSize.Height + 20f;
        s.text.Size = new Vector2(790f, h);
        s.scroll.ContentHeight = h;
        new ScrollIndicator("ScrollBar", box, s.scroll) { Size = new Vector2(12f, 880f), LocalPosition = new Vector3(415f, 95f, 0) };

        // Two buttons of 400 placed 430 apart leave a gap of 30 and together span 830, the width
        // of Accept below them.
        s.privacyButton = Kit.Button(box, "BtnPrivacy", Texts.PolicyContents.privacyPolicyBtn, ButtonColor.Facebook, new Vector2(400f, 120f), new Vector2(-215f, -470f));
        s.termsButton = Kit.Button(box, "BtnTerms", Texts.PolicyContents.termsBtn, ButtonColor.Facebook, new Vector2(400f, 120f), new Vector2(215f, -470f));
        s.acceptButton = Kit.Button(box, "BtnAccept", Texts.PolicyContents.acceptBtn, ButtonColor.Green, new Vector2(830f, 140f), new Vector2(0, -630f), IconKind.Check);
        foreach (var b in new[] { s.privacyButton, s.termsButton })
            if (b.label != null) b.label.FontSize = 44f;
        s.focus = new ButtonFocus(root, box);
        s.focus.Add(s.acceptButton);
        s.focus.Add(s.privacyButton);
        s.focus.Add(s.termsButton);
        s.privacyButton.onClick.AddListener(s.onBtnPrivacyPolicyClick);
        s.termsButton.onClick.AddListener(s.onBtnTermsClick);
        s.acceptButton.onClick.AddListener(s.onBtnAcceptClick);
        return root;
    }

    public void Init(object? data)
    {
        // Data without a matching record leaves the screen as it was, with no callback set and no
        // animation started.
        if (!ScreenRecords.TryTake<GDPRScreenData>(data, out var rec)) return;
        // Without this, a second opening would also run the callback of the first when Accept is
        // pressed.
        onAccept.RemoveAllListeners();
        if (rec.acceptBtnCallback != null) onAccept.AddListener(rec.acceptBtnCallback);

        // The fitted scale is kept as the end value of the opening animation, because the box is
        // set to zero scale just below.
        float fitted = Kit.FitDialog(box);
        Tweens.DelayedCall(0.15f, scrollToTop).SetTarget(node);
        // Stops a tween left from an earlier opening, which would otherwise change the box's scale
        // alongside the new one.
        box.DOKill();
        box.LocalScale = Vector3.Zero;
        focus.Begin();
        // the arrow keys read the notice while it is open
        _up?.Dispose();
        _down?.Dispose();
        _up = GameInput.RegisterShortcut(Key.Up, KeyModifiers.None, () => scroll.ScrollOffset -= ArrowStep, node);
        _down = GameInput.RegisterShortcut(Key.Down, KeyModifiers.None, () => scroll.ScrollOffset += ArrowStep, node);
        // Grows the box from zero to its fitted scale, finishing 0.7 s after opening: 0.1 s of
        // delay and 0.6 s of animation.
        box.DOScale(fitted, 0.6f).SetEase(Ease.OutElastic, TransitionManager.overShoot, TransitionManager.period).SetDelay(0.1f);
    }

    private void scrollToTop() => scroll.ScrollOffset = 0f;

    public void onBtnPrivacyPolicyClick()
    {
        UiSound.Click();
        // The address is read when the delay ends, not at the click.
        Tweens.DelayedCall(LinkDelay, () => UrlOpener.Open(GameConfig.Current.privacyPolicyUrl)).SetTarget(node);
    }

    public void onBtnTermsClick()
    {
        UiSound.Click();
        Tweens.DelayedCall(LinkDelay, () => UrlOpener.Open(GameConfig.Current.termsOfServiceUrl)).SetTarget(node);
    }

    public void onBtnAcceptClick()
    {
        UiSound.Click();
        onAccept.Invoke();
    }

    /// <summary>The notice must be accepted: the back key does nothing.</summary>
    public void OnBtnBack() { }

    public void CleanUp()
    {
        // After this, Accept reaches no caller until Init sets a new callback.
        onAccept.RemoveAllListeners();
        focus.End();
        _up?.Dispose();
        _down?.Dispose();
        _up = _down = null;
    }
}
