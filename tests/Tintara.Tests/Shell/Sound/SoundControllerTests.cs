/*
 * Drives one SoundController against a recording audio backend, so that tests can check which clip
 * went to which channel and whether music still runs. The constructor resets the shared Globals
 * state, builds a headless host whose engine gets the recorder, and only then creates the
 * controller, which takes its channels from it; Dispose tears the host down and resets the globals
 * again. Tests read Plays as the history of starts and Channels as the present state, and steer
 * the controller through Globals.gameSettings, events and scene changes.
 */
using Tintara.Platform;
using Tintara.Platform.Audio;
using Tintara.Platform.Headless;
using Tintara.Platform.Services;
using Tintara.Platform.UI;
using Tintara.Shell;
using Tintara.Shell.Events;
using Tintara.Shell.Sound;
using Xunit;

namespace Tintara.Tests.Shell.Sound;

public sealed class SoundControllerTests : IDisposable
{
    /// <summary>Channels that stay busy until a test lets them finish, like a real device.</summary>
    private sealed class DeviceAudio : IAudioBackend
    {
        /// <summary>
        /// The index is the channel number. A null clip means idle, which is what IsPlaying checks,
        /// so a started sound stays busy until something clears its entry.
        /// </summary>
        public readonly List<(AudioClip? Clip, bool Loop)> Channels = new();
        /// <summary>
        /// Play appends here and Stop removes nothing, so a restart shows up as a second entry even
        /// when the channel state looks unchanged.
        /// </summary>
        public readonly List<(int Channel, string Clip)> Plays = new();
        public bool Available => true;
        public int CreateChannel() { Channels.Add((null, false)); return Channels.Count - 1; }
        public void Play(int channel, AudioClip clip, float volume, bool loop) { Channels[channel] = (clip, loop); Plays.Add((channel, clip.Name)); }
        public void Stop(int channel) => Channels[channel] = (null, false);
        public void SetVolume(int channel, float volume) { }
        public bool IsPlaying(int channel) => Channels[channel].Clip != null;
        /// <summary>
        /// Looping channels are skipped because a loop does not run out by itself; music ends
        /// through Stop.
        /// </summary>
        public void FinishAll() { for (int i = 0; i < Channels.Count; i++) if (!Channels[i].Loop) Channels[i] = (null, false); }
        public void Update() { }
    }

    /// <summary>
    /// Implements just the interface the music rule asks, so a test can flip the solved flag
    /// without building a board.
    /// </summary>
    private sealed class GameScreen : Behaviour, SoundController.ILevelMusicState
    {
        public bool solved;
        public bool isLevelSolved => solved;
    }

    private readonly DeviceAudio _audio = new();
    private readonly HeadlessHost _host;
    private readonly SoundController _sound;

    public SoundControllerTests()
    {
        Globals.ResetDataState();
        var audio = _audio;
        _host = HeadlessHost.ForGame((services, _) => new Engine(services with { Audio = audio }));
        Globals.prefs = _host.Store;
        Tintara.Shell.Events.ProcessWideEvents.EnsureCreated();
        SoundController.ClipLookup = name => new AudioClip(name, new short[] { 0, 100, 0 }, 44100);
        _sound = SoundController.EnsureCreated();
        // Set after creation, because creation loads the switches and would replace values
        // assigned earlier.
        Globals.gameSettings.sounds = true;
        Globals.gameSettings.music = true;
        Globals.gameSettings.vibrate = true;
    }

    public void Dispose()
    {
        _host.Dispose();
        Globals.ResetDataState();
    }

    [Fact]
    public void Creation_loads_the_settings_and_a_second_controller_removes_itself()
    {
        Assert.Equal("Sounds", _sound.node.Name);
        Assert.True(_host.Store.HasKey("sounds")); // missing switches were written with their defaults
        var second = new Node("other").AddComponent<SoundController>();
        // No frame is stepped before this check, so the duplicate has to remove itself while
        // AddComponent runs.
        Assert.True(second.node.IsDestroyed);
        Assert.Same(_sound, SoundController.instance);
        Assert.Same(_sound, SoundController.EnsureCreated());
    }

