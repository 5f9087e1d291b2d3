/*
 * Pins down the rules of a single tube: its slots, its top run of equal colours, its lock, its
 * celebration and its pour image count. Colours are listed bottom first, while the top run comes
 * back top first. Removing a segment empties its slot in place, and adding one fills the lowest
 * empty slot, so slot objects and their attached pictures last as long as the tube. The lock and
 * the pour image are counters, because several pours can hold the same tube at once.
 */
using Xunit;
using Tintara.Puzzle.Model;
using static Tintara.Tests.Puzzle.PuzzleFixtures;

namespace Tintara.Tests.Puzzle;

public class TubeModelTests
{
    [Fact]
    public void Worked_example_gives_three_tubes_bottom_first()
    {
        var setup = LevelParser.Parse("[[2,1,2,1],[1,2,1,2],[]]", 0, 20);
        Assert.True(setup.IsOk);
        var tubes = new List<Tube>();
        for (int i = 0; i < setup.TubeCount; i++) { var t = new Tube(); t.initTube(setup.Tubes[i], i); tubes.Add(t); }

        Assert.Equal(3, tubes.Count);
        Assert.Equal(2, tubes[0].currentLiquidsList[0].colorId);
        Assert.Equal(1, tubes[0].getTopColorId());
        Assert.Equal(1, tubes[1].currentLiquidsList[0].colorId);
        Assert.Equal(2, tubes[1].getTopColorId());
        Assert.Equal(-1, tubes[2].getTopColorId());
        Assert.Equal(new[] { 0, 1, 2 }, tubes.Select(t => t.tubeId));
        // An empty tube still has its slot objects; -1 in both fields marks a slot as free.
        Assert.All(tubes[2].allLiquidsList, l => { Assert.Equal(-1, l.id); Assert.Equal(-1, l.colorId); });
    }

    [Theory]
    // contents (bottom → top), capacity, top colour, top run of 4, solved, settled
    [InlineData(new int[0], 4, -1, 0, false, true)]
    [InlineData(new[] { 5 }, 3, 5, 1, false, true)]
    [InlineData(new[] { 5, 5 }, 2, 5, 2, false, false)]
    [InlineData(new[] { 5, 5, 5 }, 1, 5, 3, false, false)]
    [InlineData(new[] { 5, 5, 5, 5 }, 0, 5, 4, true, true)]
    [InlineData(new[] { 1, 3, 3, 3 }, 0, 3, 3, false, false)]
    [InlineData(new[] { 3, 5 }, 2, 5, 1, false, false)]
    [InlineData(new[] { 5, 3, 3, 3 }, 0, 3, 3, false, false)]
    public void Operation_table(int[] contents, int capacity, int top, int run, bool solved, bool settled)
    {
        // Solved and settled differ at the low end: an empty tube and a single segment are settled
        // though not solved, while two or three equal segments are neither, as they could still be
        // joined with others.
        var t = Tube(contents);
        Assert.Equal(capacity, t.getCapacity());
        Assert.Equal(capacity > 0, t.isSpaceAvailable());
        Assert.Equal(top, t.getTopColorId());
        // An empty tube returns null instead of an empty list, which the table records as a run of
        // 0.
        Assert.Equal(run, t.getTopColors(4)?.Count ?? 0);
        Assert.Equal(solved, t.isSameColorsFilled());
        Assert.Equal(settled, t.isAllSameColorsAndCompleteFilled());
    }

    [Fact]
    public void Top_run_is_limited_and_ordered_top_first()
    {
        // The slots hold 1, 3, 3, 3 from the bottom. Asking for two gives slot 3 and then slot 2;
        // asking for four gives three, because the run stops at colour 1.
        var t = Tube(1, 3, 3, 3);
        var two = t.getTopColors(2)!;
        Assert.Equal(2, two.Count);
        Assert.All(two, l => Assert.Equal(3, l.colorId));
        Assert.Same(t.allLiquidsList[3], two[0]);
        Assert.Same(t.allLiquidsList[2], two[1]);
        Assert.Equal(3, t.getTopColors(4)!.Count);
        Assert.Null(Tube().getTopColors(1));
    }

