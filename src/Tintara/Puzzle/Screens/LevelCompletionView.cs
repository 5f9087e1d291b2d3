/*
 * Assembles the node tree of the level-completion screen in code and hands back its
 * LevelCompletionScreen component, which keeps references to the nodes that change later. Build
 * adds that component first, then fills its fields and binds the buttons to its methods as the
 * nodes are made, with BuildBar doing the multiplier bar. arrange works on a finished screen: it
 * moves the nodes Build stored to suit a card with or without the video offer. Spin runs by itself
 * once added to the rays' node and turns it on each Update.
 */
using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Rendering;
using Tintara.Platform.UI;
using Tintara.Shell.Art;
using Tintara.Shell.Language;
using Tintara.Shell.UiKit;

namespace Tintara.Puzzle.Screens;

/// <summary>Builds the level-completion screen: a dimmed backdrop, the card with its ribbon, the trophy in
/// turning rays, the reward, the multiplier bar with its needle, the video button and the ways on.</summary>
internal static class LevelCompletionView
{
    /// <summary>The card with the video offer, and how much shorter it is without (no bar, no video button).</summary>
    public const float CardHeight = 1240f, OfferHeight = 300f, ButtonsY = -530f;

    /// <summary>
    /// Marker centres lie 112 apart (104 + 8), so seven markers span 6 * 112 + 104 = 776 and fit
    /// the 800 wide panel in BuildBar. A wider marker or gap needs a wider panel.
    /// </summary>
    public const float BarY = -200f, MarkerWidth = 104f, MarkerGap = 8f;

    /// <summary>The par badge: its size and its place beside the trophy (in the card's top group).</summary>
    public const float ParBadgeSize = 168f, ParBadgeX = 268f, ParBadgeY = 196f;

    /// <summary>
    /// Read by marker position in BuildBar, so at least seven entries are needed; the row mirrors
    /// around its middle entry.
    /// </summary>
    private static readonly Rgba[] s_markerColours =
    {
        new(64, 170, 250), new(52, 196, 124), new(255, 158, 54), new(240, 84, 140),
        new(255, 158, 54), new(52, 196, 124), new(64, 170, 250),
    };

    public static LevelCompletionScreen Build(Node parent)
    {
        var root = new Node("LevelCompletionScreen", parent) { Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight) };
        // Added before the children, since the steps below store nodes in its fields and bind its
        // methods to the buttons.
        var screen = root.AddComponent<LevelCompletionScreen>();
        Kit.Backdrop(root);

        var dialog = new Node("dialog", root) { Size = new Vector2(880, 1240) };
        screen.dialog = dialog;
        var card = Kit.Panel(dialog, "Card", 880, CardHeight);
        screen.card = card;
        screen.titleText = Kit.Title(card, Lang.T("completion.title"));
        var top = new Node("Top", dialog);
        screen.topGroup = top;

        // the card takes the theme's dialog colour, so its texts take the theme's text colour
        screen.congText = Kit.Text(top, "congText", "", 104, UiRole.Title, new Vector2(800, 130), new Vector2(0, 388), wrap: false);
        screen.congText.ShrinkToFit = true;

        var rays = new Node("Rays", top) { LocalPosition = new Vector3(0, 176, 0) };
        rays.AddComponent<Spin>();
        // Each ray is a ring segment 15 degrees wide, begun every 30 degrees: ray 0 covers 0 to 15
        // and ray 11 covers 330 to 345, which leaves equal gaps all round. Another count needs
        // another angle step.
        for (int i = 0; i < 12; i++)
        {
            var ray = new ImageNode("Ray", rays, ImageShape.Ring)
            {
                Size = new Vector2(340, 340), InnerRadius = 26, StartAngle = i * 30, EndAngle = i * 30 + 15,
                Color = new Rgba(255, 200, 56, 64), BlocksRaycasts = false,
            };
            ray.LocalPosition = Vector3.Zero;
        }
        var glow = new ImageNode("Glow", top, ImageShape.Circle) { Size = new Vector2(210, 210), Color = new Rgba(255, 236, 170, 160), BlocksRaycasts = false };
        glow.LocalPosition = new Vector3(0, 176, 0);
        var trophy = PlayUi.Icon(top, "Trophy", IconKind.Trophy, 190, PlayUi.Gold);
        trophy.LocalPosition = new Vector3(0, 180, 0);

