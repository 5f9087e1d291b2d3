using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Input;
using Tintara.Platform.Services;
using Tintara.Platform.UI;
using Tintara.Shell.Config;
using Tintara.Shell.Dialogs;
using Tintara.Shell.UiKit;

namespace Tintara.Shell.Screens;

/// <summary>
/// The permanent block screen shown once the player's data was deleted: a message and one button that
/// opens the game's store page (configuration) and quits. While it shows, the screen stack is switched off.
/// </summary>
public sealed class BlockingScreen : Behaviour
{
    public KitText message = null!;
    public KitButton okButton = null!;
    private InputRegistration? _back, _enter;

    /// <summary>Builds the block screen under <paramref name="parent"/>.</summary>
    public static Node Create(Node parent)
    {
        var root = new Node("BlockingScreen", parent) { Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight) };
        var bg = Kit.FullScreenBackground(root);
        bg.BlocksRaycasts = true;
        var panel = Kit.Panel(root, "Box", Kit.DialogWidth, 900f);
        var title = Kit.Title(panel, Texts.PolicyContents.blockedTitle);
        var msg = Kit.Text(panel, "Message", "", Kit.BodyFontSize, UiRole.Body, new Vector2(760f, 460f), new Vector2(0, 20f));
        var ok = Kit.Button(panel, "BtnOk", Texts.PolicyContents.blockedBtn, ButtonColor.Green, Kit.WideButtonSize, new Vector2(0, -330f));
        var screen = root.AddComponent<BlockingScreen>();
        screen.message = msg;
        screen.okButton = ok;
        _ = title;
        ok.onClick.AddListener(screen.onBtnOk);
        Kit.FitDialog(panel);
        return root;
    }

    /// <summary>Puts the block screen up over everything and switches the screen stack off.</summary>
    public void showBlockScreen()
    {
        if (message != null) message.Text = Texts.PolicyContents.noDataText;
        node.LocalPosition = Vector3.Zero;
        var manager = Engine.Current?.Root.FindDeep(ScreensManager.NodeName);
        manager?.SetActive(false);
        node.SetAsLastSibling();
        // the scene below must not hear the keys any more
        _back?.Dispose();
        _enter?.Dispose();
        _back = GameInput.PushBackHandler(static () => { }, node);
        _enter = GameInput.RegisterShortcut(Key.Enter, KeyModifiers.None, () => Engine.Current?.Tap(okButton), node);
    }

    /// <summary>Opens the store page and closes the game.</summary>
    public void onBtnOk()
    {
        UiSound.Click();
        UrlOpener.Open(GameConfig.Current.storePageUrl);
        Application.Quit();
    }

    protected override void OnDestroy()
    {
        _back?.Dispose();
        _enter?.Dispose();
    }
}
