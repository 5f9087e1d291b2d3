/*
 * Lets the player pick a wallpaper from a scrolling list and hands the choice to ThemeManager only
 * on apply or back. Create builds the fixed nodes, then Init must run with a
 * BackgroundSelectorData to fill the list, mark the current choice and register the arrow keys.
 * Taps and arrow keys both go through onSelectionClick, which changes currentIndex and redraws the
 * marks. Both ways out end in Close, which runs the caller's callback and pops the screen; CleanUp
 * releases the callback, the keys and the pending scroll.
 */
using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Input;
using Tintara.Platform.Rendering;
using Tintara.Platform.Tweening;
using Tintara.Platform.UI;
using Tintara.Shell.Language;
using Tintara.Shell.Screens;
using Tintara.Shell.Sound;

namespace Tintara.Shell.Themes;

/// <summary>
/// The wallpaper list: item 0 stands for no wallpaper, item k (k ≥ 1) shows wallpaper k − 1. Tapping an item
/// only marks it; back stores the marked one (item 0 as -1), cancel closes without storing.
/// </summary>
public sealed class BackgroundSelectorScreen : Behaviour, IScreen, IHasDefaultButton, UiKit.IOwnsArrowKeys
{
    public static readonly Rgba SelectedTint = new(220, 150, 255, 255);
    /// <summary>
    /// With ItemSpacing this gives the step of 570 from one item to the next, which placement,
    /// content height and scrolling all use; change it here, not in one of them.
    /// </summary>
    public const float ItemHeight = 520f;
    public const float ItemSpacing = 50f;
    public const float ThumbWidth = 292f;

    /// <summary>
    /// Runs parallel to _frames: MakeItem adds to both, and Mark uses one index for the two. Views
    /// are hidden when not needed, not removed.
    /// </summary>
    private readonly List<Node> _items = new();
    private readonly List<ImageNode> _frames = new();
    private readonly ThemePainter _painter = new();
    private ScrollViewNode _list = null!;
    private Tween _scroll;
    private ButtonNode _apply = null!;
    private InputRegistration? _up, _down;

    public Action? OnPop;
    /// <summary>The marked item (stored wallpaper + 1 on opening).</summary>
    public int currentIndex;

    public IReadOnlyList<Node> Items => _items;

    /// <summary>Enter applies the marked wallpaper.</summary>
    public ButtonNode? defaultButton => _apply;
    public ScrollViewNode List => _list;

