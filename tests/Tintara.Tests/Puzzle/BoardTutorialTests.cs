/*
 * Follows the tutorial on the real board: what it shows, which taps it lets through and which step
 * it stores. Level one guides a first pour, while level two allows taps only on the tube inside
 * the mask's cut-out. Each test opens a level through the helper, with a stored state where one is
 * needed, then taps or presses keys and compares mask, markers, hand and stored state with the
 * tubes' places. Some taps are made while the cut-out is still shrinking, so the waits between
 * steps are part of the test.
 */
using System.Numerics;
using Tintara.Platform;
using Tintara.Puzzle.Board;
using Tintara.Puzzle.Tutorial;
using Xunit;

namespace Tintara.Tests.Puzzle;

public class BoardTutorialTests
{
    private const string Level1 = "[[1],[1,1,1]]";
    private const string Level2 = "[[2,2,1],[2,2],[1,1,2]]";   // the lesson's first pour goes from tube 2 into tube 1

    /// <summary>
    /// The state is written from the configure callback, which the fixture runs after it has set
    /// the prefs and before the board's first frame, so the tutorial finds it on starting. Without
    /// a stored state the key stays unset.
    /// </summary>
    private static BoardFixture Level(int n, int? storedState = null) => new(n == 1 ? Level1 : Level2, n, configure: core =>
    {
        if (storedState is int s) Tintara.Shell.Globals.prefs.SetInt(TutorialFlow.StateKey, s);
    });

    private static Vector3 Marker(TutorialMarker m) => m.LocalPosition;

    [Fact]
    public void Level_one_shows_the_mask_texts_and_hand_and_judges_the_first_tap()
    {
        using var b = Level(1);
        var t = b.core.tutorialManager;
        Assert.True(t.tutorialCanvas.ActiveInHierarchy);
        Assert.Equal("Let's start!", t.headText.Text);
        Assert.Equal("Tap to pick up the left tube", t.subTextOne.Text);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, b.host.Store.GetInt(TutorialFlow.StateKey, -1));
        Assert.Single(Tintara.Tests.Analytics.StoredLine.OfThisRun(), l => l.Event == TutorialFlow.BeginEvent);
        Assert.Equal(new Vector2(960f, 468f), t.tutorialMask.cutout.Size);
        b.Seconds(1.1);
        Assert.True(t.tutorialMask.filterOn);
        Assert.True(t.handLoopRunning);

        b.Click(1);                                   // the right tube first: the tick and hand go to tube 0
        Assert.Same(b.T(1), b.core.firstSelectedTube);
        Assert.True(t.tickImages[0].ActiveSelf);
        Assert.Equal(b.T(0).orgPos + TutorialManager.tickPos, Marker(t.tickImages[0]));
        Assert.Equal(b.T(0).orgPos, t.handTargetPosition);
        Assert.Equal("Good!", t.headText.Text);

