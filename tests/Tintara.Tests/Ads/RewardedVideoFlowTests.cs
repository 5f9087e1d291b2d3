using Tintara.Ads;
using Tintara.Shell;
using Tintara.Shell.Screens;
using Xunit;

namespace Tintara.Tests.Ads;

public sealed class RewardedVideoFlowTests
{
    [Fact]
    public void The_home_video_watched_to_the_end_pays_its_reward_once()
    {
        using var run = new AdsRun();
        Assert.True(run.StepUntil(() => run.Host.IsShown("btnVideo"), 3));
        int before = Globals.userProfile!.stars;
        int reward = int.Parse(Tintara.Shell.Home.HomeUIManager.VideoRewardText().TrimStart('+'));
        Assert.True(reward > 0);

        Assert.True(run.Host.Tap(run.Host.Get("btnVideo")));
        Assert.True(run.StepUntil(() => run.Net.Card.Showing, 2));
        run.Host.StepSeconds(5.2);
        Assert.True(run.Net.Card.RewardGiven);
        Assert.True(run.Host.Tap(run.Net.Card.CloseButton));
        run.Host.StepSeconds(1);

        Assert.Equal(before + reward, Globals.userProfile!.stars);
        Assert.False(run.Screens.isOnStack(ScreenType.VideoAd));
    }
}