        // the par mark: a rosette beside the trophy, shown when the level was solved in par
        var (badge, parNumber) = ParArt.Badge(top, "parBadge", ParBadgeSize);
        badge.LocalPosition = new Vector3(ParBadgeX, ParBadgeY, 0);
        // Badge leaves the number's text empty, so code that shows the badge must fill
        // parBadgeNumber as well.
        badge.SetActive(false);
        screen.parBadge = badge;
        screen.parBadgeNumber = parNumber;

        var reward = new Node("Reward", top) { LocalPosition = new Vector3(0, -22, 0) };
        var diamond = PlayUi.Icon(reward, "Diamond", IconKind.Diamond, 116, Rgba.White);
        diamond.LocalPosition = new Vector3(-96, 0, 0);
        screen.userStarText = Kit.Text(reward, "userStarText", "+20", 100, UiRole.Title, new Vector2(240, 120), new Vector2(70, 0), wrap: false);

        BuildBar(dialog, screen);

        var video = PlayUi.Button(dialog, "videoBtn", "", PlayUi.Green, new Vector2(600, 128), new Vector2(0, -376));
        var videoIcon = PlayUi.Icon(video, "VideoIcon", IconKind.Video, 74, Rgba.White);
        videoIcon.LocalPosition = new Vector3(-196, 0, 0);
        screen.xRewardText = PlayUi.Label(video, "xRewardText", "+100", 64, PlayUi.Text, 260, 100);
        screen.xRewardText.LocalPosition = new Vector3(6, 0, 0);
        // One finished label per distinct multiplier, hidden and placed on the same spot as
        // xRewardText. It is stored under the multiplier itself, not its place in the list: m = 3
        // goes to offerLabels[3] and reads three times LevelReward. offerLabels must therefore
        // accept the largest multiplier as an index.
        foreach (int m in CompletionRules.RewardsX)
        {
            // A repeated multiplier keeps its first label; a second would replace it in
            // offerLabels and leave the first in the tree with no reference.
            if (screen.offerLabels[m] != null) continue;
            var label = PlayUi.Label(video, "Offer" + m, "+" + m * CompletionRules.LevelReward, 64, PlayUi.Text, 260, 100);
            label.LocalPosition = new Vector3(6, 0, 0);
            label.SetActive(false);
            screen.offerLabels[m] = label;
        }
        var videoDiamond = PlayUi.Icon(video, "Diamond", IconKind.Diamond, 70, Rgba.White);
        videoDiamond.LocalPosition = new Vector3(196, 0, 0);
        video.onClick.AddListener(screen.WatchAdForExtraStars);
        Shell.Notifications.FreeNotiAnimation.Attach(video, new Vector2(256, 60));
        screen.videoBtn = video;

        // The three buttons share this parent so that arrange can lift them together.
        var buttons = new Node("Buttons", dialog) { LocalPosition = new Vector3(0, ButtonsY, 0) };
        screen.buttonGroup = buttons;
        var next = PlayUi.Button(buttons, "btnNext", Lang.T("completion.next"), PlayUi.Violet, new Vector2(440, 140), Vector2.Zero, IconKind.Play);
        next.onClick.AddListener(screen.onBtnNextLevelClick);
        screen.btnNext = next;
        var home = PlayUi.IconButton(buttons, "btnHome", IconKind.Home, PlayUi.Sky, 128, new Vector2(-320, 0));
        home.onClick.AddListener(screen.OnBtnHomeClick);
        screen.btnHome = home;
        var lb = PlayUi.IconButton(buttons, "btnLeaderboard", IconKind.Leaderboard, PlayUi.Orange, 128, new Vector2(320, 0));
        lb.onClick.AddListener(screen.onBtnLBClick);
        screen.btnLeaderboard = lb;

