using System.Text.Json;
using Tintara.Server.Checking;
using Xunit;

namespace Tintara.Tests.Puzzle;

/// <summary>The steps the board records while it is played are a solution the game server replays: pours, an undo,
/// an extra tube and a reshuffle, played through the real board.</summary>
public class SolutionLogTests
{
    private static ReplayResult Replay(string levelDef, string steps)
    {
        using var doc = JsonDocument.Parse(steps);
        var read = Solution.Read(doc.RootElement, out string? why);
        Assert.True(read != null, why);
        return Solution.Replay(Tintara.Puzzle.Solving.LevelText.Parse(levelDef), read);
    }

    [Fact]
    public void A_level_solved_with_every_power_up_is_recorded_as_the_server_replays_it()
    {
        const string level = "[[0,1],[0,0,0],[1,1,1],[]]";
        using var b = new BoardFixture(level, configure: c => { c.priceOf = _ => 0; c.charge = (_, _) => { }; c.reshuffleRandom = new Random(3); });
        b.Pour(0, 3);                 // the 1 on top goes into the empty tube
        b.Settle();
        b.core.onBtnPowerUpUndo();    // and comes back
        b.Settle();
        b.core.onBtnAddExtraBucketClick();
        b.host.Step(2);
        b.core.onBtnPowerUpShuffle(); // two segments: swapped
        b.Click(0);
        b.Seconds(0.5);
        Assert.Equal(new[] { 1, 0 }, BoardFixture.Colours(b.T(0)));
        b.Pour(0, 1);
        b.Settle();
        b.Pour(0, 2);
        b.Settle();
        Assert.Equal(1, b.solved);

        string steps = b.core.solution.ToJson();
        Assert.Equal("[[0,0,3],[1],[2],[3,0,1,0],[0,0,1],[0,0,2]]", steps);
        var replay = Replay(level, steps);
        Assert.True(replay.Solved, replay.Why);
        Assert.Equal((3, 3), (replay.Pours, replay.PowerUps));
    }

    [Fact]
    public void A_restart_starts_the_record_again()
    {
        using var b = new BoardFixture("[[0,0],[0,0],[1,1],[1,1]]");
        b.Pour(0, 1);
        b.Settle();
        Assert.Equal(1, b.core.solution.Count);
        b.core.restartLevel();
        Assert.Equal(0, b.core.solution.Count);
        b.Pour(1, 0);
        b.Settle();
        b.Pour(3, 2);
        b.Settle();
        Assert.Equal(1, b.solved);
        Assert.True(Replay("[[0,0],[0,0],[1,1],[1,1]]", b.core.solution.ToJson()).Solved);
    }
}
