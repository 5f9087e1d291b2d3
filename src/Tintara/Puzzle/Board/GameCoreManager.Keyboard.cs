using Tintara.Platform;
using Tintara.Platform.Input;
using Tintara.Platform.UI;
using Tintara.Puzzle.Input;
using Tintara.Puzzle.Rules;

namespace Tintara.Puzzle.Board;

/// <summary>
/// Keyboard play: digits 1–9 and 0 tap tubes 1–10, arrows move a focus ring and Space or Enter taps the focused tube,
/// Ctrl+Z undo, H hint, R restart, C the colour-blind symbols. A key tap reaches a tube only where a mouse tap at the tube's centre would
/// (where the tube rests, also while it pours out; not outside the tutorial's cut-out, not under an overlay), and then takes the mouse's path.
/// </summary>
public sealed partial class GameCoreManager
{
    private readonly TubeFocus focus = new();
    private bool _keyboardUsed;

    /// <summary>The board was set up again from the level text (R).</summary>
    public event Action? Restarted;

    public int focusedTube => focus.focused;
    public bool focusRingShown => _keyboardUsed;

    private void registerKeys()
    {
        for (int d = 0; d <= 9; d++)
        {
            int digit = d;
            GameInput.RegisterShortcut(Key.D0 + d, KeyModifiers.None, () => onDigit(digit), node);
        }
        GameInput.RegisterShortcut(Key.Left, KeyModifiers.None, () => moveFocus(FocusMove.Left), node);
        GameInput.RegisterShortcut(Key.Right, KeyModifiers.None, () => moveFocus(FocusMove.Right), node);
        GameInput.RegisterShortcut(Key.Up, KeyModifiers.None, () => moveFocus(FocusMove.Up), node);
        GameInput.RegisterShortcut(Key.Down, KeyModifiers.None, () => moveFocus(FocusMove.Down), node);
        GameInput.RegisterShortcut(Key.Space, KeyModifiers.None, tapFocused, node);
        GameInput.RegisterShortcut(Key.Enter, KeyModifiers.None, tapFocused, node);
        // the power-up keys act only while the player can reach the board (no overlay over it)
        GameInput.RegisterShortcut(Key.Z, KeyModifiers.Control, () => powerUpKey(undoButton, btnUndoEnabled, onBtnPowerUpUndo), node);
        GameInput.RegisterShortcut(Key.H, KeyModifiers.None, () => powerUpKey(hintButton, true, onBtnPowerUpHint), node);
        GameInput.RegisterShortcut(Key.R, KeyModifiers.None, () => { if (boardReachable()) restartLevel(); }, node);
        GameInput.RegisterShortcut(Key.C, KeyModifiers.None, () => { if (boardReachable()) toggleSymbols(); }, node);
    }

    /// <summary>The buttons Ctrl+Z and H stand for (set by the game screen). A key presses its button only where a mouse
    /// click at the button's centre would (the button shown, enabled and not covered by an overlay or the tutorial's mask).
    /// Without a button the key follows the board's own state.</summary>
    public ButtonNode? undoButton, hintButton;

    private void powerUpKey(ButtonNode? button, bool enabled, Action run)
    {
        if (button != null) pressButton(button);
        else if (enabled && boardReachable()) run();
    }

    /// <summary>Clicks <paramref name="button"/> the way a mouse would at its centre; false when a mouse could not.</summary>
    private static bool pressButton(ButtonNode button)
    {
        var engine = Engine.Current;
        if (engine == null || !button.ActiveInHierarchy || !button.Interactable) return false;
        var (x, y, w, h) = button.LocalRect;
        var centre = button.TransformPoint(new System.Numerics.Vector2(x + w / 2f, y + h / 2f));
        if (!reaches(engine.HitTest(centre), button)) return false;
        return engine.Tap(button);
    }

    private void onDigit(int digit)
    {
        int index = TubeFocus.tubeForDigit(digit, board.currentTubeList.Count);
        if (index < 0) return;
        _keyboardUsed = true;
        focus.focus(index, board.currentTubeList.Count);
        refreshFocus();
        keyTap(index);
    }

    private void moveFocus(FocusMove direction)
    {
        if (board.currentTubeList.Count == 0) return;
        if (!_keyboardUsed && focus.focused >= 0) { _keyboardUsed = true; refreshFocus(); return; } // the first press shows the ring
        _keyboardUsed = true;
        focus.move(direction, board.currentTubeList);
        refreshFocus();
    }

