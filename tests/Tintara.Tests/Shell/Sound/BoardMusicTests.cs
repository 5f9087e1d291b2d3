/*
 * Loads the real game scene, then flips the music setting on and off, publishing the change event
 * each time, to show that the loop follows the switch while the level is unsolved.
 */
using Tintara.Platform;
using Tintara.Platform.Audio;
using Tintara.Puzzle.Board;
using Tintara.Shell;
using Tintara.Shell.Events;
using Tintara.Shell.Sound;
using Tintara.Tests.Shell.Themes;
using Xunit;

namespace Tintara.Tests.Shell.Sound;

/// <summary>The music rule on the game screen.</summary>
public sealed class BoardMusicTests : ShellHost
{
    [Fact]
    public void The_music_switch_starts_the_loop_on_the_board_of_an_unsolved_level()
    {
        SoundController.ClipLookup = name => new AudioClip(name, new short[] { 0, 40, 0 }, 44100);
        var sound = SoundController.EnsureCreated();
        Tintara.Puzzle.Screens.GameScene.Register();
        SceneManager.LoadScene(Tintara.Puzzle.Screens.GameScene.Name);
        Host.Step(3);
        // An unsolved level and a silent start are preconditions: without them, the later asserts
        // could pass for another reason.
        Assert.NotNull(GameCoreManager.Instance);
        Assert.False(GameCoreManager.Instance!.levelCompleted);
        Assert.False(sound.IsMusicPlaying);

        Globals.gameSettings.music = true;
        EventBusManager.publishEvent(EvtType.MusicSettingChange);
        Assert.True(sound.IsMusicPlaying);

        Globals.gameSettings.music = false;
        EventBusManager.publishEvent(EvtType.MusicSettingChange);
        Assert.False(sound.IsMusicPlaying);
    }
}
