using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Tweening;
using Tintara.Puzzle.Model;
using Tintara.Puzzle.Rules;
using Tintara.Shell;

namespace Tintara.Puzzle.Board;

/// <summary>The four power-ups on the board: the common guard, the effects and the charging.</summary>
public sealed partial class GameCoreManager
{
    private Tube? _reshuffleTube;
    private int _reshuffleCost;

    /// <summary>The price of a power-up (the <c>AppManager</c> service by default).</summary>
    public Func<int, int> priceOf = type => AppManager.instance.getPowerUpCost(1, type);

    /// <summary>Charges a power-up that had an effect (the <c>AppManager</c> service by default).</summary>
    public Action<int, int> charge = (cost, type) => AppManager.instance.PowerUpUsed(cost, type);

    /// <summary>The diamond balance the guard compares with the price.</summary>
    public Func<int> balance = () => Globals.userProfile?.stars ?? 0;

    /// <summary>The balance is short: the game screen opens its shop.</summary>
    public event Action? ShopRequested;
    /// <summary>After every power-up attempt: the game screen refreshes its header (<c>initUserProgress</c>).</summary>
    public event Action? HeaderRefreshRequested;
    /// <summary>A hint was asked for but there is no useful pour: the game screen shows its no-hint panel.</summary>
    public event Action? NoHintFound;
    /// <summary>The reshuffle panel is shown (true) or hidden (false).</summary>
    public event Action<bool>? ReshufflePanelChanged;
    /// <summary>The extra-tube button's enabled state.</summary>
    public event Action<bool>? ExtraTubeButtonChanged;
    public bool btnAddTubeEnabled { get; private set; } = true;

    /// <summary>The common guard: ignored while a pour runs; click sound; a short balance opens the shop.
    /// Returns true (with the price) when the power-up may run.</summary>
    private bool powerUpGuard(int type, out int cost)
    {
        cost = 0;
        secondsSinceTap = 0f;
        bool running = isPowerUpDisable();
        if (running || loadError != null) return false; // a pour runs, or there is no board to act on
        sounds.playClickEffects();
        // another power-up ends a reshuffle that is still waiting for its tube (nothing was charged for it)
        if (type != PowerUpTypes.SHUFFLE && board.isReshuffle) onBtnShuffleCloseClick();
        cost = priceOf(type);
        var gate = PowerUpGuard.check(running, balance(), cost);
        if (gate == PowerUpGate.OpenShop)
        {
            sounds.playClickEffects();
            ShopRequested?.Invoke();
            HeaderRefreshRequested?.Invoke();
            return false;
        }
        return gate == PowerUpGate.Run;
    }

    // ----- buttons (bound by the game screen; keys Ctrl+Z and H come here too) -----

    public void onBtnPowerUpUndo()
    {
        if (!powerUpGuard(PowerUpTypes.UNDO, out int cost)) return;
        applyPowerUpUndo(cost);
    }

    public void onBtnPowerUpHint()
    {
        if (!powerUpGuard(PowerUpTypes.HINT, out int cost)) return;
        applyPowerUpHint(cost);
    }

    public void onBtnPowerUpShuffle()
    {
        if (!powerUpGuard(PowerUpTypes.SHUFFLE, out int cost)) return;
        _reshuffleCost = cost;
        applyPowerUpReShuffle();
        ReshufflePanelChanged?.Invoke(true);
    }

    public void onBtnAddExtraBucketClick()
    {
        if (!btnAddTubeEnabled) return;
        if (!powerUpGuard(PowerUpTypes.EXT_BUCKET, out int cost)) return;
        setAddTubeButton(addNewTube(cost));
    }

    // ----- effects -----

    /// <summary>Puts a lifted source back at once and clears both selections.</summary>
    public void powerupStartConfig()
    {
        clearHeldTaps();
        putBack(board.powerupStartConfig());
    }

