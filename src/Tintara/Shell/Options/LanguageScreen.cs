using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.UI;
using Tintara.Shell.Dialogs;
using Tintara.Shell.Language;
using Tintara.Shell.Screens;
using Tintara.Shell.UiKit;

namespace Tintara.Shell.Options;

/// <summary>The language picker opened from Settings: one button per shipped language, each in its own
/// name, the one in use in green. Picking another one remembers it and rebuilds the scene in it.</summary>
public sealed class LanguageScreen : Behaviour, IScreen, IHasDefaultButton
{
    public const float RowStep = 128f;

    public PanelNode box = null!;
    public KitText title = null!;
    public readonly List<(string Code, KitButton Button)> buttons = new();
    public KitButton closeButton = null!;
    private Action? _onPop;

    public ButtonNode? defaultButton => FocusNavigator.focusedIn(node) ?? buttons.Find(b => b.Code == Lang.Code).Button;

    public static Node Create(Node parent)
    {
        var root = new Node("LanguageScreen", parent) { Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight) };
        Kit.Backdrop(root);
        float height = Kit.HeaderHeight + Lang.Codes.Length * RowStep + 80f;
        var box = Kit.Panel(root, "Box", Kit.DialogWidth, height);
        var s = root.AddComponent<LanguageScreen>();
        s.box = box;
        s.title = Kit.Title(box, Lang.T("language.title"));
        s.closeButton = Kit.CloseButton(box);
        s.closeButton.onClick.AddListener(s.OnBtnBack);
        float y = height / 2 - Kit.HeaderHeight - 40f - RowStep / 2 + 20f;
        foreach (var code in Lang.Codes)
        {
            string c = code;
            var b = Kit.Button(box, "Btn" + code, Lang.NativeName(code), ButtonColor.Facebook, new Vector2(620f, 108f), new Vector2(0, y));
            b.onClick.AddListener(() => s.pick(c));
            s.buttons.Add((code, b));
            y -= RowStep;
        }
        return root;
    }

    public void Init(object? data)
    {
        _onPop = data is LanguageScreenData d ? d.onPop : null;
        title.Text = Lang.T("language.title");
        foreach (var (code, b) in buttons) b.Style = code == Lang.Code ? ButtonColor.Green : ButtonColor.Facebook;
        Kit.FitDialog(box);
    }

    /// <summary>Uses and remembers <paramref name="code"/>; the scene is loaded again so every screen is built in it.</summary>
    public void pick(string code)
    {
        UiSound.Click();
        bool changed = code != Lang.Code;
        ScreensManager.instance?.popScreen(ScreenType.LanguageScreen);
        if (!changed) return;
        Lang.Choose(Globals.prefs, code);
        SceneManager.LoadScene(SceneManager.CurrentSceneName);
    }

    public void OnBtnBack()
    {
        UiSound.Click();
        var onPop = _onPop;
        ScreensManager.instance?.popScreen(ScreenType.LanguageScreen);
        onPop?.Invoke();
    }

    public void CleanUp() => _onPop = null;
}

/// <summary>What the language picker is opened with.</summary>
public sealed record LanguageScreenData(Action? onPop);
