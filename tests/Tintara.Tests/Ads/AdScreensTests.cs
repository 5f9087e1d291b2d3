/*
 * Opens the ad-break notice and the share and review popups on the game's screen stack, taps their
 * buttons and checks the screens, the player's stars and the stored prefs. The notice test passes
 * in two callbacks and counts their calls, one for the moment the interstitial is due and one for
 * the notice closing. The popup tests all go through Open, which pushes the popup and lets it
 * settle before handing it back. Waits are chosen to fall just before and just after a delay, so
 * changing a delay in the screens means changing the steps here.
 */
using Tintara.Ads;
using Tintara.Ads.Screens;
using Tintara.Data;
using Tintara.Shell;
using Tintara.Shell.Dialogs;
using Tintara.Shell.Screens;
using Xunit;

namespace Tintara.Tests.Ads;

public sealed class AdScreensTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_ad_break_notice_shows_the_interstitial_after_1_s_and_closes_with_it_or_after_3_4_s(bool interstitialShows)
    {
        // A close delay of 0 lets the card be tapped away right after it shows.
        using var run = new AdsRun("\"loadDelaySeconds\": 0.5, \"interstitialCloseSeconds\": 0");
        run.WaitForAds();
        int pops = 0, shows = 0, stars = Globals.userProfile!.stars;
        // The notice only calls back when the interstitial is due. Leaving the ad out in one case
        // shows that the notice also closes without one.
        run.Screens.pushScreen(ScreenType.AdBreakScreen, new AdBreakScreenData(() =>
        {
            shows++;
            if (interstitialShows) ApplovinManager.instance.showInterstitial(AdPlacements.OnAdBreak);
        }, () => pops++));
        var notice = run.Host.Get("AdBreakScreen").GetComponent<AdBreakScreen>()!;
        Assert.False(notice.amountText.ActiveInHierarchy);              // it pays nothing and promises nothing
        Assert.Equal(AdBreakScreen.NoticeText, notice.rewardText.Text);
        // The two steps bracket the 1 s delay: nothing at 0.9 s, one call at 1.1 s.
        run.Host.StepSeconds(0.9);
        Assert.Equal(0, shows);
        run.Host.StepSeconds(0.2);
        Assert.Equal(1, shows);
        if (interstitialShows)
        {
            Assert.True(run.Net.Card.Showing);
            run.Host.Tap(run.Net.Card.CloseButton);
            run.Host.Step();
            Assert.Equal(1, pops);
            Assert.False(run.Screens.isOnStack(ScreenType.AdBreakScreen));
        }
        else
        {
            // 1.1 + 2.2 = 3.3 s is still short of the 3.4 s limit, and 3.5 s is past it.
            run.Host.StepSeconds(2.2);
            Assert.Equal(0, pops);
            run.Host.StepSeconds(0.2);
            Assert.Equal(1, pops);
        }
        // Runs past the 3.4 s limit in the interstitial case too, so a timer left running after
        // the card closed would show up as a second pop.
        run.Host.StepSeconds(4);
        Assert.Equal(1, pops);
        Assert.Equal(stars, Globals.userProfile!.stars); // the notice pays nothing
    }

    [Fact]
    public void The_share_reward_is_offered_until_it_was_claimed_once()
    {
        using var run = new AdsRun();
        var popup = Open(run, PopUpType.SHARE);
        // The amount follows the configured share reward, with 250 where there is none, and the
        // label, the stars and the dialog are all checked against it.
        int qty = AppManager.instance.getReward(RewardTypes.SHARE)?.hints ?? 250;
        Assert.True(popup.rewardLayout.ActiveSelf);
        Assert.False(popup.icon.ActiveSelf);
        Assert.Equal("+" + qty, popup.rewardText.Text);
        int before = Globals.userProfile!.stars;

        run.Host.Tap(popup.okButton);
        run.Host.StepSeconds(0.3);
        Assert.False(popup.claimButton.ActiveSelf);
        // The claim button is absent 0.3 s after the tap and has taken the place of the OK button
        // by 4.3 s.
        run.Host.StepSeconds(4);
        Assert.True(popup.claimButton.ActiveSelf);
        Assert.False(popup.okButton.ActiveSelf);
        run.Host.Tap(popup.claimButton);
        run.Host.StepSeconds(0.5);
        Assert.Equal(before + qty, Globals.userProfile!.stars);
        Assert.Equal(100, Globals.prefs.GetInt(AdsPopup.RewardOnShareKey));
        var info = run.Host.Get("InfoDialog").GetComponent<InfoDialog>()!;
        Assert.Equal("You have been rewarded with " + qty + " Diamonds.", info.text.Text);
        run.Host.Tap(info.okButton);
        run.Host.StepSeconds(0.5);
        Assert.False(run.Screens.isOnStack(ScreenType.AdsPopup));

        popup = Open(run, PopUpType.SHARE);
        Assert.False(popup.rewardLayout.ActiveSelf);
        Assert.True(popup.icon.ActiveSelf);
        run.Host.Tap(popup.okButton);
        // Longer than the 4.3 s within which the first popup offered its claim, so a missing
        // button means no offer and not an early look.
        run.Host.StepSeconds(5);
        Assert.False(popup.claimButton.ActiveSelf);
        Assert.Equal(before + qty, Globals.userProfile!.stars);
    }

    [Fact]
    public void Coming_back_from_sharing_shows_the_claim_at_once()
    {
        using var run = new AdsRun();
        var popup = Open(run, PopUpType.SHARE);
        run.Host.Tap(popup.okButton);
        // Too short a wait for the claim to appear by itself, as the test above shows, so the
        // return to the foreground must be what brings it up.
        run.Host.StepSeconds(0.3);
        run.Host.GoToBackground();
        run.Host.Step();
        run.Host.ComeToForeground();
        run.Host.Step();
        Assert.True(popup.claimButton.ActiveSelf);
    }

    [Fact]
    public void Declining_records_the_answer_and_closes()
    {
        using var run = new AdsRun();
        var popup = Open(run, PopUpType.APP_REVIEW);
        bool cancelled = false;
        // Set after the popup has opened, so this relies on the popup reading the callback when
        // the button is tapped.
        popup.popupObj!.BtnCancelPressed = () => cancelled = true;
        run.Host.Tap(popup.declineButton);
        run.Host.StepSeconds(0.5);
        Assert.True(cancelled);
        Assert.Equal(PopUpType.APP_REVIEW, Globals.prefs.GetString("lastPopUpType"));
        // The popup type serves as a prefs key of its own, beside being stored as the last type
        // shown.
        Assert.Equal(1, Globals.prefs.GetInt(PopUpType.APP_REVIEW));
        Assert.False(run.Screens.isOnStack(ScreenType.AdsPopup));
    }

    private static AdsPopup Open(AdsRun run, string type)
    {
        run.Screens.pushScreen(ScreenType.AdsPopup, new AdsPopupData(null, new PopUp { PopUpType = type, Title = "Share", Message = "Share it", BtnOkText = "SHARE" }));
        // Gives the popup time to open before its parts are read or tapped.
        run.Host.StepSeconds(0.6);
        return run.Host.Get("AdsPopup").GetComponent<AdsPopup>()!;
    }
}
