/*
 * Drives TutorialFlow without a board: a test builds a flow over an in-memory store, gives Setup a
 * level number and a tube count, then reports taps and pours by hand and reads back the cue, the
 * mask and the state. A full lesson step runs in a fixed order: onMouseDownTube for the source
 * tube, onMouseDownTube for the target, then onTubePour, which moves the state on. The store and
 * the event list are shared by the flows of one test, so a second flow stands for a later level or
 * a new start that finds what the first one saved.
 */
using Xunit;
using Tintara.Platform;
using Tintara.Puzzle.Board;
using Tintara.Puzzle.Tutorial;

namespace Tintara.Tests.Puzzle;

public class TutorialFlowTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the store and the event list
    /// start empty and nothing carries over between tests.
    /// </summary>
    private readonly MemoryKeyValueStore _store = new();
    private readonly List<string> _events = new();

    private TutorialFlow Flow() => new(new PrefsTutorialStore(_store), _events.Add);

    [Fact]
    public void Fresh_player_starts_at_step0_and_logs_the_begin_event_once()
    {
        var flow = Flow();
        Assert.True(flow.Setup(1, 2));
        Assert.Equal(TutorialState.Step0, flow.CurrentState);
        // Step0 is stored as 0, so the default has to be another number: with a default of 0 this
        // would pass even if nothing had been saved.
        Assert.Equal(0, _store.GetInt(TutorialFlow.StateKey, -5));
        Assert.Equal(0, flow.cue.textIndex);
        Assert.Equal(0, flow.cue.handTube);
        Assert.Equal(+1, flow.cue.handSide);
        Assert.Equal(CutoutKind.WholeBoard, flow.cue.mask.kind);
        Assert.Equal(0.5f, flow.cue.mask.centreRaise);

        // The second flow finds the state saved by the first and so is no longer a fresh player;
        // the list must still hold a single entry.
        Flow().Setup(1, 2);
        Assert.Equal(new[] { TutorialFlow.BeginEvent }, _events);
    }

    [Theory]
    [InlineData(0, 1, -1)]   // left tube first: tick and hand onto tube 1, from the left
    [InlineData(1, 0, +1)]   // right tube first: tick and hand onto tube 0, from the right
    public void Level_one_first_tap(int tapped, int target, int side)
    {
        var flow = Flow();
        flow.Setup(1, 2);
        Assert.True(flow.onMouseDownTube(tapped, isFirstTube: true));
        Assert.True(flow.cue.stopHand);
        Assert.Equal(target, flow.cue.tick0);
        Assert.Equal(target, flow.cue.handTube);
        Assert.Equal(side, flow.cue.handSide);
        Assert.Equal(1, flow.cue.textIndex);
    }

    [Fact]
    public void Whole_tutorial_by_playing()
    {
        var flow = Flow();
        flow.Setup(1, 2);
        flow.onMouseDownTube(0, true);
        flow.onMouseDownTube(1, false);
        Assert.True(flow.cue.hideMarkers);
        Assert.Equal(MaskCutout.WholeBoard(0.7f), flow.cue.mask);
        flow.onTubePour();
        Assert.Equal(TutorialState.Step1, flow.CurrentState);
        Assert.Equal(-1, flow.cue.handTube);                 // level 1: nothing more

        // Only the store links the two levels: this flow is given no state by hand and goes on
        // from the Step1 that the level 1 pour left.
        var level2 = Flow();
        level2.Setup(2, 3);
        Assert.Equal(2, level2.cue.textIndex);
        Assert.Equal(MaskCutout.Around(2, 250f, 350f, 0f), level2.mask);
        // Mask and tap permission move together: first tube 2 is open and tube 1 shut, then, with
        // tube 2 picked up, tube 1 opens while tube 0 stays shut.
        Assert.True(level2.isTapAllowed(2));
        Assert.False(level2.isTapAllowed(1));
        Assert.Equal((2, -1), (level2.cue.handTube, level2.cue.handSide));

        level2.onMouseDownTube(2, true);
        Assert.Equal(3, level2.cue.textIndex);
        Assert.Equal((1, 0, 1, +1), (level2.cue.tick0, level2.cue.cross0, level2.cue.handTube, level2.cue.handSide));
        Assert.Equal(MaskCutout.Around(1, 450f, 450f, 0.7f), level2.mask);
        Assert.True(level2.isTapAllowed(1));
        Assert.False(level2.isTapAllowed(0));

        level2.onMouseDownTube(1, false);
        level2.onTubePour();
        Assert.Equal(TutorialState.Step2, level2.CurrentState);
        Assert.Equal((2, -1, 4), (level2.cue.handTube, level2.cue.handSide, level2.cue.textIndex));

        // Level two is [[0,0],[1,1],[0,0,1,1]] with the top segment last. The first pour took the
        // 1s off tube 2, so its 0s now belong on tube 0: the cross moves to tube 1 and the tick to
        // tube 0.
        level2.onMouseDownTube(2, true);
        Assert.Equal((1, 0, 0, +1), (level2.cue.cross0, level2.cue.tick1, level2.cue.handTube, level2.cue.handSide));
        level2.onMouseDownTube(0, false);
        level2.onTubePour();
        Assert.Equal(TutorialState.Phase1Finished, level2.CurrentState);
        Assert.Equal(10, _store.GetInt(TutorialFlow.StateKey));
        Assert.Equal(2, level2.cue.handTube);               // the last pour still points at tube 2
        Assert.False(level2.isActive);
        Assert.False(level2.onMouseDownTube(1, true));
    }

    /// <summary>
    /// In the rows -1 means no marker or no hand. State 1 wants tube 2 as the source, so tapping
    /// tube 1 crosses out 0 and 2 and keeps the hand on 1. In state 2 tube 0 is a usable source,
    /// since tube 2 shows the same colour: 2 is ticked and gets the hand. Tube 5 has no part in the
    /// lesson and gets nothing.
    /// </summary>
    [Theory]
    // state, tapped tube, tick0, tick1, cross0, cross1, hand tube (a wrong source: the hand shows how to put it down)
    [InlineData(1, 1, -1, -1, 0, 2, 1)]
    [InlineData(1, 0, -1, -1, 1, 2, 0)]
    [InlineData(2, 1, -1, -1, 0, 2, 1)]
    [InlineData(2, 0, 2, -1, 1, -1, 2)]
    [InlineData(1, 5, -1, -1, -1, -1, -1)]
    public void Judging_first_taps_on_level_two(int state, int tapped, int tick0, int tick1, int cross0, int cross1, int hand)
    {
        var flow = Flow();
        flow.CurrentState = (TutorialState)state;
        flow.Setup(2, 6);
        flow.onMouseDownTube(tapped, true);
        var c = flow.cue;
        Assert.Equal((tick0, tick1, cross0, cross1, hand), (c.tick0, c.tick1, c.cross0, c.cross1, c.handTube));
    }

    [Fact]
    public void Step3_is_finished_when_met()
    {
        var flow = Flow();
        flow.CurrentState = TutorialState.Step3;
        flow.Setup(2, 3);
        flow.onMouseDownTube(2, true);
        Assert.Equal(TutorialState.Phase1Finished, flow.CurrentState);
        Assert.Equal(10, _store.GetInt(TutorialFlow.StateKey));
    }

    [Fact]
    public void Leaving_during_level_two_restarts_from_step1()
    {
        // The stored 2 is Step2, halfway through level two. The level begins again with its first
        // pour still to be made, so the flow comes up in Step1, even before Setup is called.
        _store.SetInt(TutorialFlow.StateKey, 2);
        var flow = Flow();
        Assert.Equal(TutorialState.Step1, flow.CurrentState);
        Assert.Empty(_events);
    }

    [Fact]
    public void Skip_finishes_the_tutorial_and_later_tutorial_levels_show_nothing()
    {
        var flow = Flow();
        flow.Setup(1, 2);
        flow.onBtnSkipClick();
        Assert.True(flow.cue.hideLayer);
        Assert.Equal(10, _store.GetInt(TutorialFlow.StateKey));
        Assert.Contains(TutorialFlow.SkipEvent, _events);
        Assert.True(flow.isTapAllowed(1));

        var again = Flow();
        Assert.False(again.Setup(2, 3));
        Assert.False(again.cue.showLayer);
    }

    [Fact]
    public void Nothing_shows_from_level_three_whatever_the_state()
    {
        var flow = Flow();
        flow.CurrentState = TutorialState.Step0;
        Assert.False(flow.Setup(3, 5));
        Assert.False(flow.onTubePour());
        Assert.Equal(TutorialState.Step0, flow.CurrentState);
        Assert.True(flow.isTapAllowed(4));
    }

    [Fact]
    public void A_too_small_level_two_points_at_nothing_missing()
    {
        // Step1 points at tube 2, which a board of two tubes (0 and 1) does not have. Setup still
        // accepts the level but leaves the hand at -1 and the mask alone, so no caller is sent to
        // a missing tube.
        var flow = Flow();
        flow.CurrentState = TutorialState.Step1;
        Assert.True(flow.Setup(2, 2));
        Assert.Equal(-1, flow.cue.handTube);
        Assert.False(flow.cue.maskChanged);
    }

    [Fact]
    public void Texts_by_index()
    {
        Assert.True(TutorialTexts.tryGet(4, out var h, out var s));
        Assert.Equal("Awesome!", h);
        Assert.Equal("Pour SAME COLOR water on top of each other", s);
        Assert.False(TutorialTexts.tryGet(5, out _, out _));
    }
}