    [Fact]
    public void Add_after_remove_reuses_the_freed_slot_and_zero_scale_starts_flat()
    {
        var t = Tube(1, 2, 3);
        // The contents go from 1, 2, 3 to 1, 2 and then to 1, 2, 7, with the same object in slot 2
        // throughout.
        t.removeColor();
        Assert.Equal(-1, t.allLiquidsList[2].id);
        var added = t.addNewColor(7, zeroScale: true);
        Assert.Same(t.allLiquidsList[2], added);
        Assert.Equal(0f, added.heightScale);
        Assert.Equal(new[] { 1, 2, 7 }, Colours(t));
        Assert.Equal(-1, t.allLiquidsList[3].id);
    }

    [Fact]
    public void Lock_counter_never_goes_below_zero()
    {
        var t = Tube(1);
        // An unlock without a lock must leave 0. Were it to reach -1, the next lock would only
        // bring the count back to 0 and the tube would look free during a pour.
        t.unlockTube();
        Assert.Equal(0, t.noOfAnimCount);
        t.doLockTube(); t.doLockTube();
        Assert.True(t.isTubeLocked());
        t.unlockTube();
        Assert.True(t.isTubeLocked());
        t.unlockTube(); t.unlockTube();
        Assert.False(t.isTubeLocked());
        Assert.Equal(0, t.noOfAnimCount);
    }

    [Fact]
    public void Celebration_plays_once_only_for_an_unlocked_solved_tube()
    {
        var t = Tube(4, 4, 4);
        int shown = 0;
        t.celebrate += _ => shown++;
        Assert.False(t.checkAndShowCofetti());           // not solved
        t.addNewColor(4, false);
        t.doLockTube();
        Assert.False(t.checkAndShowCofetti());           // still locked
        t.unlockTube();
        Assert.True(t.checkAndShowCofetti());
        // The shown flag outlives the removal, so solving the tube a second time does not raise
        // the event again.
        t.removeColor(); t.addNewColor(4, false);        // poured out and solved again
        Assert.False(t.checkAndShowCofetti());
        Assert.Equal(1, shown);
        Assert.True(t.isConffetiShown);
    }

    [Fact]
    public void Tube_solved_at_start_has_not_celebrated()
    {
        // Being solved and having celebrated are kept apart: filling the tube leaves the flag
        // false until checkAndShowCofetti is called.
        var t = Tube(2, 2, 2, 2);
        Assert.True(t.isSameColorsFilled());
        Assert.True(t.isAllSameColorsAndCompleteFilled());
        Assert.False(t.isConffetiShown);
    }

    [Fact]
    public void Pictures_follow_the_slots()
    {
        var t = new Tube();
        var pic = new RecordingPicture();
        // The picture is attached before initTube so that it receives the first colour too.
        // Removal sends -1, which tells the picture that its slot is empty.
        t.allLiquidsList[0].bg = pic;
        t.initTube(new[] { 6 }, 0);
        t.updateTube(new[] { 9 });
        t.removeColor();
        Assert.Equal(new[] { 6, 9, -1 }, pic.Colours);
    }

    [Fact]
    public void Pour_image_count_is_shared_and_never_negative()
    {
        var t = Tube();
        // Two users take the count to 2. The first hide returns false at 1, the second returns
        // true at 0, and a surplus hide stays at 0 and still returns true.
        t.setPourImageUsage(); t.setPourImageUsage();
        Assert.False(t.hidePourImage());
        Assert.True(t.isAlreadyPouring());
        Assert.True(t.hidePourImage());
        Assert.True(t.hidePourImage());
        Assert.Equal(0, t.pourImageUsageCount);
    }

    private sealed class RecordingPicture : ISegmentPicture
    {
        public readonly List<int> Colours = new();
        public void ShowColor(int colorId) => Colours.Add(colorId);
        public void SetHeightScale(float scale) { }
    }
}
