/*
 * Pushes the info, choice, input and loader dialogs onto the fixture's screen stack and works them
 * with simulated taps, keys and typing. The callbacks in each record and the click sound write to
 * one list, so a test sees which of them ran and in what order, while the stack count tells
 * whether the dialog closed. The second class leaves several dialogs open together and measures
 * what their frames allocate.
 */
using Tintara.Platform;
using Tintara.Platform.Input;
using Tintara.Platform.UI;
using Tintara.Shell;
using Tintara.Shell.Dialogs;
using Tintara.Shell.Screens;
using Tintara.Shell.UiKit;
using Tintara.Tests.Shell.Screens;
using Xunit;

namespace Tintara.Tests.Shell.Dialogs;

public sealed class DialogTests : ScreenFixture
{
    /// <summary>
    /// Tests compare the whole list, so an extra or missing call fails as well as a wrong order. It
    /// has to be cleared before a second opening is checked in the same test.
    /// </summary>
    private readonly List<string> _calls = new();

    public DialogTests()
    {
        Start();
        UiSound.clickHandler = () => _calls.Add("click");
    }

    private ChoiceDialogSmallTwoBtns Choice => Screen(ScreenType.ChoiceDialogSmallTwoBtns).GetComponent<ChoiceDialogSmallTwoBtns>()!;
    /// <summary>
    /// Looked up anew at each use. It can be read after the dialog has closed too, which the cancel
    /// test relies on to see the emptied field.
    /// </summary>
    private InputDialogSmall Input => Screen(ScreenType.InputDialogSmall).GetComponent<InputDialogSmall>()!;

    /// <summary>
    /// The number of texts also sets the number of callbacks, while colours are counted apart so
    /// that a test can make the two disagree. Labels count from 1 and the dialog's buttons from 0:
    /// buttons[1] shows "B2" and logs "button2".
    /// </summary>
    private void PushChoice(int texts = 2, int colors = 2)
    {
        M.pushScreen(ScreenType.ChoiceDialogSmallTwoBtns, new ChoiceDialogSmallTwoBtnsData("Title", "Message",
            Enumerable.Range(1, texts).Select(i => "B" + i).ToArray(),
            Enumerable.Repeat(ButtonColor.Red, colors).ToArray(),
            Enumerable.Range(1, texts).Select(i => (Action?)(() => _calls.Add("button" + i))).ToArray(),
            () => _calls.Add("pop")));
    }

    [Fact]
    public void The_info_dialog_shows_its_record_and_its_button_plays_the_click_calls_onPop_and_closes()
    {
        M.pushScreen(ScreenType.InfoDialog, new InfoData("PROFILE", "Body", true, 7, () => _calls.Add("pop")));
        var dialog = Screen(ScreenType.InfoDialog).GetComponent<InfoDialog>()!;
        Assert.Equal("PROFILE", dialog.title!.Text);
        Assert.Equal(VAlign.Bottom, dialog.text.VAlign);
        Assert.Equal(HAlign.Center, dialog.text.HAlign);

        Host.Tap(dialog.okButton);
        Assert.Equal(new[] { "click", "pop" }, _calls);
        Assert.Equal(0, M.stackCount);
    }

    [Fact]
    public void A_choice_button_calls_its_own_callback_but_not_the_pop_callback_and_the_back_key_calls_only_the_pop_callback()
    {
        PushChoice();
        Assert.Equal("B2", Choice.buttons[1].text);
        Assert.Equal(KitButton.ColorOf(ButtonColor.Red), KitButton.ColorOf(Choice.buttons[1].Style!.Value));
        Host.Tap(Choice.buttons[1]);
        Assert.Equal(new[] { "click", "button2" }, _calls);
        Assert.Equal(0, M.stackCount);

        _calls.Clear();
        PushChoice();
        Host.Press(Key.Escape);
        Assert.Equal(new[] { "click", "pop" }, _calls);
        Assert.Equal(0, M.stackCount);
    }

