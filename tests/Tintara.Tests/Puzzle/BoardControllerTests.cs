/*
 * Plays the real board frame by frame in a headless host and checks model, views, sounds and
 * events at chosen moments. BoardFixture runs its configure callback before the first host step
 * sets the level up; the two layout tests build the host themselves. Two taps make a pour, Seconds
 * or host.Step advances time in sixtieths of a second, and Settle runs on until no pour is left.
 * The expected times follow one timeline: streaming starts at 0.72 s, each segment takes 0.64 s,
 * and 0.48 s more bring the source back.
 */
using System.Numerics;
using Tintara.Platform;
using Tintara.Puzzle.Layout;
using Tintara.Puzzle.Model;
using Xunit;

namespace Tintara.Tests.Puzzle;

public class BoardControllerTests
{
    [Fact]
    public void A_legal_pour_moves_the_top_run_and_changes_the_model_at_its_moments()
    {
        using var b = new BoardFixture("[[1,2,2],[2],[]]");
        // The top of a tube is the end of its list, so the run to move is the two 2s, and the pour
        // lasts 0.72 + 2 × 0.64 + 0.48 = 2.48 s.
        b.Pour(0, 1);
        // the destination holds the moving segments at once, not yet grown, and is locked
        Assert.Equal(new[] { 2, 2, 2 }, BoardFixture.Colours(b.T(1)));
        Assert.Equal(0f, b.T(1).currentLiquidsList[2].heightScale);
        Assert.True(b.T(1).isTubeLocked());
        // The source model keeps each segment until it has streamed out, so for a while the two
        // tubes hold 3 + 3 segments although the level has only four.
        Assert.Equal(3, b.T(0).count);
        Assert.Equal(BoardLayout.ParkPosition, b.V(0).LocalPosition); // the animation tube stands in for the source
        Assert.Equal(new Tintara.Puzzle.Rules.undoDef(0, 1, 2), b.core.undoMoves[^1]);
        Assert.True(b.core.inputsEnabled);

        b.Seconds(1.30);
        Assert.Equal(3, b.T(0).count);
        b.Seconds(0.10);                      // 1.40 s: the first segment has streamed (at 0.72 + 0.64)
        Assert.Equal(2, b.T(0).count);
        Assert.True(b.T(1).isTubeLocked());
        b.Seconds(0.58);                      // 1.98 s
        Assert.Equal(2, b.T(0).count);
        b.Seconds(0.07);                      // 2.05 s: the second has streamed and the lock is gone
        Assert.Equal(new[] { 1 }, BoardFixture.Colours(b.T(0)));
        Assert.False(b.T(1).isTubeLocked());
        // The lock ends with the stream, not with the pour: the destination is free again while
        // the source is still parked.
        Assert.True(b.core.pourAnimController.isAnyAnimRunning());
        Assert.Equal(BoardLayout.ParkPosition, b.V(0).LocalPosition);
        b.Seconds(0.50);                      // 2.55 s: finished (2.48 s), source back in its place
        Assert.False(b.core.pourAnimController.isAnyAnimRunning());
        Assert.Equal(b.T(0).orgPos, b.V(0).LocalPosition);
        Assert.All(b.T(1).currentLiquidsList, l => Assert.Equal(1f, l.heightScale, 3));
    }

    /// <summary>
    /// The length is 1.20 s plus 0.64 s for each segment moved, so 1 gives 1.84 s and 4 give 3.76
    /// s. The checks bracket that end, 0.06 s before it and 0.04 s after it.
    /// </summary>
    [Theory]
    [InlineData("[[2,1],[]]", 1, 1.84)]
    [InlineData("[[1,1,1,1],[]]", 4, 3.76)]
    public void A_pour_lasts_its_timeline(string level, int moved, double seconds)
    {
        using var b = new BoardFixture(level);
        b.Pour(0, 1);
        Assert.Equal(moved, b.core.undoMoves[^1].colorCount);
        b.Seconds(seconds - 0.06);
        Assert.True(b.core.pourAnimController.isAnyAnimRunning());
        b.Seconds(0.1);
        Assert.False(b.core.pourAnimController.isAnyAnimRunning());
        Assert.Equal(moved, b.T(1).count);
    }

