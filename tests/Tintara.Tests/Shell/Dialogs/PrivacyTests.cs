/*
 * Checks when the privacy rules apply and how the notice screen behaves. The first test sets the
 * player's country, a stored mark and the ad network's flag, then asks AppManager for the verdict.
 * The second opens the notice on the screen stack and goes through scrolling, the back key, a link
 * and accepting.
 */
using Tintara.Data;
using Tintara.Platform.Input;
using Tintara.Shell;
using Tintara.Shell.Privacy;
using Tintara.Shell.Screens;
using Tintara.Tests.Shell.Screens;
using Xunit;

namespace Tintara.Tests.Shell.Dialogs;

public sealed class PrivacyTests : ScreenFixture
{
    /// <summary>
    /// Countries match by their listed name: "Slovak Republic" applies while "Slovakia" does not.
    /// The last two rows show that the stored mark or the consent flag is enough by itself for a
    /// country that isn't listed.
    /// </summary>
    [Theory]
    [InlineData("Pakistan", false, false, true)]
    [InlineData("Slovak Republic", false, false, true)]
    [InlineData("Slovakia", false, false, false)]
    [InlineData("United States", false, false, false)]
    [InlineData("United States", true, false, true)]
    [InlineData("UnKnown", false, true, true)]
    public void Privacy_rules_apply_for_listed_countries_a_stored_CCPA_mark_or_the_ad_network_consent_rule(
        string country, bool ccpa, bool maxConsent, bool applies)
    {
        Globals.userProfile = new UserProfile { country = country };
        if (ccpa) Globals.prefs.SetInt("CCPA", Status.YES);
        Globals.isMaxConsentApply = maxConsent;
        Assert.Equal(applies, AppManager.PrivacyRulesApply());
    }

    [Fact]
    public void The_notice_opens_its_links_after_a_moment_ignores_the_back_key_and_hands_accept_to_the_caller()
    {
        Start();
        int accepted = 0;
        M.pushScreen(ScreenType.GDPRScreen, new GDPRScreenData(() => accepted++));
        var notice = Screen(ScreenType.GDPRScreen).GetComponent<GDPRScreen>()!;
        Host.StepSeconds(1.0);
        Assert.Equal(1f, notice.box.LocalScale.X, 2);
        Host.Press(Key.Down);
        Assert.True(notice.scroll.ScrollOffset > 0, "the arrow keys scroll the notice");

        // Escape must leave the notice on top, so the back key is no way around accepting.
        Host.Press(Key.Escape);
        Assert.True(M.isOnTop(ScreenType.GDPRScreen));

        Host.Tap(notice.termsButton);
        // Nothing may open at the moment of the tap; the link follows within the next 0.3 seconds.
        Assert.Empty(Host.OpenedUrls);
        Host.StepSeconds(0.3);
        // Passing the configured address through Uri gives it the normalised form that the host is
        // expected to record.
        Assert.Equal(new Uri(Tintara.Shell.Config.GameConfig.Current.termsOfServiceUrl).AbsoluteUri, Host.OpenedUrls.Single());

        Host.Press(Key.Enter);
        Assert.Equal(1, accepted);
    }
}
