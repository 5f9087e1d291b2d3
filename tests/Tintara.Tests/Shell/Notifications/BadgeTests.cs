/*
 * Checks notification badges at two levels: how a badge picks its background from its text, and
 * when the FREE badge on the video buttons wobbles. The first tests build a badge directly on a
 * headless host. The others run the game through AdsRun, find the badge under its button and
 * sample its pose frame by frame with Watch, comparing it with the stored rest pose. Whether a
 * video is on offer is steered through the ad settings, by showing the video, or through the
 * network hook.
 */
using System.Numerics;
using Tintara.Ads;
using Tintara.Platform.UI;
using Tintara.Puzzle.Screens;
using Tintara.Shell;
using Tintara.Shell.Notifications;
using Tintara.Shell.Screens;
using Tintara.Tests.Ads;
using Xunit;

namespace Tintara.Tests.Shell.Notifications;

public sealed class BadgeTests
{
    /// <summary>
    /// The length of the text decides: up to two characters, the empty text included, take Short,
    /// three take Three and four or more take Long.
    /// </summary>
    [Theory]
    [InlineData("", NotiBackground.Short)]
    [InlineData("7", NotiBackground.Short)]
    [InlineData("12", NotiBackground.Short)]
    [InlineData("NEW", NotiBackground.Three)]
    [InlineData("99+", NotiBackground.Three)]
    [InlineData("FREE", NotiBackground.Long)]
    [InlineData("12345", NotiBackground.Long)]
    public void A_badge_takes_the_background_that_fits_its_text(string text, NotiBackground expected)
    {
        using var host = new Tintara.Platform.Headless.HeadlessHost();
        var badge = NotiSpriteChanger.Create(host.Root, "Badge", Vector2.Zero, 50f, FreeNotiAnimation.BadgeColour, "x");
        badge.updateText(text);
        Assert.Equal(expected, badge.current);
        Assert.Equal(text, badge.text!.Text);
        Assert.Equal(text, badge.textShadow!.Text);
        var size = badge.background!.Size;
        Assert.Equal(50f, size.Y);
        // The height stays at 50 and the width grows with the class: 50 × 1.55 = 77.5 for three
        // characters and 50 × 2.3 = 115 for longer texts. Widths are compared to two decimals.
        Assert.Equal(expected switch { NotiBackground.Short => 50f, NotiBackground.Three => 77.5f, _ => 115f }, size.X, 2);
        Assert.Equal(expected == NotiBackground.Short ? ImageShape.Circle : ImageShape.RoundedRect, badge.background.Shape);
    }

    [Fact]
    public void A_badge_sets_only_the_text_fields_it_has()
    {
        using var host = new Tintara.Platform.Headless.HeadlessHost();
        var node = new Node("Bare", host.Root);
        var badge = node.AddComponent<NotiSpriteChanger>();
        // The shadow and background are left unset on purpose: updateText has to skip them without
        // throwing and still work out the Long class from the four letters.
        badge.text = new TextNode("Text", node);
        badge.updateText("FREE");
        Assert.Equal("FREE", badge.text.Text);
        Assert.Equal(NotiBackground.Long, badge.current);
    }

    // one whole wobble and its rest
    private const double Period = FreeNotiAnimation.PeriodSeconds + 0.1;

    /// <summary>The badge's swing away from its rest over <paramref name="seconds"/>: the largest angle and lift seen.</summary>
    private static (float Angle, float Lift) Watch(AdsRun run, FreeNotiAnimation badge, double seconds)
    {
        // Steps 60 frames for each second asked for and keeps the maxima, so the phase at which
        // the watch starts doesn't matter as long as it spans a whole Period. A badge that never
        // leaves its rest gives exactly (0, 0).
        float angle = 0, lift = 0;
        for (int i = 0; i < (int)(seconds * 60); i++)
        {
            run.Host.Step();
            angle = Math.Max(angle, Math.Abs(badge.node.LocalEulerAngles.Z - badge.restRotation));
            lift = Math.Max(lift, Vector3.Distance(badge.node.LocalPosition, badge.restPosition));
        }
        return (angle, lift);
    }

    /// <summary>
    /// The badge is a child of its button, found by node name; a button without one fails the test
    /// here with a null reference.
    /// </summary>
    private static FreeNotiAnimation BadgeOf(Node button) => button.Find(FreeNotiAnimation.NodeName)!.GetComponent<FreeNotiAnimation>()!;

    /// <summary>
    /// Compares exactly, without tolerance: a badge that stops must be put back on its rest pose,
    /// not left where the wobble ended.
    /// </summary>
    private static void AssertAtRest(FreeNotiAnimation badge)
    {
        Assert.False(badge.isAnimating);
        Assert.Equal(badge.restRotation, badge.node.LocalEulerAngles.Z);
        Assert.Equal(badge.restPosition, badge.node.LocalPosition);
    }

