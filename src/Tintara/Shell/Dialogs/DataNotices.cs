using Tintara.Data;
using Tintara.Platform;
using Tintara.Platform.Tweening;
using Tintara.Shell.Screens;

namespace Tintara.Shell.Dialogs;

/// <summary>
/// Tells the player, in an information dialog, what became of his saved game: whether the progress was
/// recovered when a damaged database was replaced, and that a save failed (once, until saving works again).
/// A notice waits for a scene with a screen stack and opens a moment after the screens a flow opens by
/// itself (the completion screen follows a solved board after a second), so that it is on top.
/// </summary>
public static class DataNotices
{
    /// <summary>Seconds between the cause (a scene start, a failed save) and the dialog.</summary>
    public const float Delay = 1.5f;

    // the scenes where the player plays (the splash goes by too quickly for a dialog)
    private static readonly string[] s_scenes = { Home.HomeScene.Name, "Game" };

    private static readonly Queue<InfoData> s_pending = new();
    private static bool s_hooked;

    static DataNotices() => EngineStatics.Register(Unhook);

    /// <summary>Listens for scene starts and failed saves; calling it again adds nothing.</summary>
    public static void EnsureHooked()
    {
        if (s_hooked) return;
        s_hooked = true;
        SceneManager.sceneLoaded += OnSceneLoaded;
        SaveFailures.Failed += OnSaveFailed;
    }

    private static void Unhook()
    {
        SceneManager.sceneLoaded -= OnSceneLoaded;
        SaveFailures.Failed -= OnSaveFailed;
        s_hooked = false;
        s_pending.Clear();
    }

    /// <summary>The texts of the dialog that reports a salvage.</summary>
    public static InfoData ForSalvage(SalvageOutcome outcome) => outcome switch
    {
        SalvageOutcome.Recovered => new InfoData(Texts.DataTexts.recoveredTitle, Texts.DataTexts.recoveredMsg),
        SalvageOutcome.PartlyRecovered => new InfoData(Texts.DataTexts.recoveredTitle, Texts.DataTexts.partlyRecoveredMsg),
        _ => new InfoData(Texts.DataTexts.lostTitle, Texts.DataTexts.lostMsg, true),
    };

    private static void OnSceneLoaded(string name) => ShowSoon();

    private static void OnSaveFailed(string what)
    {
        s_pending.Enqueue(new InfoData(Texts.DataTexts.saveFailedTitle, Texts.DataTexts.saveFailedMsg, true));
        ShowSoon();
    }

    private static void ShowSoon() => Tweens.DelayedCall(Delay, ShowPending, ignoreTimeScale: true);

    /// <summary>Opens the next waiting notice when the scene's screen stack can take it.</summary>
    public static void ShowPending()
    {
        if (DatabaseManager.TakeSalvageNotice() is { } outcome) s_pending.Enqueue(ForSalvage(outcome));
        var screens = ScreensManager.instance;
        if (s_pending.Count == 0 || screens == null || !s_scenes.Contains(SceneManager.CurrentSceneName)) return;
        if (screens.isScreenLocked || screens.isOnStack(ScreenType.InfoDialog))
        {
            ShowSoon();
            return;
        }
        var next = s_pending.Peek();
        screens.pushScreen(ScreenType.InfoDialog, next with { onPop = ShowPending });
        if (screens.isOnStack(ScreenType.InfoDialog)) s_pending.Dequeue();
    }
}
