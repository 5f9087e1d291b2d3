/*
 * Runs sign-in and sign-out for the player behind a dialog card. Init reads the action from its
 * record and either starts the flow at once or waits for the login button. Both flows push the
 * loader, set _waiting and go through AppManager, whose answer comes back in a callback. Sign-in
 * ends in an info dialog that is given close as its callback, while sign-out closes by itself
 * after LogoutWait. All ways out meet in close.
 */
using System.Numerics;
using Tintara.Data;
using Tintara.Platform;
using Tintara.Platform.Tweening;
using Tintara.Platform.UI;
using Tintara.Shell;
using Tintara.Shell.Art;
using Tintara.Shell.Dialogs;
using Tintara.Shell.Screens;
using Tintara.Shell.UiKit;

namespace Tintara.Online.Accounts;

/// <summary>
/// The account screen: signs the player in (at once, or from its button) or out, behind the loader, and
/// shows the welcome or failure dialog. Closing it always tells its listeners false; they read the session.
/// </summary>
public sealed class FBScreen : Behaviour, IScreen, IHasDefaultButton
{
    /// <summary>
    /// How long the loader stays up after the sign-out has answered, before the screen closes.
    /// </summary>
    public const float LogoutWait = 2f;

    public KitText title = null!;
    public KitText message = null!;
    public KitButton loginButton = null!;
    public PanelNode box = null!;
    private Action<bool>? _onPop;
    /// <summary>
    /// True while an answer is awaited; close clears it, so a late answer opens no dialog on a
    /// screen already left.
    /// </summary>
    private bool _waiting;

    /// <summary>
    /// Null when Init starts a flow directly, because the button is then hidden.
    /// </summary>
    public ButtonNode? defaultButton => loginButton.ActiveSelf ? loginButton : null;

    private static ScreensManager? Screens => ScreensManager.instance;

    public static Node Create(Node parent)
    {
        var root = new Node("FBScreen", parent) { Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight) };
        Kit.Backdrop(root);
        var box = Kit.Panel(root, "Box", Kit.DialogWidth, 1000f);
        var s = root.AddComponent<FBScreen>();
        s.box = box;
        s.title = Kit.Title(box);
        s.message = Kit.Text(box, "Message", "", Kit.BodyFontSize, UiRole.Body, new Vector2(780f, 520f), new Vector2(0, 40f));
        s.loginButton = Kit.Button(box, "BtnLogin", Texts.ButtonsTexts.fbLogin, ButtonColor.Facebook, Kit.WideButtonSize, new Vector2(0, -370f), IconKind.Play);
        s.loginButton.onClick.AddListener(s.onBtnLoginClick);
        var close = Kit.CloseButton(box);
        close.onClick.AddListener(s.OnBtnBack);
        return root;
    }

    public void Init(object? data)
    {
        if (!ScreenRecords.TryTake<FBScreenData>(data, out var rec)) return;
        _onPop = rec.onPop;
        title.Text = rec.title ?? "";
        message.Text = rec.message ?? "";
        loginButton.text = Texts.ButtonsTexts.fbLogin;
        // Undoes the left and top alignment that LoginDialogLD sets below, in case the screen is
        // opened again for another action.
        message.HAlign = HAlign.Center;
        message.VAlign = VAlign.Middle;
        loginButton.LocalPosition = new Vector3(0, -370f, 0);
        // opened only to run a sign-in or sign-out (no texts): the card stays away, the loader and dialogs show
        box.SetActive(title.Text.Length > 0 || message.Text.Length > 0);
        Kit.FitDialog(box);
        switch (rec.fbAction)
        {
            case FBAction.Login:
                loginButton.SetActive(false);
                doFacebookLogin();
                break;
            case FBAction.Logout:
                loginButton.SetActive(false);
                doFacebookLogout();
                break;
            case FBAction.LoginDialogLD:
                loginButton.SetActive(true);
                message.HAlign = HAlign.Left;
                message.VAlign = VAlign.Top;
                break;
            default:
                loginButton.SetActive(true);
                break;
        }
    }

    public void onBtnLoginClick()
    {
        UiSound.Click();
        doFacebookLogin();
    }

    public void doFacebookLogin()
    {
        Screens?.pushScreen(ScreenType.Loader, new LoaderData(close));
        // Must be set before the call to linkFacebookUser, which can answer at once, for example
        // without a network; onLoginStatus would otherwise ignore that answer.
        _waiting = true;
        if (!SignIn.Provider.IsAvailable)
        {
            // no account service at all: say so rather than that signing in failed
            Screens?.popScreen(ScreenType.Loader);
            _waiting = false;
            Screens?.pushScreen(ScreenType.InfoDialog, new InfoData(Texts.accountUnavailableTitle, Texts.accountUnavailableMsg, false, 4, close));
            return;
        }
        AppManager.instance.linkFacebookUser(onLoginStatus);
    }

    private void onLoginStatus(int status)
    {
        // The loader goes first, even when the answer is no longer awaited, so that it neither
        // stays behind nor covers the dialog.
        Screens?.popScreen(ScreenType.Loader);
        if (!_waiting) return;
        _waiting = false;
        if (status == Constants.Success)
        {
            // Read only now because a successful sign-in may have replaced the local profile with
            // the server's; without a profile the name line is empty.
            string name = Globals.userProfile?.firstName ?? "";
            Screens?.pushScreen(ScreenType.InfoDialog, new InfoData(Texts.TitlesTexts.welcomeTitle, Texts.welcome + "\n" + name + "\n", false, 4, close));
        }
        else
        {
            Screens?.pushScreen(ScreenType.InfoDialog, new InfoData(Texts.fbLoginFailTitle, Texts.fbLoginFailMsg, true, 7, close));
        }
    }

    public void doFacebookLogout()
    {
        Screens?.pushScreen(ScreenType.Loader, new LoaderData(close));
        _waiting = true;
        // The status is ignored: a refused sign-out, such as one without a network, closes the
        // screen in the same way as a completed one.
        AppManager.instance.FacebookLogout(_ =>
        {
            if (!_waiting) return;
            Tweens.DelayedCall(LogoutWait, () =>
            {
                _waiting = false;
                Screens?.popScreen(ScreenType.Loader);
                // Ties the delayed call to this screen's node.
                close();
            }).SetTarget(node);
        });
    }

    public void OnBtnBack()
    {
        UiSound.Click();
        close();
    }

    private void close()
    {
        _waiting = false;
        // Taken and cleared before the pop, since CleanUp clears it too. The listener runs after
        // the pop and at most once for each Init.
        var onPop = _onPop;
        _onPop = null;
        Screens?.popScreen(ScreenType.FBScreen);
        onPop?.Invoke(false);
    }

    /// <summary>
    /// Forgets the listener without telling it anything; only close does that.
    /// </summary>
    public void CleanUp() => _onPop = null;
}
