using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Input;
using Tintara.Platform.Rendering;
using Tintara.Platform.UI;
using Tintara.Shell.Language;
using Tintara.Shell.Screens;
using Tintara.Shell.Sound;

namespace Tintara.Shell.Themes;

/// <summary>
/// The theme list: every theme of the configured list, ordered by id, each drawn in its own colours with a
/// "SELECT" or "IN USE" button; and the way to the wallpaper screen while the wallpaper feature is on.
/// </summary>
public sealed class ThemeSelector : Behaviour, IScreen, IHasDefaultButton, UiKit.IOwnsArrowKeys
{
    public static string InUse => Lang.T("themes.inUse");
    public static string Select => Lang.T("themes.select");
    public const float ItemHeight = 210f;
    public const float ItemSpacing = 36f;

    private readonly List<ThemeItem> _items = new();
    private ScrollViewNode _list = null!;
    private ButtonNode _btnWallpapers = null!;
    private readonly ThemePainter _painter = new();
    private ImageNode _focusRing = null!;
    private InputRegistration? _up, _down;
    private int _focus = -1;

    /// <summary>What runs when the screen closes (the opener's refresh).</summary>
    public Action? OnPop;
    public int winMin;

    public IReadOnlyList<ThemeItem> Items => _items;
    public ButtonNode btnWallpapers => _btnWallpapers;

    /// <summary>Keyboard focus: an item index, or the item count for the wallpapers button; -1 before any arrow key.</summary>
    public int focusIndex => _focus;

    /// <summary>What Enter presses: the focused item's button, or the wallpapers button past the last item.</summary>
    public ButtonNode? defaultButton =>
        _focus >= 0 && _focus < ShownCount ? _items[_focus].button : _focus == ShownCount ? _btnWallpapers : null;

    /// <summary>Makes the screen's nodes under <paramref name="parent"/> (the screen template).</summary>
    public static Node Create(Node parent)
    {
        var root = new Node("ThemeSelector", parent) { Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight) };
        var screen = root.AddComponent<ThemeSelector>();
        screen.Build(root);
        return root;
    }

    private void Build(Node root)
    {
        var bg = new ImageNode("Background", root) { Size = root.Size, FillsView = true };
        _painter.Add(bg, ThemeRole.GameBackground);
        ScreenChrome.Header(root, _painter, Lang.T("themes.title"), OnBtnBack);

        _list = new ScrollViewNode("List", root)
        {
            Size = new Vector2(Screen.CanvasWidth, 1420), LocalPosition = new Vector3(0, -20, 0),
        };

        _focusRing = new ImageNode("FocusRing", _list.Content, ImageShape.RoundedRectOutline)
        {
            Size = new Vector2(950, ItemHeight + 26), CornerRadius = 56, Thickness = 6, BlocksRaycasts = false,
            Color = new Rgba(255, 255, 255, 200),
        };
        _focusRing.SetActive(false);

        _btnWallpapers = ScreenChrome.WideButton(root, "btnWallpapers", Lang.T("themes.wallpapers"), new Vector2(0, -835), ScreenChrome.Accent);
        ScreenChrome.SetIcon(_btnWallpapers, ScreenChrome.Icon(Tintara.Shell.Art.IconKind.Wallpaper), -190);
        _btnWallpapers.onClick.AddListener(onBtnWallpapersClick);
    }

    protected override void OnEnable() => ThemeManager.ThemeChanged += Restyle;
    protected override void OnDisable() => ThemeManager.ThemeChanged -= Restyle;

    public void Init(object? data)
    {
        if (data is not ThemeSelectorData d)
        {
            Log.Error("The passed object is not of expected type");
            return;
        }
        OnPop = d.onPop;
        winMin = d.winMin;
        BuildList();
        _btnWallpapers.SetActive(Globals.isWallpaperFeatureActive);
        Restyle();
        _focus = -1;
        ShowFocus();
        _up?.Dispose();
        _down?.Dispose();
        _up = GameInput.RegisterShortcut(Key.Up, KeyModifiers.None, () => MoveFocus(-1), node);
        _down = GameInput.RegisterShortcut(Key.Down, KeyModifiers.None, () => MoveFocus(1), node);
    }

    private int ShownCount
    {
        get
        {
            int n = 0;
            foreach (var item in _items) if (item.node.ActiveSelf) n++;
            return n;
        }
    }

    /// <summary>Arrow keys walk the list (and on to the wallpapers button while it is shown).</summary>
    public void MoveFocus(int step)
    {
        int last = ShownCount - (_btnWallpapers.ActiveSelf ? 0 : 1);
        _focus = _focus < 0 ? (step > 0 ? 0 : last) : Math.Clamp(_focus + step, 0, last);
        ShowFocus();
    }

    private void ShowFocus()
    {
        bool onItem = _focus >= 0 && _focus < ShownCount;
        _focusRing.SetActive(onItem);
        if (!onItem) return;
        var item = _items[_focus].node;
        _focusRing.LocalPosition = item.LocalPosition;
        _focusRing.SetAsLastSibling();
        float top = -item.LocalPosition.Y - ItemHeight / 2 - ItemSpacing;
        float bottom = -item.LocalPosition.Y + ItemHeight / 2 + ItemSpacing;
        if (top < _list.ScrollOffset) _list.ScrollOffset = top;
        else if (bottom > _list.ScrollOffset + _list.Size.Y) _list.ScrollOffset = bottom - _list.Size.Y;
    }

    /// <summary>One item per theme, ordered by id; item views are reused, missing ones made, surplus ones hidden.</summary>
    private void BuildList()
    {
        var themes = ThemeManager.ThemesById();
        for (int i = _items.Count; i < themes.Count; i++) _items.Add(ThemeItem.Create(_list.Content, this));
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            bool used = i < themes.Count;
            item.node.SetActive(used);
            if (!used) continue;
            item.node.LocalPosition = new Vector3(0, -ItemSpacing / 2 - ItemHeight / 2 - i * (ItemHeight + ItemSpacing), 0);
            item.Show(themes[i]);
        }
        _list.ContentHeight = themes.Count * (ItemHeight + ItemSpacing) + ItemSpacing;
        _list.ScrollOffset = 0;
        RefreshLabels();
    }

    /// <summary>"IN USE" on the current theme, "SELECT" on all others.</summary>
    public void RefreshLabels()
    {
        int current = ThemeManager.CurrentTheme.themeId;
        foreach (var item in _items)
            if (item.node.ActiveSelf) item.SetInUse(item.themeId == current);
    }

    internal void OnItemClicked(ThemeItem item)
    {
        SoundController.instance?.playClickEffects();
        ThemeManager.OnThemeChanged(item.themeId);
        RefreshLabels();
    }

    public void onBtnWallpapersClick()
    {
        SoundController.instance?.playClickEffects();
        ScreensManager.instance?.pushScreen(ScreenType.BackgroundSelectorScreen, new BackgroundSelectorData(null));
    }

    public void OnBtnBack()
    {
        SoundController.instance?.playClickEffects();
        var pop = OnPop;
        try { pop?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "theme screen pop callback"); }
        ScreensManager.instance?.popScreen(ScreenType.ThemeSelector);
    }

    public void CleanUp()
    {
        OnPop = null;
        _up?.Dispose();
        _down?.Dispose();
        _up = _down = null;
    }

    private void Restyle() => _painter.Apply(ThemeManager.CurrentTheme);
}
