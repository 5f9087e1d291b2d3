using Xunit;
using Tintara.Puzzle.Rules;
using static Tintara.Tests.Puzzle.PuzzleFixtures;

namespace Tintara.Tests.Puzzle;

public class HintAndShuffleTests
{
    public static TheoryData<string, int, int> Boards => new()
    {
        // i and j share their top colour and both have space: i → j (rule 1 before rule 2)
        { "[[1,2],[3,2],[4,4,4,4]]", 0, 1 },
        // only i has space: j → i
        { "[[1,2],[3,1,1,2],[4,4,4,4]]", 1, 0 },
        // an empty tube before any non-empty tube: the first later non-empty tube pours into it
        { "[[],[1,2],[2,1]]", 1, 0 },
        // solved tubes are skipped only as i: a later solved red tube pours into an earlier red top with space
        { "[[2,1],[3,4,5,6],[1,1,1,1]]", 2, 0 },
        // an empty j matches any colour, so a one-colour tube into an empty tube counts
        { "[[1,1,1],[2,3,4,5],[]]", 0, 2 },
        // a destination with exactly one free place still takes the pour
        { "[[1,2],[3,4,2],[5,5,5,5]]", 0, 1 },
        // a source tube with exactly one free place takes the pour back
        { "[[1,3,2],[4,5,6,2],[7,7,7,7]]", 1, 0 },
        // the first pair in board order wins, not the best move
        { "[[1,2,3,7],[5,6],[6,6,6],[7]]", 0, 3 },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void Hint_takes_the_first_pair_in_board_order(string def, int from, int to)
    {
        Assert.Equal(new HintMove(from, to), HintFinder.findHint(Board3(def).currentTubeList));
    }

    [Theory]
    [InlineData("[[1,2,3,4],[4,3,2,1],[5,6,7,8]]")]
    [InlineData("[[1,1,1,1],[2,2,2,2]]")]
    [InlineData("[[1,1,1,1],[2,1],[3,4,5,6]]")]      // a solved tube is never poured out
    [InlineData("[[],[]]")]
    public void No_useful_pour_means_no_hint(string def)
    {
        Assert.Null(HintFinder.findHint(Board3(def).currentTubeList));
    }

    [Fact]
    public void Shuffle_is_Fisher_Yates_from_the_end()
    {
        var list = new List<int> { 10, 20, 30, 40 };
        Shuffler.Shuffle(list, new Random(1234));

        var expected = new[] { 10, 20, 30, 40 };
        var rng = new Random(1234);
        for (int n = expected.Length; n >= 2; n--)
        {
            int k = rng.Next(n);
            (expected[k], expected[n - 1]) = (expected[n - 1], expected[k]);
        }
        Assert.Equal(expected, list);
    }

    [Fact]
    public void Shuffle_keeps_the_colours_and_reaches_every_order()
    {
        var seen = new HashSet<string>();
        var rng = new Random(7);
        for (int i = 0; i < 400; i++)
        {
            var list = new List<int> { 1, 2, 3 };
            Shuffler.Shuffle(list, rng);
            Assert.Equal(new[] { 1, 2, 3 }, list.OrderBy(x => x));
            seen.Add(string.Join(",", list));
        }
        Assert.Equal(6, seen.Count);
    }

    [Theory]
    [InlineData(new[] { 1, 2 }, true, new[] { 2, 1 })]
    [InlineData(new[] { 3 }, false, new[] { 3 })]
    [InlineData(new int[0], false, new int[0])]
    [InlineData(new[] { 5, 5, 5, 5 }, true, new[] { 5, 5, 5, 5 })]
    public void Reshuffle_of_one_tube(int[] before, bool charged, int[] after)
    {
        var t = Tube(before);
        Assert.Equal(charged, ReshuffleRule.reshuffleTube(t, new Random(3)));
        Assert.Equal(after, Colours(t));
    }

    [Theory]
    [InlineData(true, 1000, 50, PowerUpGate.Ignored)]
    [InlineData(false, 49, 50, PowerUpGate.OpenShop)]
    [InlineData(false, 50, 50, PowerUpGate.Run)]
    public void Power_up_guard(bool running, int balance, int price, PowerUpGate expected)
    {
        Assert.Equal(expected, PowerUpGuard.check(running, balance, price));
    }
}
