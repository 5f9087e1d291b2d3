/*
 * Pins which level text the parser accepts and how it reports the rest. A good level gives its
 * tubes in order with the extra empty ones last; a bad one gives a failed result with a player
 * message, a diagnostic and no tubes, instead of throwing. The failure tests silence the static
 * Log.Sink and put it back in finally, so a failed assertion does not leave logging off.
 */
using Xunit;
using Tintara.Data;
using Tintara.Platform;
using Tintara.Puzzle.Board;
using Tintara.Puzzle.Model;

namespace Tintara.Tests.Puzzle;

public class LevelParserTests
{
    [Fact]
    public void Extra_tubes_follow_empty_and_numbers_after_the_fourth_are_ignored()
    {
        // 99 is past the colour limit of 20 yet does not fail the level, because it stands after
        // the fourth number and is dropped.
        var setup = LevelLoader.Parse(new GameLevel { levelNo = 7, levelDef = "[[1,2,3,4,5,99],[0],[]]", extBuckets = 2 }, 20);
        Assert.True(setup.IsOk);
        Assert.Equal(5, setup.TubeCount);
        Assert.Equal(3, setup.DefinedTubes);
        Assert.Equal(new[] { 1, 2, 3, 4 }, setup.Tubes[0]);
        Assert.Empty(setup.Tubes[3]);
        Assert.Empty(setup.Tubes[4]);
        Assert.Equal("", setup.PlayerMessage);
    }

    [Fact]
    public void Eighteen_tubes_in_all_is_allowed()
    {
        // 2 defined tubes and 16 extra make 18, the largest total; the same text with 17 extra
        // fails below.
        Assert.True(LevelParser.Parse("[[0],[1]]", 16, 20).IsOk);
    }

    /// <summary>
    /// Colour ids run from 0 to one below the limit, so 20 fails here, and 3000000000 does not fit
    /// an int.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("not json", 0)]
    [InlineData("{\"a\":1}", 0)]
    [InlineData("[1,2,3]", 0)]
    [InlineData("[[1,2],[3,\"x\"]]", 0)]
    [InlineData("[[1.5]]", 0)]
    [InlineData("[[[1]]]", 0)]
    [InlineData("[[1,2]", 0)]
    [InlineData("[[-1]]", 0)]
    [InlineData("[[20]]", 0)]
    [InlineData("[[3000000000]]", 0)]
    [InlineData("[]", 0)]
    [InlineData("[[0],[1]]", 17)]
    [InlineData("[[0],[0],[0],[0],[0],[0],[0],[0],[0],[0],[0],[0],[0],[0],[0],[0],[0],[0],[0]]", 0)]
    [InlineData("[[0]]", -1)]
    public void Bad_level_text_fails_cleanly(string text, int ext)
    {
        var old = Log.Sink;
        Log.Sink = _ => { };
        try
        {
            var setup = LevelParser.Parse(text, ext, 20);
            Assert.False(setup.IsOk);
            Assert.Equal("This level could not be loaded.", setup.PlayerMessage);
            Assert.NotEqual("", setup.Diagnostic);
            Assert.Empty(setup.Tubes);
        }
        finally { Log.Sink = old; }
    }

    [Fact]
    public void Missing_level_record_fails_cleanly()
    {
        var old = Log.Sink;
        Log.Sink = _ => { };
        try { Assert.False(LevelLoader.Parse(null, 20).IsOk); }
        finally { Log.Sink = old; }
    }
}
