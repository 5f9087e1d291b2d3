using Tintara.Data;
using Tintara.Platform;
using Tintara.Platform.Audio;
using Tintara.Platform.Services;

namespace Tintara.Shell.Sound;

/// <summary>
/// Plays the game's sound effects, the background music and the tap vibration, honouring the player's
/// sound, music and vibration switches (<c>Globals.gameSettings</c>, read at the moment each effect plays, so a
/// switch takes effect at once). One process-wide instance, <see cref="instance"/>, on the object "Sounds".
/// It owns one channel per effect, the music channel and a small pool of channels for pour sounds, so that
/// pours running side by side are all heard. <see cref="Muted"/> (the command line's --mute) silences
/// everything.
/// </summary>
public sealed class SoundController : Behaviour
{
    public const string ObjectName = "Sounds";
    /// <summary>Pour sounds that can be heard at the same time.</summary>
    public const int PourChannelCount = 4;
    public const float EffectVolume = 0.9f;
    public const float MusicVolume = 0.45f;

    // clip names of the sound bank
    public const string ClickClip = "click";
    public const string TubeSelectClip = "tubeSelect";
    public const string WrongTubeClip = "wrongTube";
    public const string TubeFillConfettiClip = "tubeFillConfetti";
    public const string ConfettiClip = "confetti";
    public const string MusicClip = "music";
    private static readonly string[] s_pourClipNames = { "pour1", "pour2", "pour3", "pour4" };

    private static SoundController? s_instance;
    private static Func<string, AudioClip?>? s_clipLookup;

    private IAudioBackend _audio = new SilentAudioBackend();
    private int tubeSelectChannel = -1, tubeFillConfettiChannel = -1, wrongTubeChannel = -1, musicChannel = -1,
        clickChannel = -1, confettiChannel = -1;
    private AudioClip? _click, _tubeSelect, _wrongTube, _tubeFillConfetti, _confetti, _music;

    /// <summary>The four pour sounds, for pours of 1 to 4 segments.</summary>
    public readonly AudioClip?[] pourClipList = new AudioClip?[4];
    /// <summary>The channels that pour sounds take turns on.</summary>
    public readonly List<int> audioSourceList = new(PourChannelCount);

    static SoundController() => EngineStatics.Register(static () => { s_instance = null; Muted = false; s_clipLookup = null; });

    public static SoundController? instance => s_instance != null && !s_instance.IsDestroyed ? s_instance : null;

    /// <summary>When true nothing is played at all (the vibration pulse is not a sound and still follows its switch).</summary>
    public static bool Muted { get; set; }

    /// <summary>Where clips come from, by name (the sound bank unless replaced, e.g. by tests). Setting it
    /// takes effect for a controller created afterwards.</summary>
    public static Func<string, AudioClip?> ClipLookup
    {
        get => s_clipLookup ?? DefaultLookup;
        set => s_clipLookup = value;
    }

