using System.Numerics;
using Tintara.Platform.Rendering;
using Tintara.Platform.UI;
using Tintara.Shell.Art;

namespace Tintara.Puzzle.Screens;

/// <summary>
/// Builds the par counter of the game screen: a pill just under the header with the rosette, "PAR n" and
/// "POURS n" (on a tall window it moves into the header's top left, which the level number leaves free; on the
/// tutorial's levels under the board), and
/// the note over the power-ups that tells when a power-up ended the try at par.
/// </summary>
public static class ParView
{
    public const float ChipWidth = 500f, ChipHeight = 76f;
    /// <summary>The pill's middle: just under the header's backing.</summary>
    public const float ChipY = GameScreenView.HeaderY - 75f - 8f - ChipHeight / 2f;
    public const float RosetteX = -208f, ParX = -100f, DividerX = 14f, PoursX = 130f;

    public static void Build(Node screen, GameUIManager ui)
    {
        var chip = new ImageNode("parChip", screen, ImageShape.RoundedRect)
        {
            Size = new Vector2(ChipWidth, ChipHeight), CornerRadius = ChipHeight / 2, Color = PlayUi.Shade, BlocksRaycasts = false,
        };
        chip.LocalPosition = new Vector3(0, ChipY, 0);
        ui.parChip = chip;

        var half = new Node("ParHalf", chip);
        ui.parHalf = half;
        var (rosette, inner) = ParArt.SmallRosette(half, "ParRosette", 62f);
        rosette.Parent!.LocalPosition = new Vector3(RosetteX, 0, 0);
        ui.parRosette = rosette;
        ui.parRosetteInner = inner;
        ui.parText = PlayUi.Label(half, "parText", ParArt.parText(0), 40, PlayUi.Text, 170, ChipHeight);
        ui.parText.LocalPosition = new Vector3(ParX, 0, 0);
        ui.parText.ShrinkToFit = true;
        var strike = new ImageNode("ParStrike", half, ImageShape.Line)
        {
            Size = new Vector2(150, 10), Thickness = 5, Color = ParArt.Spent, BlocksRaycasts = false,
        };
        strike.LocalPosition = new Vector3(ParX, 0, 0);
        strike.SetActive(false);
        ui.parStrike = strike;

        var divider = new ImageNode("Divider", chip, ImageShape.Rect)
        {
            Size = new Vector2(3, 44), Color = new Rgba(255, 255, 255, 60), BlocksRaycasts = false,
        };
        divider.LocalPosition = new Vector3(DividerX, 0, 0);
        ui.parDivider = divider;

        ui.poursText = PlayUi.Label(chip, "poursText", ParArt.poursText(0), 40, PlayUi.Text, 220, ChipHeight);
        ui.poursText.LocalPosition = new Vector3(PoursX, 0, 0);
        ui.poursText.ShrinkToFit = true;

        var panel = new ImageNode("parPanel", screen, ImageShape.RoundedRect)
        {
            Size = new Vector2(900, 116), CornerRadius = 58, Color = new Rgba(20, 14, 48, 225), BlocksRaycasts = false,
        };
        panel.LocalPosition = new Vector3(0, GameScreenView.PowerUpRowY + 176, 0);
        ui.parPanelShuffleIcon = PlayUi.Icon(panel, "ShuffleIcon", IconKind.Shuffle, 70, PlayUi.Pink);
        ui.parPanelShuffleIcon.LocalPosition = new Vector3(-380, 0, 0);
        ui.parPanelTubeIcon = PlayUi.Icon(panel, "TubeIcon", IconKind.AddTube, 70, PlayUi.Green);
        ui.parPanelTubeIcon.LocalPosition = new Vector3(-380, 0, 0);
        ui.parPanelText = PlayUi.Label(panel, "parPanelText", "", 42, PlayUi.Text, 700, 100);
        ui.parPanelText.LocalPosition = new Vector3(30, 0, 0);
        ui.parPanelText.ShrinkToFit = true;
        ui.parPanel = panel;
        panel.SetActive(false);
    }

    /// <summary>On a tall window the pill goes into the header's top left, where the level number stood, a little
    /// smaller and higher so that it stays clear of the level number under it.</summary>
    public const float TallScale = 0.86f, TallRaise = 16f;

    /// <summary>On the tutorial's levels its texts stand under the header: the pill goes under the board, above
    /// the tutorial's skip button.</summary>
    public const float TutorialChipY = -225f;

    public static void applyTutorialLayout(GameUIManager ui, int levelNo)
    {
        if (ui.parChip == null || !Layout.BoardLayout.isTutorialLevel(levelNo)) return;
        ui.parChip.LocalPosition = new Vector3(0, TutorialChipY, 0);
    }

    public static void applyTallLayout(GameUIManager ui, Vector3 headerShift)
    {
        if (ui.parChip == null) return;
        ui.parChip.LocalPosition = new Vector3(GameScreenView.LevelTextX, GameScreenView.HeaderY + TallRaise, 0) + headerShift;
        ui.parChip.LocalScale = new Vector3(TallScale, TallScale, 1f);
    }
}