    [Fact]
    public void A_full_source_tilts_from_65_to_75_degrees_mirrored_over_a_right_hand_destination()
    {
        // Only the single 1 on top moves, so streaming lasts from 0.72 s to 1.36 s. The samples at
        // 0.75 s and 1.33 s fall just inside both ends, where the tilt is near 65 and near 75
        // degrees.
        using var b = new BoardFixture("[[2,2,2,1],[1]]");        // tube 1 stands right of the middle
        b.Pour(0, 1);
        var anim = b.core.pourAnimController.colorPourAnimObjsList[0];
        b.Seconds(0.75);
        Assert.Equal(-180f, anim.currentAnimTube.rotation.Y);
        Assert.InRange(anim.currentAnimTube.rotation.Z, 64.5f, 67f);
        b.Seconds(0.58);
        Assert.InRange(anim.currentAnimTube.rotation.Z, 74f, 75.01f);
        // mirrored, the body swings towards the board's middle: the closed end stands left of the lip
        var closedEnd = anim.currentAnimTube.TransformPoint(new System.Numerics.Vector2(40f, -268f));
        var lip = anim.currentAnimTube.TransformPoint(System.Numerics.Vector2.Zero);
        Assert.True(closedEnd.X < lip.X);
    }

    [Fact]
    public void Stream_and_surface_pictures_step_every_0_096_seconds()
    {
        // Streaming starts at 0.72 s. After 0.113 s of it one change of 0.096 s has passed, and
        // after 0.213 s two have (2 × 0.096 = 0.192).
        using var b = new BoardFixture("[[1],[]]");
        b.Pour(0, 1);
        var anim = b.core.pourAnimController.colorPourAnimObjsList[0];
        b.host.Step(44);                       // 0.733 s: streaming for 0.013 s
        Assert.Equal(0, anim.pourSpritesCounter);
        b.host.Step(6);                        // 0.833 s: one frame on
        Assert.Equal(1, anim.pourSpritesCounter);
        Assert.Equal(1, b.V(1).streamFrame);
        b.host.Step(6);                        // 0.933 s: two frames on
        Assert.Equal(2, anim.colorSpritesCounter);
    }

    [Theory]
    [InlineData("[[1,2],[3,4],[]]", 0, 1)]          // a different top colour
    [InlineData("[[1,2],[2,2,2,2],[]]", 0, 1)]      // a full destination
    [InlineData("[[],[2],[]]", 0, 1)]               // an empty source
    public void An_illegal_pour_wobbles_the_target_and_changes_nothing(string level, int from, int to)
    {
        using var b = new BoardFixture(level);
        // ToArray reads the colours now; left as a lazy query, both sides of the later comparison
        // would read the board after the taps.
        var before = b.tubes.Select(BoardFixture.Colours).ToArray();
        b.Pour(from, to);
        b.Seconds(0.1);
        Assert.NotEqual(0f, b.V(to).LocalEulerAngles.Z);
        Assert.Equal(1, b.sounds.wrong);
        b.Seconds(0.5);
        Assert.Equal(0f, b.V(to).LocalEulerAngles.Z, 3);
        Assert.Equal(before, b.tubes.Select(BoardFixture.Colours).ToArray());
        Assert.Empty(b.core.undoMoves);
        Assert.Null(b.core.firstSelectedTube);
        Assert.True(b.core.inputsEnabled);
        Assert.Equal(b.T(from).orgPos, b.V(from).LocalPosition);
        Assert.False(b.core.pourAnimController.isAnyAnimRunning());
    }

    [Fact]
    public void Tapping_the_lifted_source_again_puts_it_back_and_pours_nothing()
    {
        using var b = new BoardFixture("[[1,2],[2],[]]");
        b.Click(0);
        b.Seconds(0.2);
        Assert.Equal(b.T(0).orgPos.Y + 70f, b.V(0).LocalPosition.Y, 2);
        b.Click(0);
        Assert.Equal(b.T(0).orgPos, b.V(0).LocalPosition);
        Assert.Null(b.core.firstSelectedTube);
        Assert.Empty(b.core.undoMoves);
        Assert.Equal(2, b.sounds.select);
    }

    [Fact]
    public void A_pour_takes_over_from_the_lifted_source_and_comes_back_to_its_resting_place()
    {
        using var b = new BoardFixture("[[1,2],[2],[]]");
        b.Click(0);
        b.Seconds(0.2);
        // Read before the second tap, because that tap parks the source's view; the animation tube
        // must start from where the lifted view stood, not from orgPos.
        var lifted = b.V(0).LocalPosition;
        b.Click(1);
        var anim = b.core.pourAnimController.colorPourAnimObjsList[0];
        var m = anim.endPosYMulti;
        var start = new Vector3(lifted.X + Tintara.Puzzle.Animation.PourTables.SideOffsetX * m, lifted.Y + Tintara.Puzzle.Animation.PourTables.StartOffsetY, 0f);
        Assert.Equal(start, anim.currentAnimTube.LocalPosition);
        b.Settle();
        Assert.Equal(b.T(0).orgPos, b.V(0).LocalPosition);
    }