    /// <summary>Creates the process-wide object once (later calls return the existing one).</summary>
    public static SoundController EnsureCreated()
    {
        if (instance != null) return instance;
        return new Platform.UI.Node(ObjectName).AddComponent<SoundController>();
    }

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            node.Destroy();
            return;
        }
        s_instance = this;
        node.Name = ObjectName;
        node.DontDestroyOnLoad();
        DeviceSettings.loadSettings(Globals.prefs);
        _audio = Engine.Current?.Services.Audio ?? _audio;
        tubeSelectChannel = _audio.CreateChannel();
        tubeFillConfettiChannel = _audio.CreateChannel();
        wrongTubeChannel = _audio.CreateChannel();
        musicChannel = _audio.CreateChannel();
        clickChannel = _audio.CreateChannel();
        confettiChannel = _audio.CreateChannel();
        for (int i = 0; i < PourChannelCount; i++) audioSourceList.Add(_audio.CreateChannel());
        var lookup = ClipLookup;
        _click = Clip(lookup, ClickClip);
        _tubeSelect = Clip(lookup, TubeSelectClip);
        _wrongTube = Clip(lookup, WrongTubeClip);
        _tubeFillConfetti = Clip(lookup, TubeFillConfettiClip);
        _confetti = Clip(lookup, ConfettiClip);
        _music = Clip(lookup, MusicClip);
        for (int i = 0; i < pourClipList.Length; i++) pourClipList[i] = Clip(lookup, s_pourClipNames[i]);
    }

    protected override void OnEnable()
    {
        if (s_instance != this) return;
        // listening for MusicSettingChange (then setupMusic) joins here once the event bus is part of the game
    }

    protected override void OnDisable()
    {
        if (s_instance != this) return;
    }

    protected override void OnDestroy()
    {
        if (s_instance != this) return;
        if (musicChannel >= 0) _audio.Stop(musicChannel);
        s_instance = null;
    }

    /// <summary>Back from the background: the switches may have changed meanwhile.</summary>
    protected internal override void OnApplicationPause(bool paused)
    {
        if (s_instance != this || paused) return;
        DeviceSettings.loadSettings(Globals.prefs);
    }

    // ----- effects -----

    /// <summary>The click of every button; also a light haptic pulse while vibration is on (whatever the sound switch).</summary>
    public void playClickEffects()
    {
        if (Globals.gameSettings.vibrate) Haptics.Pulse();
        PlayEffect(clickChannel, _click);
    }

    public void playTubeSelectSfx() => PlayEffect(tubeSelectChannel, _tubeSelect);

    public void playWrongTubeSfx() => PlayEffect(wrongTubeChannel, _wrongTube);

    public void playTubeFillConfettiSfx() => PlayEffect(tubeFillConfettiChannel, _tubeFillConfetti);

    public void playConfettiSfx() => PlayEffect(confettiChannel, _confetti);

    /// <summary>The pour sound for <paramref name="count"/> segments (1 to 4; other counts are held to that range)
    /// on the first pour channel that is free, or on the first one when all are busy.</summary>
    public void playPourSfx(int count)
    {
        if (!CanPlayEffects || audioSourceList.Count == 0) return;
        var clip = pourClipList[Math.Clamp(count, 1, pourClipList.Length) - 1];
        if (clip == null) return;
        int channel = audioSourceList[0];
        for (int i = 0; i < audioSourceList.Count; i++)
        {
            if (!_audio.IsPlaying(audioSourceList[i])) { channel = audioSourceList[i]; break; }
        }
        _audio.Play(channel, clip, EffectVolume, false);
    }

    // ----- music -----

    /// <summary>Follows the music switch: on the game screen with its level not yet solved the music plays;
    /// on the game screen with the level solved (or before its screen exists) nothing changes; anywhere else,
    /// and whenever the switch is off, the music stops.</summary>
    public void setupMusic()
    {
        if (!Globals.gameSettings.music || Muted)
        {
            stopMusic();
            return;
        }
        if (SceneManager.CurrentSceneName == "Game")
        {
            var level = FindObjectOfType<ILevelMusicState>();
            if (level == null || level.isLevelSolved) return;
            playMusic();
            return;
        }
        stopMusic();
    }

    /// <summary>Starts the music loop when the music switch is on and it is not playing already.</summary>
    public void playMusic()
    {
        if (Muted || !Globals.gameSettings.music || _music == null || musicChannel < 0) return;
        if (_audio.IsPlaying(musicChannel)) return;
        _audio.Play(musicChannel, _music, MusicVolume, true);
    }

    public void stopMusic()
    {
        if (musicChannel >= 0) _audio.Stop(musicChannel);
    }

    /// <summary>Whether the music loop is playing now.</summary>
    public bool IsMusicPlaying => musicChannel >= 0 && _audio.IsPlaying(musicChannel);

    // ----- helpers -----

    private bool CanPlayEffects => !Muted && Globals.gameSettings.sounds;

    private void PlayEffect(int channel, AudioClip? clip)
    {
        if (!CanPlayEffects || clip == null || channel < 0) return;
        _audio.Play(channel, clip, EffectVolume, false);
    }

    private static AudioClip? Clip(Func<string, AudioClip?> lookup, string name)
    {
        try
        {
            var clip = lookup(name);
            if (clip == null) Log.Error("Sound clip missing: " + name);
            return clip;
        }
        catch (Exception e)
        {
            Log.Exception(e, "loading sound clip " + name);
            return null;
        }
    }

    // the generated clips of the sound bank join here once it is part of the game
    private static AudioClip? DefaultLookup(string name) => null;

    /// <summary>Implemented by the game screen's controller so the music rule can tell whether its level is solved.</summary>
    public interface ILevelMusicState
    {
        bool isLevelSolved { get; }
    }
}