    [Fact]
    public void Each_effect_plays_its_clip_only_while_sounds_are_on()
    {
        _sound.playClickEffects();
        _sound.playTubeSelectSfx();
        _sound.playWrongTubeSfx();
        _sound.playTubeFillConfettiSfx();
        _sound.playConfettiSfx();
        _sound.playPourSfx(3);
        Assert.Equal(new[] { "click", "tubeSelect", "wrongTube", "tubeFillConfetti", "confetti", "pour3" }, _audio.Plays.Select(p => p.Clip));
        // The first five effects need a channel each, so that none cuts off another; the pour is
        // left out because it draws on audioSourceList.
        Assert.Equal(5, _audio.Plays.Take(5).Select(p => p.Channel).Distinct().Count());

        _audio.Plays.Clear();
        Globals.gameSettings.sounds = false;
        _sound.playClickEffects();
        _sound.playTubeSelectSfx();
        _sound.playPourSfx(1);
        Assert.Empty(_audio.Plays);
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 1)]  // taps vibrate even with sounds off
    [InlineData(true, false, 0)]
    public void A_click_pulses_while_vibration_is_on(bool sounds, bool vibrate, int pulses)
    {
        Globals.gameSettings.sounds = sounds;
        Globals.gameSettings.vibrate = vibrate;
        _sound.playClickEffects();
        Assert.Equal(pulses, Haptics.PulseCount);
        // Sound and pulse are gated separately: with sounds false and vibrate true, Plays stays
        // empty while PulseCount is 1.
        Assert.Equal(sounds ? 1 : 0, _audio.Plays.Count);
    }

    [Fact]
    public void Pours_take_free_channels_and_the_first_one_when_all_are_busy()
    {
        for (int count = 1; count <= SoundController.PourChannelCount; count++) _sound.playPourSfx(count);
        var channels = _audio.Plays.Select(p => p.Channel).ToList();
        // The nth pour finds the first n - 1 channels busy and takes the next, so the order of use
        // equals the list order.
        Assert.Equal(_sound.audioSourceList, channels);
        Assert.Equal(new[] { "pour1", "pour2", "pour3", "pour4" }, _audio.Plays.Select(p => p.Clip));

        _sound.playPourSfx(2); // all four busy
        Assert.Equal((_sound.audioSourceList[0], "pour2"), _audio.Plays[^1]);

        _audio.FinishAll();
        // With index 0 occupied by hand and the rest idle, the search has to move on to index 1.
        _audio.Channels[_sound.audioSourceList[0]] = (new AudioClip("x", new short[1], 44100), false); // first still busy
        _sound.playPourSfx(9); // counts beyond four play the four-segment sound
        Assert.Equal((_sound.audioSourceList[1], "pour4"), _audio.Plays[^1]);
    }

    [Fact]
    public void Music_plays_on_an_unsolved_game_screen_and_stops_elsewhere()
    {
        Node? screenNode = null;
        SceneManager.Register("Game", root => screenNode = new Node("GameScreen", root));
        SceneManager.Register("Home", root => new Node("HomeScreen", root));
        SceneManager.LoadScene("Game");
        _host.Step();

        _sound.setupMusic(); // no game screen component yet: nothing changes
        Assert.False(_sound.IsMusicPlaying);

        var screen = screenNode!.AddComponent<GameScreen>();
        EventBusManager.publishEvent(EvtType.MusicSettingChange); // the settings switch announces itself
        Assert.True(_sound.IsMusicPlaying);
        _sound.playMusic(); // already playing: not restarted
        Assert.Single(_audio.Plays, p => p.Clip == "music");

        screen.solved = true;
        _sound.setupMusic(); // solved: left as it is
        Assert.True(_sound.IsMusicPlaying);

        // The screen is still solved here, so the switch has to stop the loop whatever that flag
        // says.
        Globals.gameSettings.music = false;
        _sound.setupMusic();
        Assert.False(_sound.IsMusicPlaying);
        _sound.playMusic();
        Assert.False(_sound.IsMusicPlaying);

        Globals.gameSettings.music = true;
        screen.solved = false;
        _sound.setupMusic();
        Assert.True(_sound.IsMusicPlaying);
        SceneManager.LoadScene("Home");
        _host.Step(); // leaving the game screen stops its music
        Assert.False(_sound.IsMusicPlaying);
    }

    [Fact]
    public void Mute_silences_effects_and_music()
    {
        SoundController.Muted = true;
        _sound.playClickEffects();
        _sound.playPourSfx(1);
        _sound.playMusic();
        Assert.Empty(_audio.Plays);
        // Muting holds back clips only: the click still pulses once, and the pour adds no pulse.
        Assert.Equal(1, Haptics.PulseCount);
    }

    [Fact]
    public void Coming_back_from_the_background_reads_the_switches_again()
    {
        // Writes to the store and not to gameSettings, so the false seen below can come only from
        // the reread.
        _host.Store.SetInt("sounds", 0);
        _host.GoToBackground();
        _host.ComeToForeground();
        Assert.False(Globals.gameSettings.sounds);
        _sound.playTubeSelectSfx();
        Assert.Empty(_audio.Plays);
    }
}