        // Reaches a full canvas past each edge of the screen. It starts inactive, and unlike the
        // decorative images it leaves BlocksRaycasts at its default.
        var block = new ImageNode("blockScreen", root) { Size = new Vector2(Screen.CanvasWidth * 3, Screen.CanvasHeight * 3), Color = Rgba.Transparent };
        block.LocalPosition = Vector3.Zero;
        block.SetActive(false);
        screen.blockScreen = block;
        return screen;
    }

    /// <summary>With the offer the card holds the bar and the video button; without, the card closes up
    /// around the reward and the buttons.</summary>
    public static void arrange(LevelCompletionScreen screen, bool offer)
    {
        // The values below come from the constants and not from the current places, so repeated
        // calls do not add up.
        float shrink = offer ? 0f : OfferHeight;
        // The shares 0.46 and 0.54 add up to 1, so the card loses exactly shrink in height.
        // Without the offer the top edge falls from 620 to 482 and the bottom edge rises from -620
        // to -458, leaving 940 of 1240.
        float topEdge = CardHeight / 2 - shrink * 0.46f;
        float bottomEdge = -CardHeight / 2 + shrink * 0.54f;
        screen.card.Size = new Vector2(screen.card.Size.X, topEdge - bottomEdge);
        // The edges are no longer even around the dialog's centre, so the card moves to their
        // midpoint: (482 - 458) / 2 = 12.
        screen.card.LocalPosition = new Vector3(0, (topEdge + bottomEdge) / 2, 0);
        screen.titleText.LocalPosition = new Vector3(0, topEdge - Kit.HeaderHeight / 2, 0);
        screen.topGroup.LocalPosition = new Vector3(0, -shrink * 0.46f, 0);
        // Without the offer the buttons rise from -530 to -368, where the video button sits
        // (-376). This method hides neither videoBtn nor the bar, so their visibility has to be
        // set separately.
        screen.buttonGroup.LocalPosition = new Vector3(0, ButtonsY + shrink * 0.54f, 0);
    }

    /// <summary>
    /// Markers and needle are children of the same bar node, so a needle X compares directly with
    /// marker centres, which run from -336 to 336. The needle starts at 336, over the last marker.
    /// </summary>
    private static void BuildBar(Node dialog, LevelCompletionScreen screen)
    {
        var panel = new ImageNode("barPanel", dialog, ImageShape.RoundedRect)
        {
            Size = new Vector2(800, 150), CornerRadius = 40, Color = new Rgba(236, 230, 252), BlocksRaycasts = false,
        };
        panel.LocalPosition = new Vector3(0, BarY, 0);
        screen.barPanel = panel;

        // Set 14 below the panel's middle to leave room for the needle above the markers.
        var bar = new Node("bar", dialog) { LocalPosition = new Vector3(0, BarY - 14, 0) };
        screen.bar = bar;
        float step = MarkerWidth + MarkerGap;
        for (int i = 0; i < 7; i++)
        {
            var marker = new ImageNode("Marker" + i, bar, ImageShape.RoundedRect)
            {
                Size = new Vector2(MarkerWidth, 80), CornerRadius = i == 0 || i == 6 ? 30 : 12,
                Color = s_markerColours[i], BlocksRaycasts = false,
            };
            marker.LocalPosition = new Vector3((i - 3) * step, 0, 0);
            // RewardsX must hold at least seven values, or this index fails. Markers join
            // xRewardValueObjs from left to right, in the order of RewardsX.
            PlayUi.Label(marker, "Value", "x" + CompletionRules.RewardsX[i], 44, PlayUi.Text, MarkerWidth, 80);
            screen.xRewardValueObjs.Add(marker);
        }
        // the needle points down at the markers from above, leaving their labels readable
        var needle = new Node("needle", bar) { LocalPosition = new Vector3(3 * step, 62, 0) };
        var tip = new ImageNode("Tip", needle, ImageShape.Triangle)
        {
            Size = new Vector2(46, 38), Color = PlayUi.DarkText, BlocksRaycasts = false,
        };
        tip.LocalPosition = Vector3.Zero;
        tip.LocalEulerAngles = new Vector3(0, 0, 180);
        var knob = new ImageNode("Knob", needle, ImageShape.Circle)
        {
            Size = new Vector2(30, 30), Color = PlayUi.DarkText, BlocksRaycasts = false,
        };
        knob.LocalPosition = new Vector3(0, 22, 0);
        screen.needle = needle;
    }
}

/// <summary>Turns its node slowly and endlessly (the rays behind the trophy).</summary>
internal sealed class Spin : Behaviour
{
    /// <summary>
    /// At 18 degrees a second a full turn takes 20 seconds.
    /// </summary>
    public float degreesPerSecond = 18f;

    protected internal override void Update()
    {
        var e = node.LocalEulerAngles;
        // Unscaled time keeps the rays turning when the time scale is zero, and the remainder
        // keeps the angle from growing without end. X and Y rotation are reset to 0.
        node.LocalEulerAngles = new Vector3(0, 0, (e.Z + degreesPerSecond * Time.unscaledDeltaTime) % 360f);
    }
}
