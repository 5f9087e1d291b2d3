using System.Numerics;
using Tintara.Economy.Offers;
using Tintara.Platform.UI;
using Tintara.Shell.Screens;
using Xunit;

namespace Tintara.Tests.Economy;

public sealed class DiamondsFlightTests : EconomyFixture
{
    public DiamondsFlightTests() : base(stars: 1120) { }

    [Theory]
    [InlineData(120, 1120)] // steps of 17: the eighth arrival stops exactly at the end
    [InlineData(20, 1116)]  // steps of 2: ends 4 short, the opener's refresh shows the true balance
    public void Diamonds_fly_to_the_counter_and_count_it_up(int amount, int shownAtEnd)
    {
        var counter = new TextNode("Counter", Host.Root) { Text = "start" };
        var seen = new List<string>();
        bool popped = false;
        Screens.pushScreen(ScreenType.DiamondsColletionScreen,
            new DiamondsColletionScreenData(new Vector3(-300, 860, 0), new Vector2(70, 70), counter, amount, () => popped = true));
        var s = Screens.getScreen(ScreenType.DiamondsColletionScreen)!.GetComponent<DiamondsColletionScreen>()!;
        Assert.Equal(1120 - amount, s.counter); // counted from the balance before the win
        for (int i = 0; i < 180 && !popped; i++)
        {
            Host.Step();
            if (seen.Count == 0 || seen[^1] != counter.Text) seen.Add(counter.Text);
        }
        Assert.True(popped);
        Assert.Equal(shownAtEnd.ToString(), counter.Text);
        Assert.Equal(9, seen.Count); // "start" and eight arrivals
        Assert.All(s.diamonds, d => Assert.False(d.ActiveSelf));
    }
}