        // Pours the three units of tube 1 onto the one in tube 0. Either order of the two tubes is
        // accepted, though the text asks for the left one.
        b.Click(0);
        b.Settle();
        Assert.Equal((int)TutorialState.Step1, b.host.Store.GetInt(TutorialFlow.StateKey, -1));
    }

    [Fact]
    public void On_level_two_only_the_tube_in_the_cut_out_takes_taps_from_mouse_and_keys()
    {
        using var b = Level(2, storedState: 1);
        var t = b.core.tutorialManager;
        Assert.Equal(new Vector2(250f, 350f), t.tutorialMask.cutout.Size);
        Assert.Equal("Try this one", t.subTextOne.Text);
        // while the cut-out still shrinks, taps are judged against the cut-out it shrinks to
        b.Click(0);
        b.host.Press(Tintara.Platform.Input.Key.D2);  // tube 1 by key: outside the cut-out as well
        // Both taps were refused: the cut-out is closing around tube 2.
        Assert.Null(b.core.firstSelectedTube);
        b.host.Press(Tintara.Platform.Input.Key.D3);  // tube 2 by key: inside
        Assert.Same(b.T(2), b.core.firstSelectedTube);
        Assert.Equal("Pour in same color tube", t.subTextOne.Text);
        Assert.Equal(new Vector2(450f, 450f), t.tutorialMask.cutout.Size);
        // The tick marks tube 1, whose top is a 2 like the one picked up. The cross marks tube 0,
        // whose top is a 1.
        Assert.Equal(b.T(1).orgPos + TutorialManager.tickPos, Marker(t.tickImages[0]));
        Assert.Equal(b.T(0).orgPos + TutorialManager.tickPos, Marker(t.crossImages[0]));
        b.host.Step();
        b.Click(1);                                   // the new cut-out has only begun to shrink
        // The record is there as soon as the destination is tapped, before the pour has ended.
        Assert.Single(b.core.undoMoves);
        Assert.False(t.tickImages[0].ActiveSelf);     // markers go when the destination is chosen
        b.Settle();
        Assert.Equal((int)TutorialState.Step2, b.host.Store.GetInt(TutorialFlow.StateKey, -1));
        Assert.Equal("Pour SAME COLOR water on top of each other", t.subTextOne.Text);
        Assert.Equal(b.T(2).orgPos, t.handTargetPosition);
    }

    [Fact]
    public void R_during_level_two_starts_the_lesson_again_from_its_first_step()
    {
        using var b = Level(2, storedState: 1);
        var t = b.core.tutorialManager;
        // Takes the lesson to its second step, so that the restart has a step to go back from.
        b.Pour(2, 1);
        b.Settle();
        Assert.Equal((int)TutorialState.Step2, b.host.Store.GetInt(TutorialFlow.StateKey, -1));
        b.host.Press(Tintara.Platform.Input.Key.R);
        Assert.Equal((int)TutorialState.Step1, b.host.Store.GetInt(TutorialFlow.StateKey, -1));
        Assert.Equal("Try this one", t.subTextOne.Text);
        Assert.True(t.tutorialMask.isShown);
        Assert.Equal(new Vector2(250f, 350f), t.tutorialMask.cutout.Size);
        Assert.Equal(b.T(2).orgPos, t.tutorialMask.cutout.LocalPosition);
        Assert.Equal(b.T(2).orgPos, t.handTargetPosition);
        b.Click(1);                                   // only the lesson's source takes taps again
        Assert.Null(b.core.firstSelectedTube);
        b.Click(2);
        Assert.Same(b.T(2), b.core.firstSelectedTube);
    }

    [Fact]
    public void An_extra_tube_takes_the_cut_out_markers_and_hand_along_to_the_tubes_new_places()
    {
        using var b = Level(2, storedState: 1);
        b.core.charge = (_, _) => { };
        var t = b.core.tutorialManager;
        b.Click(2);                                   // cut-out around tube 1, tick over tube 1, cross over tube 0
        // Gives the cut-out time to close around tube 1 before the tubes are moved.
        b.Seconds(1.1);
        var before = b.T(1).orgPos;
        Assert.True(b.core.addNewTube(0));
        // Without this check the asserts below could pass on a layout that never changed.
        Assert.NotEqual(before, b.T(1).orgPos);
        // In this step the cut-out sits 70 above the tube's place, whereas around the first source
        // it is centred on the place itself.
        Assert.Equal(b.T(1).orgPos + new Vector3(0f, 70f, 0f), t.tutorialMask.cutout.LocalPosition);
        Assert.Equal(b.T(1).orgPos + TutorialManager.tickPos, Marker(t.tickImages[0]));
        Assert.Equal(b.T(0).orgPos + TutorialManager.tickPos, Marker(t.crossImages[0]));
        Assert.Equal(b.T(1).orgPos, t.handTargetPosition);
        b.Click(1);                                   // the tube under the cut-out takes the tap
        Assert.Single(b.core.undoMoves);
    }

    [Fact]
    public void Skip_ends_the_tutorial_for_good_and_a_later_level_two_shows_nothing()
    {
        // The block closes the first board before the second opens, because both fixtures set and
        // reset the same static Globals.
        using (var b = Level(1))
        {
            var t = b.core.tutorialManager;
            b.host.Tap(t.skipButton);
            Assert.Equal((int)TutorialState.Phase1Finished, b.host.Store.GetInt(TutorialFlow.StateKey, -1));
            Assert.False(t.handLoopRunning);
            // The hand stops at once, but the canvas is only expected to be gone after a short
            // while.
            b.Seconds(0.4);
            Assert.False(t.tutorialCanvas.ActiveInHierarchy);
            b.Click(0);                                   // taps reach the board again
            Assert.Same(b.T(0), b.core.firstSelectedTube);
        }
        // The second board has a host of its own, so the finished state is handed in and not
        // carried over.
        using var again = Level(2, storedState: 10);
        Assert.False(again.core.tutorialManager.tutorialCanvas.ActiveInHierarchy);
        Assert.Equal(-330f, again.T(0).orgPos.X);        // still the tutorial layout
    }

    [Theory]
    [InlineData(3, 0)]
    [InlineData(40, 1)]
    public void Later_levels_show_nothing_of_the_tutorial_whatever_is_stored(int level, int stored)
    {
        // The stored values 0 and 1 are those the two lessons start from. On a later level they
        // must neither show the canvas nor keep a tap from the board.
        using var b = new BoardFixture("[[1,2],[2],[]]", level, configure: _ => Tintara.Shell.Globals.prefs.SetInt(TutorialFlow.StateKey, stored));
        Assert.False(b.core.tutorialManager.tutorialCanvas.ActiveInHierarchy);
        b.Click(0);
        Assert.Same(b.T(0), b.core.firstSelectedTube);
    }
}