    [Fact]
    public void The_free_badge_on_the_home_video_button_wobbles_while_a_video_is_on_offer_and_rests_when_not()
    {
        using var run = new AdsRun();
        run.WaitForAds();
        // A little over a second is given after each change of the offer before the badge is
        // checked, since it doesn't have to react in the same frame.
        run.Host.StepSeconds(1.1);
        var badge = BadgeOf(run.Host.Get("btnVideo"));
        Assert.True(badge.isAnimating);
        Assert.Equal("FREE", badge.GetComponent<NotiSpriteChanger>()!.text!.Text);
        var (angle, lift) = Watch(run, badge, Period);
        Assert.True(angle > 5f, "the badge does not swing");
        Assert.True(lift > 3f, "the badge does not lift");

        // the video plays: none is on offer now
        run.Ads.showRewardBaseAd(null, AdPlacements.HomeScreen);
        // Showing the video used it up, so the badge must come to rest but remain on screen; one
        // more second of watching proves it isn't still drifting.
        run.Host.StepSeconds(1.1);
        AssertAtRest(badge);
        Assert.True(badge.node.ActiveInHierarchy);
        Assert.Equal((0f, 0f), Watch(run, badge, 1));
    }

    [Fact]
    public void The_free_badge_rests_but_stays_visible_when_no_video_comes_or_the_ads_cannot_reach_the_player()
    {
        // With a fill rate of 0 no video arrives however long the run waits, so the badge is
        // watched for a full Period and must not move once.
        using (var run = new AdsRun("\"loadDelaySeconds\": 0, \"fillRate\": 0"))
        {
            run.Host.StepSeconds(3);
            var badge = BadgeOf(run.Host.Get("btnVideo"));
            AssertAtRest(badge);
            Assert.Equal((0f, 0f), Watch(run, badge, Period));
        }
        using (var run = new AdsRun())
        {
            run.WaitForAds();
            var badge = BadgeOf(run.Host.Get("btnVideo"));
            // The video is already loaded here, so the hook alone makes the difference: the badge
            // rests while the network is reported unreachable and wobbles again once the hook
            // answers true.
            AdHooks.networkReachable = () => false;
            run.Host.StepSeconds(1.1);
            AssertAtRest(badge);
            Assert.True(badge.node.ActiveSelf);
            AdHooks.networkReachable = () => true;
            run.Host.StepSeconds(1.1);
            Assert.True(badge.isAnimating);
        }
    }

    [Fact]
    public void The_video_buttons_of_the_game_and_completion_screens_carry_a_wobbling_free_badge()
    {
        // Progress has to be stored before the game starts, as the run reads it from the database.
        // Default values are filled in only for a profile without an id, so an existing player is
        // kept and just maxScore is replaced.
        using var run = new AdsRun(beforeStart: r =>
        {
            var db = r.Database();
            var p = db.GetUserProfile() ?? new Tintara.Data.UserProfile();
            if (string.IsNullOrEmpty(p.userId)) p.populateDefaultValues();
            p.maxScore = LevelFlow.maxScoreText(4);
            db.SaveUserProfile(p);
        });
        run.WaitForAds();
        Assert.True(run.Host.Tap(run.Host.Get("btnPlay")));
        // The board doesn't exist until the scene has loaded, hence the null check inside the
        // condition; the badge can be looked up only after this wait.
        Assert.True(run.StepUntil(() => GameUIManager.instance?.videoBtn.ActiveInHierarchy == true, 4));
        var onBoard = BadgeOf(GameUIManager.instance!.videoBtn);
        Assert.True(Watch(run, onBoard, Period).Angle > 5f);

        // Pushed straight onto the screen stack, which avoids having to solve a level first; the
        // second before the lookup lets the screen come in.
        run.Screens.pushScreen(ScreenType.LevelCompletionScreen, new LevelCompletionScreenData(null, 20));
        run.Host.StepSeconds(1);
        var screen = run.Host.Get("LevelCompletionScreen").GetComponent<LevelCompletionScreen>()!;
        Assert.True(screen.videoBtn.ActiveInHierarchy);
        Assert.True(Watch(run, BadgeOf(screen.videoBtn), Period).Angle > 5f);
    }

    [Fact]
    public void A_wobbling_badge_allocates_nothing_per_frame()
    {
        // A banner refresh interval of 600 seconds keeps refreshes out of the measured frames,
        // which would otherwise add allocations that have nothing to do with the badge.
        using var run = new AdsRun("\"loadDelaySeconds\": 0.2, \"bannerRefreshSeconds\": 600");
        run.WaitForAds();
        var badge = BadgeOf(run.Host.Get("btnVideo"));
        // One list is reused for all frames, so the test itself allocates none while measuring.
        var list = new Tintara.Platform.Rendering.DrawList();
        void Frame()
        {
            run.Host.Step();
            run.Host.Game.BuildDrawList(list);
        }
        // The 300 warm-up frames let caches and buffers grow. The check that follows matters: a
        // resting badge would make the zero below prove nothing about the wobble.
        for (int i = 0; i < 300; i++) Frame();
        Assert.True(badge.isAnimating);
        Assert.Equal(0, AllocationProbe.Bytes(() =>
        {
            for (int i = 0; i < 600; i++) Frame();
        }));
    }
}
