using Tintara.Platform;

namespace Tintara.Shell.Features;

/// <summary>The things a player does that the day's quests count.</summary>
public enum PlayerAction
{
    /// <summary>A pour that reached its target tube.</summary>
    Pour,
    /// <summary>A level of the level list solved.</summary>
    LevelSolved,
    /// <summary>A paid undo that took a pour back.</summary>
    Undo,
    /// <summary>A paid hint that played a pour.</summary>
    Hint,
    /// <summary>A paid reshuffle of a tube.</summary>
    Reshuffle,
    /// <summary>A paid extra tube.</summary>
    ExtraTube,
    /// <summary>The day's challenge board solved.</summary>
    DailyChallenge,
}

/// <summary>
/// Where the board, the power-ups and the daily challenge tell what the player just did. The economy listens
/// (<c>EconomyScreens.Register</c> installs <see cref="done"/>: the day's quests); until it does, nothing hears it.
/// </summary>
public static class PlayerActions
{
    /// <summary>Hears each action with its count, on the main thread, as it happens.</summary>
    public static Action<PlayerAction, int>? done;

    static PlayerActions() => EngineStatics.Register(() => done = null);

    public static void Report(PlayerAction action, int count = 1)
    {
        var d = done;
        if (d == null || count <= 0) return;
        try { d(action, count); }
        catch (Exception e) { Log.Exception(e, "player action " + action); }
    }
}