    private void tapFocused()
    {
        if (focus.focused < 0) return;
        if (!_keyboardUsed) { _keyboardUsed = true; refreshFocus(); }
        keyTap(focus.focused);
    }

    /// <summary>Taps tube <paramref name="index"/> the way a mouse would; false when a mouse could not reach it.</summary>
    public bool keyTap(int index)
    {
        if (index < 0 || index >= board.currentTubeList.Count) return false;
        var v = viewOf(board.currentTubeList[index]);
        var engine = Engine.Current;
        if (v == null || engine == null || !v.ActiveInHierarchy) return false;
        var centre = v.tapPoint;
        // off the view (a parked source); a wide window's view reaches past the portrait canvas, and so does its board
        if (MathF.Abs(centre.X) > Screen.viewWidth / 2f || MathF.Abs(centre.Y) > Screen.viewHeight / 2f) return false;
        var hit = engine.HitTest(centre);
        if (!reaches(hit, v)) return false;
        return engine.Tap(v);
    }

    /// <summary>True when a mouse could tap at least one tube of the board (nothing covers it).</summary>
    private bool boardReachable()
    {
        var engine = Engine.Current;
        if (engine == null) return false;
        for (int i = 0; i < board.currentTubeList.Count; i++)
        {
            var v = viewOf(board.currentTubeList[i]);
            if (v == null || !v.ActiveInHierarchy) continue;
            if (reaches(engine.HitTest(v.TransformPoint(System.Numerics.Vector2.Zero)), v)) return true;
        }
        return false;
    }

    private static bool reaches(Node? hit, Node target)
    {
        for (var n = hit; n != null; n = n.Parent)
            if (n == target) return true;
        return false;
    }

    private void refreshFocus()
    {
        for (int i = 0; i < _views.Count; i++)
        {
            var v = _views[i];
            if (v == null) continue;
            v.focused = _keyboardUsed && v.tube.tubeId >= 0 && v.tube.tubeId == focus.focused;
        }
    }

    /// <summary>The board as it stands once the pours running now have ended (bottom colour first, one array per tube),
    /// with the undo record that goes with it: what a try left now is taken up again from.</summary>
    public (int[][] tubes, undoDef[] undo) settledBoard()
    {
        var list = board.currentTubeList;
        var tubes = new int[list.Count][];
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            int keep = Math.Max(0, t.count - pourAnimController.segmentsStillLeaving(t));
            tubes[i] = new int[keep];
            for (int k = 0; k < keep; k++) tubes[i][k] = t.currentLiquidsList[k].colorId;
        }
        return (tubes, board.undoMoves.ToArray());
    }

    /// <summary>Takes a try left earlier up again on this board (see <see cref="PuzzleBoard.resumeTry"/>); false when
    /// it does not fit, and the board stays as it was.</summary>
    public bool resumeTry(IReadOnlyList<int[]> tubes, IReadOnlyList<undoDef> undo, int pours)
    {
        if (_setup == null || !_setup.IsOk || pourAnimController.isAnyAnimRunning()) return false;
        if (!board.resumeTry(tubes, undo, pours)) return false;
        clearHeldTaps();
        for (int i = 0; i < board.currentTubeList.Count; i++)
        {
            var v = view(i);
            resetView(v);
            v.LocalPosition = board.currentTubeList[i].orgPos;
        }
        updateHintBtnStatus();
        OnInputsEnabled?.Invoke();
        return true;
    }

    /// <summary>
    /// A fresh board from the level text: running pours stop, extra tubes are gone, the undo record is emptied. Diamonds spent
    /// stay spent. Ignored once the level is solved (it is reported only once).
    /// </summary>
    public void restartLevel()
    {
        if (_setup == null || !_setup.IsOk || board.levelCompleted) return;
        pourAnimController.abortAll();
        _reshuffleTube = null;
        _failsafeLeft = 0f;
        layOut();
        setAddTubeButton(true);
        ReshufflePanelChanged?.Invoke(false);
        tutorialManager.onLevelRestart(board.currentTubeList);
        OnInputsEnabled?.Invoke();
        Restarted?.Invoke();
    }
}
