using Tintara.Platform.Hosting;

namespace Tintara;

/// <summary>The game's entry point for hosts.</summary>
public static class TintaraGame
{
    /// <summary>Creates the game on the engine, ready for the host's first <c>Tick</c>.</summary>
    public static IHostedGame Create(HostServices services, GameOptions options)
        => options.StartScene == Puzzle.BoardScene.SceneName ? Puzzle.BoardScene.CreateGame(services, options) : throw new NotImplementedException("engine not written yet");
}
