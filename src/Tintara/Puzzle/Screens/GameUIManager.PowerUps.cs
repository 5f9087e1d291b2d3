/*
 * Links the game screen's power-up buttons to the board and shows what the board reports back.
 * Prices are fetched for a given level figure, kept in fields and written to their labels.
 * bindBoard then joins both directions: clicks go straight to the board's handlers, while the
 * board's events switch buttons, open the reshuffle panel, show the no-hint message or run the
 * screen's own start and completion steps. The button and panel fields must be filled before
 * bindBoard runs.
 */
using System.Globalization;
using Tintara.Platform.Tweening;
using Tintara.Platform.UI;
using Tintara.Puzzle.Board;
using Tintara.Shell;

namespace Tintara.Puzzle.Screens;

public sealed partial class GameUIManager
{
    /// <summary>Seconds of the no-hint message: fade in, stay, fade out.</summary>
    public const float HintFadeIn = 0.3f, HintStay = 3f, HintFadeOut = 0.5f;

    public int powerupUndoCost, powerupHintCost, powerupShuffleCost, powerupExBucketCost;
    public TextNode PowerUpUndoCostText = null!, PowerUpHintCostText = null!, PowerUpReShuffleCostText = null!, PowerUpExBucketCostText = null!;
    public ButtonNode btnUndo = null!, btnHint = null!, btnShuffle = null!, btnAddTube = null!;
    public Node shufflePanel = null!;
    public ButtonNode shufflePanelClose = null!;
    public ImageNode hintPanelImage = null!;
    public TextNode hintPanelText = null!;

    /// <summary>The board of this screen.</summary>
    public GameCoreManager? board { get; private set; }

    /// <summary>Fetches the four prices and writes them under their buttons.</summary>
    public void updatePowerUpCosts(int maxExp)
    {
        var app = AppManager.instance;
        powerupUndoCost = app.getPowerUpCost(maxExp, PowerUpTypes.UNDO);
        powerupHintCost = app.getPowerUpCost(maxExp, PowerUpTypes.HINT);
        powerupShuffleCost = app.getPowerUpCost(maxExp, PowerUpTypes.SHUFFLE);
        powerupExBucketCost = app.getPowerUpCost(maxExp, PowerUpTypes.EXT_BUCKET);
        SetCost(PowerUpUndoCostText, powerupUndoCost);
        SetCost(PowerUpHintCostText, powerupHintCost);
        SetCost(PowerUpReShuffleCostText, powerupShuffleCost);
        SetCost(PowerUpExBucketCostText, powerupExBucketCost);
    }

    /// <summary>
    /// A missing label is skipped; the price field has already been set by then, so it stays usable
    /// without its text.
    /// </summary>
    private static void SetCost(TextNode? label, int cost)
    {
        if (label != null) label.Text = cost.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Binds the power-up buttons to the board and the board's reports to this screen.</summary>
    public void bindBoard(GameCoreManager core)
    {
        // Call once per board: the listeners below are added, not replaced, so binding the same
        // board twice would run onLevelCompletion twice for one solve.
        board = core;
        core.undoButton = btnUndo;
        core.hintButton = btnHint;
        btnUndo.onClick.AddListener(core.onBtnPowerUpUndo);
        btnHint.onClick.AddListener(core.onBtnPowerUpHint);
        btnShuffle.onClick.AddListener(core.onBtnPowerUpShuffle);
        btnAddTube.onClick.AddListener(core.onBtnAddExtraBucketClick);
        shufflePanelClose.onClick.AddListener(core.onBtnShuffleCloseClick);
        core.BoardReady += initialization;
        core.LevelSolved += onLevelCompletion;
        core.HeaderRefreshRequested += initUserProgress;
        core.ShopRequested += showShop;
        core.UndoButtonChanged += on => setButton(btnUndo, on);
        core.ExtraTubeButtonChanged += on => setButton(btnAddTube, on);
        core.ReshufflePanelChanged += on => shufflePanel.SetActive(on);
        core.NoHintFound += showNoHintPanel;
        core.LevelLoadFailed += _ => refreshPar();
        // A handler added above hears only later changes, so the undo button's present state is
        // read once here.
        setButton(btnUndo, core.btnUndoEnabled);
        bindPar(core.parAttempt);
    }

    /// <summary>A switched-off power-up fades its face and icon; its price stays whole, so it can still be read.</summary>
    private static void setButton(ButtonNode button, bool on)
    {
        button.Interactable = on;
        // The face's alpha of 115 out of 255 is about 0.45, which matches this fade.
        float fade = on ? 1f : 0.45f;
        for (int i = 0; i < button.ChildCount; i++)
        {
            var child = button.GetChild(i);
            // The price is recognised by its node name among the direct children, so renaming that
            // node would make it fade too.
            if (child.Name != "Price") child.Opacity = fade;
        }
        if (on) { if (button.Opacity < 1f) button.Color = button.Color with { A = 255 }; }
        else button.Color = button.Color with { A = 115 };
        button.Opacity = 1f;
    }

    /// <summary>The no-hint message: fades in, stays three seconds, fades out and hides.</summary>
    public void showNoHintPanel()
    {
        // Stops fades left from an earlier call. Without this, a repeat after 2 s would meet the
        // old fade-out 1.3 s later and be hidden early.
        hintPanelImage.DOKill();
        hintPanelImage.SetActive(true);
        hintPanelImage.Opacity = 0f;
        hintPanelImage.DOFade(1f, HintFadeIn);
        // Both fades start now rather than in a chain, so the delay includes the fade-in: 0.3 + 3
        // = 3.3 s, and the panel hides at 3.8 s.
        hintPanelImage.DOFade(0f, HintFadeOut).SetDelay(HintFadeIn + HintStay)
            .OnComplete(() => hintPanelImage.SetActive(false));
    }
}