    /// <summary>
    /// The first row breaks both rules, with three texts against two colours, and the message about
    /// too few buttons is expected. The second has two texts, which the dialog can hold, but only
    /// one colour.
    /// </summary>
    [Theory]
    [InlineData(3, 2, ChoiceDialogSmallTwoBtns.NotEnoughButtonsMessage)]
    [InlineData(2, 1, ChoiceDialogSmallTwoBtns.LengthMismatchMessage)]
    public void A_choice_record_that_does_not_fit_shows_no_buttons_and_logs_why(int texts, int colors, string message)
    {
        PushChoice(texts, colors);
        Assert.Contains(message, Logged);
        Assert.All(Choice.buttons, b => Assert.False(b.ActiveSelf));
        // With no button showing, the back key is the way out, so it must still close the dialog.
        Host.Press(Key.Escape);
        Assert.Equal(0, M.stackCount);
    }

    [Fact]
    public void A_callback_may_open_the_same_dialog_again()
    {
        // The callback pushes the very dialog that is closing, so the same screen has to leave the
        // stack and come back with the second record.
        M.pushScreen(ScreenType.InfoDialog, new InfoData("One", "first", false, 4,
            () => M.pushScreen(ScreenType.InfoDialog, new InfoData("Two", "second"))));
        Host.Press(Key.Enter);
        // Checking only after everything has settled shows that the end of the first closing did
        // not hide the second opening.
        Settle();
        Assert.True(M.isOnTop(ScreenType.InfoDialog));
        Assert.Equal(1, M.stackCount);
        Assert.True(Visible(ScreenType.InfoDialog));
        Assert.Equal("second", Screen(ScreenType.InfoDialog).GetComponent<InfoDialog>()!.text.Text);
    }

    [Fact]
    public void Enter_presses_the_first_button_of_the_dialog_on_top()
    {
        int sceneEnters = 0;
        // Stands for a shortcut of the scene below. It must not fire while a dialog takes Enter,
        // and must work again once the stack is empty.
        GameInput.RegisterShortcut(Key.Enter, KeyModifiers.None, () => sceneEnters++);
        PushChoice();
        Host.Press(Key.Enter);
        Assert.Equal(new[] { "click", "button1" }, _calls);
        Assert.Equal(0, sceneEnters);

        Host.Press(Key.Enter);
        Assert.Equal(1, sceneEnters); // the stack is empty again

        _calls.Clear();
        PushChoice();
        Host.Press(Key.Right); // the ring shows on the first button
        Host.Press(Key.Right); // and moves to the second
        Host.Press(Key.Enter);
        Assert.Equal(new[] { "click", "button2" }, _calls);

        _calls.Clear();
        PushChoice(); // each opening starts on the first button again
        Host.Press(Key.Enter);
        Assert.Equal(new[] { "click", "button1" }, _calls);
    }

    private void PushInput(int min, int max, params string[] invalid)
        => M.pushScreen(ScreenType.InputDialogSmall, new InputDialogData("NICKNAME", "Enter Nickname", min, max,
            invalid.ToList(), text => _calls.Add("saved:" + text)));

    /// <summary>
    /// Spaces are left out of the count but kept in the saved text. "a b" counts as 2, so it fails
    /// a minimum of 3 and passes 2; "abc  defgh" has ten characters but counts as 8 and fits 8 to
    /// 8. "Enter Nickname" counts as 13, well within 3 to 25, so only the list of invalid values
    /// refuses it.
    /// </summary>
    [Theory]
    [InlineData("a b", 3, 25, "Minimum 3 characters")]
    [InlineData("abcdef", 1, 5, "Name should not have more than 5 characters")]
    [InlineData("Enter Nickname", 3, 25, "This value is invalid")]
    [InlineData("a b", 2, 25, null)]
    [InlineData("Ann", 3, 25, null)]
    [InlineData("abc  defgh", 8, 8, null)]
    public void Save_checks_the_length_without_spaces_and_the_invalid_values(string typed, int min, int max, string? error)
    {
        PushInput(min, max, "Enter Nickname");
        // Nothing taps the field first: it takes typing as soon as the dialog opens.
        Host.Type(typed);
        Host.Tap(Input.okButton);
        if (error == null)
        {
            Assert.Contains("saved:" + typed, _calls);
            Assert.Equal(0, M.stackCount);
        }
        else
        {
            Assert.Equal(error, Input.errorMessage);
            Assert.DoesNotContain(_calls, c => c.StartsWith("saved:"));
            Assert.True(M.isOnTop(ScreenType.InputDialogSmall));
        }
    }