    [Fact]
    public void Input_switched_off_comes_back_after_four_seconds_when_nobody_switches_it_on()
    {
        using var b = new BoardFixture("[[1,2],[2],[]]");
        // Nothing in this test switches input on again, so only the failsafe can. The checks at
        // 3.9 s and 4.1 s bracket its four seconds.
        b.core.disableInputs();
        Assert.Equal(1, b.disabled);
        Assert.True(b.core.isFailsafeCoroutineRunning);
        b.Click(0);
        Assert.Null(b.core.firstSelectedTube);   // taps are ignored meanwhile
        b.Seconds(3.9);
        Assert.False(b.core.inputsEnabled);
        b.Seconds(0.2);
        Assert.True(b.core.inputsEnabled);
        Assert.False(b.core.isFailsafeCoroutineRunning);
        Assert.Equal(1, b.enabled);
    }

    [Fact]
    public void The_solved_board_is_reported_once_after_the_last_of_two_close_pours()
    {
        using var b = new BoardFixture("[[1,1,1],[1],[2,2,2],[2]]");
        // The second pour starts six steps, 0.1 s, after the first and so ends at 1.94 s. The
        // report has to wait for it, even though the first pour is over at 1.84 s.
        b.Pour(1, 0);
        b.host.Step(6);
        b.Pour(3, 2);
        b.Seconds(1.80);                          // 1.9 s: the first has ended (1.84 s), the second still runs
        Assert.True(b.core.pourAnimController.isAnyAnimRunning());
        Assert.Equal(0, b.solved);
        b.Settle();
        Assert.Equal(1, b.solved);
        Assert.True(b.core.levelCompleted);
        b.Pour(0, 1);                             // further pours never report again
        b.Settle();
        Assert.Equal(1, b.solved);
    }

    [Fact]
    public void A_board_solved_at_the_start_is_reported_only_when_a_pour_ends()
    {
        // Completion is checked when a pour ends, not at set-up, so moving the single 2 to the
        // empty tube is what brings the report.
        using var b = new BoardFixture("[[1,1,1,1],[2],[]]");
        b.Seconds(1);
        Assert.Equal(0, b.solved);
        b.Pour(1, 2);
        b.Settle();
        Assert.Equal(1, b.solved);
    }

    [Fact]
    public void The_pour_is_cleaned_up_before_the_solved_board_is_reported()
    {
        bool sourceBack = false, tubeParked = false;
        BoardFixture? fixture = null;
        // The handler captures the separate variable fixture because b cannot be used in its own
        // initializer; by the time a pour ends during Settle, fixture is set. Both flags start as
        // false, so the test also fails when the event never comes.
        using var b = fixture = new BoardFixture("[[1,1,1,1],[2],[]]", configure: core => core.LevelSolved += () =>
        {
            sourceBack = fixture!.V(1).LocalPosition == fixture.T(1).orgPos;
            tubeParked = !core.pourAnimController.colorPourAnimObjsList[0].currentAnimTube.ActiveSelf;
        });
        b.Pour(1, 2);
        b.Settle();
        Assert.True(sourceBack);
        Assert.True(tubeParked);
    }

    [Fact]
    public void A_solved_tube_celebrates_once_when_the_pour_into_it_has_ended()
    {
        using var b = new BoardFixture("[[1,1,1],[1],[2,2,2,2],[]]");
        Assert.False(b.V(2).confetti.isPlaying);   // solved from the start: nothing yet
        // The fourth 1 has streamed into tube 0 by 1.36 s, but at 1.7 s the confetti must still
        // wait for the end of the pour at 1.84 s.
        b.Pour(1, 0);
        b.Seconds(1.7);
        Assert.False(b.V(0).confetti.isPlaying);
        b.Settle();
        Assert.True(b.V(0).confetti.isPlaying);
        Assert.Equal(1, b.sounds.tubeFill);
        b.Seconds(3.6);
        Assert.False(b.V(0).confetti.isPlaying);
    }

    [Fact]
    public void Two_pours_into_one_tube_come_from_opposite_sides_and_both_segments_grow_fully()
    {
        using var b = new BoardFixture("[[1],[1],[]]");          // tube 2 stands right of the middle
        b.Pour(0, 2);
        // At 0.8 s the first pour is streaming, so the second finds tube 2 locked and must still
        // be accepted. It gets its own animation object and the other side, 0 degrees instead of
        // -180.
        b.Seconds(0.8);
        b.Pour(1, 2);
        var pool = b.core.pourAnimController.colorPourAnimObjsList;
        Assert.Equal(2, pool.Count);
        Assert.Equal(-180f, pool[0].tubeYAngle);
        Assert.Equal(0f, pool[1].tubeYAngle);
        Assert.Equal(2, b.T(2).noOfAnimCount);
        b.Settle();
        Assert.Equal(new[] { 1, 1 }, BoardFixture.Colours(b.T(2)));
        Assert.All(b.T(2).currentLiquidsList, l => Assert.Equal(1f, l.heightScale, 3));
        Assert.False(b.T(2).isAlreadyPouring());
    }