    /// <summary>Takes back the newest pour by pouring it backwards; charged when something moved.</summary>
    public void applyPowerUpUndo(int cost)
    {
        if (!board.canUndo)
        {
            HeaderRefreshRequested?.Invoke();
            return;
        }
        powerupStartConfig();
        bool started = board.beginUndo(out var move);
        inputsWentOff();
        if (!started)
        {
            // the record could not move anything back: input is on again and nothing is charged
            OnInputsEnabled?.Invoke();
            updateHintBtnStatus();
            HeaderRefreshRequested?.Invoke();
            return;
        }
        solution.undo();
        runPourAnim(move.source, move.destination, move.count, _onUndoAnimCompletion);
        charge(cost, PowerUpTypes.UNDO);
        updateHintBtnStatus();
        HeaderRefreshRequested?.Invoke();
    }

    private void onUndoAnimCompletion()
    {
        updateHintBtnStatus();
        var lifted = board.firstSelectedTube;
        board.onUndoAnimCompletion();
        putBack(lifted);
        OnInputsEnabled?.Invoke();
    }

    /// <summary>Plays the first useful pour in board order as two taps; charged when one was found.</summary>
    public void applyPowerUpHint(int cost)
    {
        powerupStartConfig();
        if (!board.applyPowerUpHint(out var first, out var second))
        {
            NoHintFound?.Invoke();
            HeaderRefreshRequested?.Invoke();
            return;
        }
        play(first);
        play(second);
        charge(cost, PowerUpTypes.HINT);
        HeaderRefreshRequested?.Invoke();
    }

    /// <summary>Reshuffle mode on: the next accepted tap chooses the tube to reshuffle.</summary>
    public void applyPowerUpReShuffle() => putBack(board.applyPowerUpReShuffle());

    /// <summary>The reshuffle panel was closed without a choice: nothing is charged.</summary>
    public void onBtnShuffleCloseClick()
    {
        board.onBtnShuffleCloseClick();
        ReshufflePanelChanged?.Invoke(false);
    }

    /// <summary>The tube chosen in reshuffle mode is lifted by 100 over 0.1 s; its colours are mixed when the lift ends.</summary>
    private void applyPowerUpReShuffleOnTube(Tube tube)
    {
        _reshuffleTube = tube;
        var v = viewOf(tube);
        if (v == null) { onReshuffleLifted(); return; }
        v.lift.Kill();
        v.lift = v.DOLocalMoveY(tube.orgPos.Y + PuzzleBoard.ReshuffleLift, PuzzleBoard.ReshuffleLiftSeconds).OnComplete(_onReshuffleLifted);
    }

    private void onReshuffleLifted()
    {
        var tube = _reshuffleTube;
        _reshuffleTube = null;
        if (tube == null) return;
        bool charged = board.reshuffleChosenTube(tube, reshuffleRandom ?? GameRandom.Current);
        if (charged)
        {
            solution.reshuffle(tube);
            charge(_reshuffleCost, PowerUpTypes.SHUFFLE);
        }
        ReshufflePanelChanged?.Invoke(false);
        HeaderRefreshRequested?.Invoke();
        if (viewOf(tube) is { } v) v.LocalPosition = tube.orgPos;
        OnInputsEnabled?.Invoke();
    }

    /// <summary>Adds an empty tube and lays the board out again; returns the extra-tube button's new state (false at 18 tubes or with an exhausted pool).</summary>
    public bool addNewTube(int cost)
    {
        var result = board.addNewTube();
        if (!result.added)
        {
            HeaderRefreshRequested?.Invoke();
            return false;
        }
        solution.extraTube();
        placeViews();
        tutorialManager.onBoardRefit();
        focus.reset(board.currentTubeList.Count);
        refreshFocus();
        charge(cost, PowerUpTypes.EXT_BUCKET);
        HeaderRefreshRequested?.Invoke();
        return result.buttonEnabled;
    }

    private void setAddTubeButton(bool enabled)
    {
        if (btnAddTubeEnabled == enabled) return;
        btnAddTubeEnabled = enabled;
        ExtraTubeButtonChanged?.Invoke(enabled);
    }
}