    [Fact]
    public void The_input_field_takes_typing_backspace_and_paste_and_typing_clears_an_error()
    {
        PushInput(3, 25);
        Host.Type("Al");
        Host.Press(Key.Enter); // saves: too short
        Assert.Equal("Minimum 3 characters", Input.errorMessage);

        // One character goes, leaving "A", and the edit alone clears the error without another
        // save.
        Host.Press(Key.Backspace);
        Assert.Equal("", Input.errorMessage);
        // The pasted line break is dropped, so "A" becomes "Aice", which counts as 4 and passes
        // the minimum of 3.
        Host.Clipboard.SetText("ice\n");
        Host.Press(Key.V, KeyModifiers.Control);
        Assert.Equal("Aice", Input.inputField.Text);

        Host.Press(Key.Enter);
        Assert.Contains("saved:Aice", _calls);
    }

    [Fact]
    public void Cancel_and_the_back_key_close_without_saving_and_the_next_opening_starts_empty()
    {
        PushInput(1, 10);
        Host.Type("Bob");
        Host.Tap(Input.cancelButton);
        Assert.Equal(0, M.stackCount);

        // The last argument is the text the field starts with, and the list of invalid values may
        // be null. Reading exactly "Pre" shows that the cancelled "Bob" is gone.
        M.pushScreen(ScreenType.InputDialogSmall, new InputDialogData("T", "p", 1, 10, null, t => _calls.Add("saved:" + t), "Pre"));
        Assert.Equal("Pre", Input.inputField.Text);
        Host.Press(Key.Escape);
        Assert.Equal(0, M.stackCount);
        Assert.DoesNotContain(_calls, c => c.StartsWith("saved:"));
        Assert.Equal("", Input.inputField.Text);
    }

    [Fact]
    public void The_back_key_on_a_loader_calls_its_pop_callback_and_closes_it()
    {
        M.pushScreen(ScreenType.Loader, new LoaderData(() => _calls.Add("pop")));
        var loader = Screen(ScreenType.Loader).GetComponent<Loader>()!;
        Host.StepSeconds(1.0);
        Assert.True(loader.dots.IsRunning);
        Host.Press(Key.Escape);
        Assert.Equal(new[] { "click", "pop" }, _calls);
        Assert.Equal(0, M.stackCount);
        // Closing has to stop the dots as well, or their animation would run on behind a hidden
        // screen.
        Assert.False(loader.dots.IsRunning);
    }

    /// <summary>
    /// The 0.82 agrees with 16:9 divided by the window's own ratio: (1920/1080) / (2340/1080) =
    /// 1920/2340, about 0.8205, compared to two decimals. A window of exactly 16:9 or a wider one
    /// keeps 1 and is not enlarged.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 0.82f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1600, 1200, 1f)]
    public void The_choice_and_input_boxes_shrink_only_on_windows_taller_than_16_by_9(int width, int height, float scale)
    {
        Host.Game.Resize(width, height);
        PushChoice();
        Assert.Equal(scale, Choice.box.LocalScale.X, 2);
        PushInput(1, 5);
        Host.StepSeconds(1.0);
        Assert.Equal(scale, Input.box.LocalScale.X, 2);
    }
}

public sealed class DialogFrameTests : ScreenFixture
{
    [Fact]
    public void Frames_with_dialogs_and_the_loader_open_allocate_nothing_once_warm()
    {
        Start();
        M.pushScreen(ScreenType.InputDialogSmall, new InputDialogData("T", "placeholder", 1, 9, null, null));
        M.pushScreen(ScreenType.ChoiceDialogSmallTwoBtns, new ChoiceDialogSmallTwoBtnsData("T", "m",
            new[] { "a" }, new[] { ButtonColor.Green }, new Action?[] { null }));
        M.pushScreen(ScreenType.Loader, new LoaderData());
        // The warm-up lets opening animations end and one-time work, such as compiling methods and
        // growing buffers, happen before anything is measured.
        for (int i = 0; i < 400; i++) { Host.Step(); Host.BuildDrawList(); }

        // The lambda is created before the probe is called, so the measured bytes come from the
        // 240 frames, each both stepped and drawn.
        Assert.Equal(0, AllocationProbe.Bytes(() =>
        {
            for (int i = 0; i < 240; i++) { Host.Step(); Host.BuildDrawList(); }
        }));
    }
}