    public static Node Create(Node parent)
    {
        var root = new Node("BackgroundSelectorScreen", parent) { Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight) };
        root.AddComponent<BackgroundSelectorScreen>().Build(root);
        return root;
    }

    private void Build(Node root)
    {
        _painter.Add(new ImageNode("Background", root) { Size = root.Size, FillsView = true }, ThemeRole.GameBackground);
        ScreenChrome.Header(root, _painter, Lang.T("themes.wallpapers"), OnBtnBack);
        _list = new ScrollViewNode("List", root) { Size = new Vector2(Screen.CanvasWidth, 1400), LocalPosition = new Vector3(0, -10, 0) };
        var cancel = ScreenChrome.WideButton(root, "btnCancel", Lang.T("themes.cancel"), new Vector2(-250, -835), new Rgba(214, 69, 80), 440);
        ScreenChrome.SetIcon(cancel, ScreenChrome.Icon(Art.IconKind.Close), -150);
        cancel.onClick.AddListener(onBtnCancel);
        var apply = ScreenChrome.WideButton(root, "btnApply", Lang.T("themes.apply"), new Vector2(250, -835), ScreenChrome.Accent, 440);
        ScreenChrome.SetIcon(apply, ScreenChrome.Icon(Art.IconKind.Check), -150);
        // Apply and the header's back button share this handler, so leaving by either one stores
        // the choice.
        apply.onClick.AddListener(OnBtnBack);
        _apply = apply;
    }

    /// <summary>
    /// ThemeChanged is a static event: without the matching removal it would keep a closed screen
    /// referenced and restyle it.
    /// </summary>
    protected override void OnEnable() => ThemeManager.ThemeChanged += Restyle;
    protected override void OnDisable() => ThemeManager.ThemeChanged -= Restyle;
    protected override void OnDestroy() => _scroll.Kill();

    public void Init(object? data)
    {
        // Data of another type leaves the screen as it was: no items are built and no keys
        // registered.
        if (data is not BackgroundSelectorData d)
        {
            Log.Error("The passed object is not of expected type");
            return;
        }
        OnPop = d.onPop;
        // Has to come first: Restyle colours the new views, and the clamp below needs at least one
        // item. A stored -1 marks item 0, a stored 4 marks item 5.
        BuildItems();
        Restyle();
        currentIndex = Math.Clamp(ThemeManager.CurrentWallpaperId + 1, 0, _items.Count - 1);
        Mark(currentIndex);
        _list.ScrollOffset = 0;
        _scroll.Kill();
        // Init may run again on the same screen; without this an arrow press would move the mark
        // twice.
        _up?.Dispose();
        _down?.Dispose();
        _up = GameInput.RegisterShortcut(Key.Up, KeyModifiers.None, () => MoveMark(-1), node);
        _down = GameInput.RegisterShortcut(Key.Down, KeyModifiers.None, () => MoveMark(1), node);
        int index = currentIndex;
        _scroll = Tweens.DelayedCall(0.2f, () =>
        {
            // Items 0 and 1 end at 1140, inside the 1400 high list, so no scroll is needed. Item 2
            // gives offset 1140, which leaves the 50 gap above it.
            if (index > 1) _list.ScrollOffset = (ItemHeight + ItemSpacing) * index;
        }).SetTarget(node);
    }

    /// <summary>One item per picture plus item 0 (no picture); missing item views are made like the first.</summary>
    private void BuildItems()
    {
        var pictures = ThemeManager.wallpaperThumbnails;
        int count = pictures.Count + 1;
        while (_items.Count < count) MakeItem(_items.Count);
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            // Views beyond the present count stay hidden for reuse by a later, longer list.
            item.SetActive(i < count);
            if (i >= count) continue;
            var picture = (ImageNode)item.Find("Picture")!;
            picture.Color = Rgba.White; // pictures are shown untinted
            picture.Texture = i == 0 ? null : pictures[i - 1];
            picture.Shape = i == 0 ? ImageShape.RoundedRect : ImageShape.Texture;
            if (i == 0) picture.Color = ThemeManager.CurrentTheme.gameBgColor with { A = 255 };
            ((TextNode)item.Find("Name")!).Text = i == 0 ? Lang.T("themes.noWallpaper") : NameOf(i - 1);
        }
        // The extra spacing leaves a gap below the last item too: 3 items give 3 × 570 + 50 =
        // 1760.
        _list.ContentHeight = count * (ItemHeight + ItemSpacing) + ItemSpacing;
    }

    private static string NameOf(int picture)
    {
        // An index the generator does not know gets a numbered name counted from 1, so picture 4
        // is passed as 5.
        try { string name = WallpaperGenerator.Name(picture); return Lang.Or("wallpaper." + name, name.ToUpperInvariant()); }
        catch (ArgumentOutOfRangeException) { return Lang.F("themes.wallpaper", picture + 1); }
    }

    private void MakeItem(int index)
    {
        var item = new ButtonNode("Item" + index, _list.Content)
        {
            Size = new Vector2(900, ItemHeight), CornerRadius = 44, PressPunch = 0.03f,
            LocalPosition = new Vector3(0, -ItemSpacing - ItemHeight / 2 - index * (ItemHeight + ItemSpacing), 0),
        };
        _painter.Add(item, ThemeRole.Board);
        // "Picture", "Name" and "Mark" are looked up by these names elsewhere in the class, so
        // rename them in both places. BlocksRaycasts is off to let taps reach the item button.
        new ImageNode("Picture", item, ImageShape.Texture)
        {
            Size = new Vector2(ThumbWidth, ItemHeight - 40), LocalPosition = new Vector3(-270, 0, 0), CornerRadius = 24, BlocksRaycasts = false,
        };
        _painter.Add(new TextNode("Name", item, "", 54f)
        {
            Size = new Vector2(460, 80), LocalPosition = new Vector3(160, 30, 0), ShrinkToFit = true,
        }, ThemeRole.Text);
        var mark = new ImageNode("Mark", item, ImageShape.Circle) { Size = new Vector2(90, 90), LocalPosition = new Vector3(160, -80, 0), BlocksRaycasts = false };
        new ImageNode("Icon", mark) { Size = new Vector2(60, 60), Texture = ScreenChrome.Icon(Art.IconKind.Check), BlocksRaycasts = false };
        var frame = new ImageNode("Frame", item, ImageShape.RoundedRectOutline)
        {
            Size = item.Size, CornerRadius = 44, Thickness = 12, BlocksRaycasts = false,
        };
        _items.Add(item);
        _frames.Add(frame);
        int i = index;
        item.onClick.AddListener(() => onSelectionClick(i));
    }

    /// <summary>Marks item <paramref name="index"/>; nothing is stored yet.</summary>
    public void onSelectionClick(int index)
    {
        SoundController.instance?.playClickEffects();
        currentIndex = index;
        Mark(index);
    }

    /// <summary>Arrow keys move the mark and keep it in view.</summary>
    public void MoveMark(int step)
    {
        // Counted from the thumbnails, not from _items, which may hold hidden views.
        int count = ThemeManager.wallpaperThumbnails.Count + 1;
        onSelectionClick(Math.Clamp(currentIndex + step, 0, count - 1));
        float top = currentIndex * (ItemHeight + ItemSpacing);
        // Includes the gaps above and below. Item 2 has top 1140 and bottom 1760, so from offset 0
        // the list moves to 360.
        float bottom = top + ItemHeight + 2 * ItemSpacing;
        if (top < _list.ScrollOffset) _list.ScrollOffset = top;
        else if (bottom > _list.ScrollOffset + _list.Size.Y) _list.ScrollOffset = bottom - _list.Size.Y;
    }

    private void Mark(int index)
    {
        for (int i = 0; i < _frames.Count; i++)
        {
            _frames[i].Color = i == index ? SelectedTint : Rgba.White with { A = 90 };
            var mark = _items[i].Find("Mark")!;
            mark.SetActive(i == index);
            mark.Color = SelectedTint;
        }
    }

    /// <summary>Stores the marked wallpaper (item 0 as none), then closes.</summary>
    public void OnBtnBack()
    {
        SoundController.instance?.playClickEffects();
        // Runs before Close, so the choice has been handed over when the OnPop callback runs.
        ThemeManager.OnWallpaperChanged(currentIndex - 1);
        Close();
    }

    /// <summary>Closes without storing.</summary>
    public void onBtnCancel()
    {
        SoundController.instance?.playClickEffects();
        Close();
    }

    private void Close()
    {
        var pop = OnPop;
        // A failing callback is logged, so the screen is still popped.
        try { pop?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "wallpaper screen pop callback"); }
        ScreensManager.instance?.popScreen(ScreenType.BackgroundSelectorScreen);
    }

    public void CleanUp()
    {
        OnPop = null;
        _scroll.Kill();
        _up?.Dispose();
        _down?.Dispose();
        _up = _down = null;
    }

    private void Restyle()
    {
        _painter.Apply(ThemeManager.CurrentTheme);
        // This picture is not registered with the painter, so it is coloured by hand; before Init
        // there are no items yet.
        if (_items.Count > 0) ((ImageNode)_items[0].Find("Picture")!).Color = ThemeManager.CurrentTheme.gameBgColor with { A = 255 };
    }
}
