/*
 * Drives taps, drags, keys, typing and wheel turns through a HeadlessHost and checks which node or
 * handler answers. xUnit builds a new instance of the class for each test, so a test starts with
 * its own host, and Dispose ends it. Nodes made without a parent still receive the host's taps,
 * and a later one lies above an earlier one, so the order of creation matters. TapAt and Drag
 * measure from the centre of a 1080 by 1920 screen with y pointing up.
 */
using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Headless;
using Tintara.Platform.Input;
using Tintara.Platform.UI;
using Xunit;

namespace Tintara.Tests.Platform;

public sealed class InputTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The position is the centre of the button, so it reaches 100 units to either side and 50 up
    /// and down. The tests pick their tap points from these extents.
    /// </summary>
    private static ButtonNode Button(string name, float x, float y) =>
        new(name) { LocalPosition = new(x, y, 0), Size = new(200, 100) };

    [Fact]
    public void Taps_hit_the_topmost_node_and_bubble_to_its_button()
    {
        var below = Button("below", 0, 0);
        var above = Button("above", 50, 0);
        // The label covers its whole parent and blocks raycasts, so it is the node the tap hits.
        // The click counts for "above" only because it travels up from the label.
        var label = new TextNode("label", above, "Go") { Size = new(200, 100), BlocksRaycasts = true };
        _host.TapAt(20, 0); // inside both
        Assert.Equal(0, below.ClickCount);
        Assert.Equal(1, above.ClickCount);
        _ = label;
        // As first sibling "above" now lies under "below", so the same point reaches the other
        // button.
        above.SetAsFirstSibling();
        _host.TapAt(20, 0);
        Assert.Equal(1, below.ClickCount);
    }

    [Fact]
    public void A_drag_beyond_the_threshold_is_no_tap()
    {
        var b = Button("b", 0, 0);
        // Both drags start and end inside the button, which spans -100 to 100, so the distance
        // alone decides. The threshold must lie between 10 and 30 units for both checks to hold.
        _host.Drag(new Vector2(-60, 0), new Vector2(-30, 0)); // 30 units
        Assert.Equal(0, b.ClickCount);
        _host.Drag(new Vector2(-60, 0), new Vector2(-50, 0)); // 10 units
        Assert.Equal(1, b.ClickCount);
    }

    [Fact]
    public void Down_and_up_on_different_targets_and_inactive_or_blocked_buttons_do_not_click()
    {
        var a = Button("a", -300, 0);
        var b = Button("b", 300, 0);
        // The raw pointer calls count from a corner of the screen, not its centre, so 540 and 960
        // are added: the press lands at x 240 on "a" and the release at x 840 on "b".
        _host.Game.PointerDown(540 - 300, 960);
        _host.Game.PointerUp(540 + 300, 960);
        Assert.Equal(0, a.ClickCount + b.ClickCount);

        b.Interactable = false;
        _host.TapAt(300, 0);
        Assert.Equal(0, b.ClickCount);

        var blocker = new ImageNode("blocker") { Size = new(1080, 1920) }; // full-screen blocker on top
        _host.TapAt(-300, 0);
        Assert.Equal(0, a.ClickCount);
        blocker.SetActive(false);
        _host.TapAt(-300, 0);
        Assert.Equal(1, a.ClickCount);
    }

    [Theory]
    [InlineData(true, 0f, 0f, 1, 0)]     // in the cut-out: passes through to the button
    [InlineData(true, 400f, 700f, 0, 0)] // outside with the filter on: swallowed
    [InlineData(false, 0f, 0f, 0, 0)]    // filter off: the mask blocks everything
    public void Mask_filters_taps_by_its_cut_out(bool filter, float x, float y, int buttonClicks, int otherClicks)
    {
        var button = Button("inHole", 0, 0);
        var other = Button("outside", 400, 700);
        // The mask is made last and so lies above both buttons. Its 300 by 300 cut-out is centred
        // on "inHole", while "outside" at (400, 700) is well beyond its radius of 150.
        var mask = new MaskNode("mask") { Hole = MaskHole.Circle, FilterTaps = filter };
        mask.Cutout.Size = new(300, 300);
        _host.TapAt(x, y);
        Assert.Equal(buttonClicks, button.ClickCount);
        Assert.Equal(otherClicks, other.ClickCount);

        // A shift of 4000 takes the mask right off the 1080 wide screen. The tap that was
        // swallowed before now gets through, whatever the filter setting.
        mask.LocalPosition = new(4000, 0, 0); // parked out of view: no dim, no swallowed taps
        _host.TapAt(400, 700);
        Assert.Equal(otherClicks + 1, other.ClickCount);
        Assert.DoesNotContain(_host.BuildDrawList().Items.ToArray(), c => c.Kind == Tintara.Platform.Rendering.DrawKind.DimWithHole);
    }

    [Fact]
    public void Back_key_goes_to_the_newest_live_handler_and_shortcuts_to_the_newest_registration()
    {
        var calls = new List<string>();
        var screen = new Node("screen");
        GameInput.PushBackHandler(() => calls.Add("home"));
        // This handler is tied to a node and counts only while that node is active. The first
        // Escape therefore gives "screen", and after the node is switched off the second falls
        // back to "home", which has no owner.
        GameInput.PushBackHandler(() => calls.Add("screen"), screen);
        GameInput.RegisterShortcut(Key.Enter, KeyModifiers.None, () => calls.Add("play"));
        var dialog = GameInput.RegisterShortcut(Key.Enter, KeyModifiers.None, () => calls.Add("ok"));
        GameInput.RegisterShortcut(Key.Z, KeyModifiers.Control, () => calls.Add("undo"));

        _host.Press(Key.Escape);
        screen.SetActive(false);
        _host.Press(Key.Escape);
        _host.Press(Key.Enter);
        // Disposing the registration removes it and uncovers the older one for the same key, so
        // Enter goes from "ok" back to "play".
        dialog.Dispose();
        _host.Press(Key.Enter);
        // Z without Control matches no registration, so the two presses of Z leave a single
        // "undo".
        _host.Press(Key.Z);
        _host.Press(Key.Z, KeyModifiers.Control);
        Assert.Equal(new[] { "screen", "home", "ok", "play", "undo" }, calls);
    }

    [Fact]
    public void Text_field_takes_typing_editing_keys_and_paste_within_its_limit()
    {
        var field = new InputFieldNode("name") { Size = new(600, 100), MaxLength = 8 };
        int shortcut = 0;
        GameInput.RegisterShortcut(Key.H, KeyModifiers.None, () => shortcut++);
        _host.TapAt(0, 0);
        Assert.True(field.IsFocused);
        // A key press and typed text are separate inputs: Press adds no letter, so the field holds
        // "Hello" and not "hHello". While the field has focus the press must not reach the H
        // shortcut either.
        _host.Press(Key.H); _host.Type("Hello");
        // Left puts the caret between the second "l" and the "o", so Backspace removes that "l".
        // Home then moves it before the "H", which Delete takes away.
        _host.Press(Key.Left); _host.Press(Key.Backspace);   // "Helo"
        _host.Press(Key.Home); _host.Press(Key.Delete);       // "elo"
        _host.Clipboard.SetText("ABCDEFGH\n");
        // Three characters are in the field and the limit is 8, so just the first five of the
        // pasted text fit.
        _host.Press(Key.End); _host.Press(Key.V, KeyModifiers.Control);
        Assert.Equal("eloABCDE", field.Text);
        Assert.Equal(0, shortcut);
        _host.TapAt(0, 800); // elsewhere: focus lost
        Assert.False(field.IsFocused);
        _host.Press(Key.H);
        Assert.Equal(1, shortcut);
    }

    [Fact]
    public void Scroll_view_keeps_only_visible_rows_and_scrolls_by_drag_and_wheel()
    {
        var sv = new ScrollViewNode("list") { Size = new(800, 1000) };
        var bound = new List<int>();
        sv.RowHeight = 200;
        sv.SetRows(50, parent => new ButtonNode("row", parent) { Size = new(780, 180) },
            (row, i) => { row.Name = "row" + i; bound.Add(i); });
        // A viewport 1000 high shows 1000 / 200 = 5 rows, although the list has 50.
        Assert.Equal(5, sv.VisibleRowCount);
        Assert.NotNull(sv.GetRowNode(0));

        // At offset 500 the viewport covers 500 to 1500 of the content. Row 0 ends at 200 and is
        // given back, while row 7 spans 1400 to 1600 and is partly visible.
        _host.Drag(new Vector2(0, -200), new Vector2(0, 300)); // finger up 500: content moves up
        Assert.Equal(500f, sv.ScrollOffset, 1);
        Assert.Null(sv.GetRowNode(0));
        Assert.NotNull(sv.GetRowNode(7));
        // Rows 2 to 7 overlap the viewport, which makes six, so the limit leaves room for one
        // spare. A pool that grew with scrolling would fail here.
        Assert.True(sv.PooledRowCount <= 7);

        _host.Wheel(new Vector2(0, 0), 10); // far up: clamped at the top
        Assert.Equal(0f, sv.ScrollOffset);

        // rows outside the viewport cannot be tapped
        var row0 = (ButtonNode)sv.GetRowNode(0)!;
        // The viewport reaches from -500 to 500, so with the list at its top row 0 lies around y
        // 400.
        _host.TapAt(0, 400);
        Assert.Equal(1, row0.ClickCount);
        // This button spans y -800 to -600, below the viewport's edge at -500. It is put under the
        // list, so a row that took taps beyond that edge would steal the click.
        var below = new ButtonNode("below") { Size = new(1080, 200), LocalPosition = new(0, -700, 0) };
        below.SetAsFirstSibling();
        _host.TapAt(0, -700); // under the list but outside its viewport
        Assert.Equal(1, below.ClickCount);
    }

    [Fact]
    public void Programmatic_tap_uses_the_click_route()
    {
        var b = Button("b", 0, 0);
        var label = new TextNode("label", b, "Play");
        // The tap is aimed at the label but counted by the button above it in the tree. The result
        // tells whether a click was delivered: with the button inactive it is false and the count
        // stays at 1.
        Assert.True(_host.Tap(label));
        b.SetActive(false);
        Assert.False(_host.Tap(label));
        Assert.Equal(1, b.ClickCount);
    }

    /// <summary>
    /// Notes the number of each frame in which Escape reads as newly pressed, so the list shows
    /// both when that happened and how often.
    /// </summary>
    private sealed class KeyWatcher : Behaviour
    {
        public readonly List<int> Frames = new();
        protected internal override void Update() { if (GameInput.GetKeyDown(Key.Escape)) Frames.Add(Time.frameCount); }
    }

    [Fact]
    public void A_key_pressed_between_frames_reads_as_down_during_the_next_frame_only()
    {
        var w = new Node("w").AddComponent<KeyWatcher>();
        _host.Step();
        _host.Press(Key.Escape);
        _host.Step(3);
        // The first Step is frame 1 and the press falls after it. Of the following frames 2, 3 and
        // 4, just frame 2 may see the key as down.
        Assert.Equal(new[] { 2 }, w.Frames);
    }
}