    [Fact]
    public void The_pools_grow_by_one_only_when_all_pours_are_busy_and_never_during_later_play()
    {
        using var b = new BoardFixture("[[1],[2],[3],[],[],[]]");
        b.Pour(0, 3);
        b.Pour(1, 4);
        b.Pour(2, 5);
        Assert.Equal(3, b.core.pourAnimController.colorPourAnimObjsList.Count);
        b.Settle();
        // The sizes are taken once three pours have overlapped, the peak of this test. The later
        // rounds run three at a time too, so they must get by with the objects that exist.
        int views = b.core.tubeViewCount;
        int nodes = CountNodes(b.host.Root);
        for (int round = 0; round < 3; round++)
        {
            b.Pour(3, 0); b.Pour(4, 1); b.Pour(5, 2);
            b.Settle();
            b.Pour(0, 3); b.Pour(1, 4); b.Pour(2, 5);
            b.Settle();
        }
        Assert.Equal(3, b.core.pourAnimController.colorPourAnimObjsList.Count);
        Assert.Equal(views, b.core.tubeViewCount);
        Assert.Equal(nodes, CountNodes(b.host.Root));
    }

    [Fact]
    public void Frames_of_play_with_pours_in_flight_allocate_nothing_once_warmed_up()
    {
        using var b = new BoardFixture("[[1,1],[2,2],[3,3],[4,4],[],[],[],[]]");
        var list = new Tintara.Platform.Rendering.DrawList();
        void Round()
        {
            b.Pour(0, 4); b.Pour(1, 5); b.Pour(2, 6); b.Pour(3, 7);
            // 200 steps are 3.33 s, longer than the 2.48 s of a two-segment pour, so the loop
            // covers the end of the pours as well.
            for (int i = 0; i < 200; i++) { b.host.Step(); b.host.Game.BuildDrawList(list); }
            b.Pour(4, 0); b.Pour(5, 1); b.Pour(6, 2); b.Pour(7, 3);
            for (int i = 0; i < 200; i++) { b.host.Step(); b.host.Game.BuildDrawList(list); }
        }
        // A full round goes first so that pools and buffers reach their size before anything is
        // measured; it also leaves the segments back where they began.
        Round();
        b.Pour(0, 4); b.Pour(1, 5); b.Pour(2, 6); b.Pour(3, 7);
        // Read after the taps, so starting the pours is not measured. The counter is per thread,
        // so tests running in parallel on other threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) { b.host.Step(); b.host.Game.BuildDrawList(list); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData("not a level")]
    [InlineData("[[1,2],[3,\"x\"]]")]
    [InlineData("[[1,99]]")]
    [InlineData("{}")]
    [InlineData("")]
    public void A_level_text_that_cannot_be_played_shows_a_message_instead_of_a_board(string text)
    {
        var logged = new List<string>();
        // Set before the fixture is built, because the constructor already takes the step in which
        // set-up fails and logs; the LevelLoadFailed handler goes through configure for the same
        // reason.
        Log.Capture = logged;
        string? failed = null;
        using var b = new BoardFixture(text, levelNo: 1, configure: core => core.LevelLoadFailed += d => failed = d);
        Assert.NotNull(failed);
        Assert.True(b.host.IsShown("BoardMessage"));
        Assert.Equal(LevelSetup.LoadFailedMessage, b.host.TextOf("BoardMessage"));
        Assert.Empty(b.core.currentTubeList);
        Assert.NotNull(b.core.loadError);
        Assert.Contains(logged, l => l.Contains("Level set-up failed"));
        Assert.False(b.host.Store.HasKey("TutorialState"));      // nothing is stored
        Assert.Equal(0, b.core.tubeViewCount);
        int charges = 0;
        // The wallet holds far more than the price, 1000 against 50, so zero charges come from the
        // missing board and not from a short balance.
        b.core.charge = (_, _) => charges++;
        b.core.balance = () => 1000;
        b.core.priceOf = _ => 50;
        b.core.onBtnAddExtraBucketClick();                      // no board to act on: power-ups do nothing
        b.core.onBtnPowerUpHint();
        Assert.Empty(b.core.currentTubeList);
        Assert.Equal(0, charges);
    }

    [Theory]
    [InlineData(1080, 2400, 0.88f)]     // ratio 2.22: scaled by 16/9 ÷ ratio + 0.08
    [InlineData(1080, 2160, 1f)]        // ratio 2.0: unchanged
    public void Tall_windows_scale_the_screen_objects_down(int width, int height, float scale)
    {
        // The host is built by hand so that the window has its size before the board's first step.
        // For 1080 × 2400 the sum is 1.778 ÷ 2.222 = 0.8, plus 0.08 = 0.88.
        using var host = new Tintara.Platform.Headless.HeadlessHost();
        Tintara.Shell.Globals.ResetDataState();
        host.Game.Resize(width, height);
        var core = new Tintara.Platform.UI.Node("Board").AddComponent<Tintara.Puzzle.Board.GameCoreManager>();
        core.levelToPlay = new Tintara.Data.GameLevel { levelNo = 3, levelDef = "[[1],[]]" };
        host.Step();
        Assert.Equal(scale, core.node.LocalScale.X, 2);
        Assert.Equal(1f, core.node.LocalScale.Z);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(560f)]
    public void Three_rows_keep_above_the_limit_a_screen_sets_below_the_board(float fitBelow)
    {
        using var host = new Tintara.Platform.Headless.HeadlessHost();
        Tintara.Shell.Globals.ResetDataState();
        var core = new Tintara.Platform.UI.Node("Board").AddComponent<Tintara.Puzzle.Board.GameCoreManager>();
        core.fitBelow = fitBelow;
        core.levelToPlay = new Tintara.Data.GameLevel { levelNo = 40, levelDef = "[[0],[1],[2],[3],[4],[5],[6],[7],[8],[9],[10],[],[]]" };
        host.Step();
        var area = core.boardArea;
        float lowest = float.MaxValue;
        // Finds the lower edge of the lowest tube as seen from the board area's parent: half a
        // tube height below orgPos, then scaled and shifted like the area.
        foreach (var t in core.currentTubeList)
            lowest = MathF.Min(lowest, area.LocalPosition.Y + area.LocalScale.Y * (t.orgPos.Y - Tintara.Puzzle.Board.Art.TubeArt.Height / 2f));
        // With a limit, the edge may lie at most fitBelow under the area, with 0.5 allowed for
        // rounding; without one, the area keeps its normal scale.
        if (fitBelow > 0) Assert.True(lowest >= area.LocalPosition.Y - fitBelow - 0.5f, "lowest tube at " + lowest);
        else Assert.Equal(Tintara.Puzzle.Board.GameCoreManager.BoardScale, area.LocalScale.X, 3);
    }

    [Fact]
    public void Input_changes_are_published_on_the_event_bus()
    {
        using var b = new BoardFixture("[[1,2],[3],[]]");
        new Tintara.Platform.UI.Node("Bus").AddComponent<Tintara.Shell.Events.EventBusManager>();
        var heard = new List<string>();
        Tintara.Shell.Events.EventBusManager.subscribe(Tintara.Shell.Events.EvtType.OnInputsDisabled, () => heard.Add("off"));
        Tintara.Shell.Events.EventBusManager.subscribe(Tintara.Shell.Events.EvtType.OnInputsEnabled, () => heard.Add("on"));
        // Top colour 2 does not match 3. Both messages must have arrived, in this order, by the
        // time the taps return.
        b.Pour(0, 1);                                  // refused: off for the test, on again
        Assert.Equal(new[] { "off", "on" }, heard);
    }

    [Fact]
    public void The_colour_symbols_follow_their_stored_setting()
    {
        // Written in configure, before the step in which the board is set up. The fixture has
        // pointed Globals.prefs at host.Store, so the later write reaches the same data, and
        // refreshSymbols then carries it over to the views.
        using var b = new BoardFixture("[[1,2],[3],[]]", configure: _ => Tintara.Shell.Globals.prefs.SetInt(Tintara.Puzzle.Board.GameCoreManager.ColorSymbolsKey, 1));
        Assert.True(b.V(0).showSymbols);
        b.host.Store.SetInt(Tintara.Puzzle.Board.GameCoreManager.ColorSymbolsKey, 0);
        b.core.refreshSymbols();
        Assert.False(b.V(0).showSymbols);
    }

    private static int CountNodes(Tintara.Platform.UI.Node n)
    {
        // Starts at 1 for the node itself and adds the subtree of each child, so a leaf gives 1.
        int c = 1;
        for (int i = 0; i < n.ChildCount; i++) c += CountNodes(n.GetChild(i));
        return c;
    }
}
