using Tintara.Data;
using Tintara.Platform;
using Tintara.Platform.Audio;
using Tintara.Platform.Services;
using Tintara.Shell.Events;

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
    public const string GameScene = "Game";

    // the effects, by slot
    private const int Click = 0, TubeSelect = 1, WrongTube = 2, TubeFillConfetti = 3, Confetti = 4, Diamond = 5, Music = 6,
        FirstPour = 7, SlotCount = 11;
    private static readonly string[] s_clipNames =
    {
        ClipNames.Click, ClipNames.TubeSelect, ClipNames.WrongTube, ClipNames.TubeFillConfetti, ClipNames.Confetti,
        ClipNames.Diamond, ClipNames.Music, ClipNames.Pour(1), ClipNames.Pour(2), ClipNames.Pour(3), ClipNames.Pour(4),
    };

    private static SoundController? s_instance;
    private static Func<string, AudioClip?>? s_clipLookup;

    private IAudioBackend _audio = new SilentAudioBackend();
    private int tubeSelectChannel = -1, tubeFillConfettiChannel = -1, wrongTubeChannel = -1, musicChannel = -1,
        clickChannel = -1, confettiChannel = -1, diamondChannel = -1;
    private readonly AudioClip?[] _clips = new AudioClip?[SlotCount];
    private readonly bool[] _looked = new bool[SlotCount];
    private Func<string, AudioClip?> _lookup = DefaultLookup;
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
        if (!Events.ProcessWide.Claim(ref s_instance, this, ObjectName)) return;
        DeviceSettings.loadSettings(Globals.prefs);
        _audio = Engine.Current?.Services.Audio ?? _audio;
        tubeSelectChannel = _audio.CreateChannel();
        tubeFillConfettiChannel = _audio.CreateChannel();
        wrongTubeChannel = _audio.CreateChannel();
        musicChannel = _audio.CreateChannel();
        clickChannel = _audio.CreateChannel();
        confettiChannel = _audio.CreateChannel();
        diamondChannel = _audio.CreateChannel();
        for (int i = 0; i < PourChannelCount; i++) audioSourceList.Add(_audio.CreateChannel());
        _lookup = ClipLookup;
        // the generated clips are made off the frame loop once the first picture is on screen (none at all while
        // muted: nothing is played); the first sound that needs one waits only if it is not ready
        if (s_clipLookup == null && !Muted)
        {
            if (Engine.Current is { } engine) engine.WhenShown(static () => SoundBank.PrepareInBackground());
            else SoundBank.PrepareInBackground();
        }
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    /// <summary>The music belongs to the game screen: any other scene stops it as soon as it is built
    /// (the game screen itself decides when its music starts).</summary>
    private void OnSceneLoaded(string scene)
    {
        if (s_instance == this && scene != GameScene) setupMusic();
    }



    protected override void OnEnable()
    {
        if (s_instance != this) return;
        EventBusManager.subscribe(EvtType.MusicSettingChange, setupMusic);
    }

    protected override void OnDisable()
    {
        if (s_instance != this) return;
        EventBusManager.unSubscribe(EvtType.MusicSettingChange, setupMusic);
    }

    protected override void OnDestroy()
    {
        if (s_instance != this) return;
        if (musicChannel >= 0) _audio.Stop(musicChannel);
        SceneManager.sceneLoaded -= OnSceneLoaded;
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
        PlayEffect(clickChannel, Click);
    }

    public void playTubeSelectSfx() => PlayEffect(tubeSelectChannel, TubeSelect);

    public void playWrongTubeSfx() => PlayEffect(wrongTubeChannel, WrongTube);

    public void playTubeFillConfettiSfx() => PlayEffect(tubeFillConfettiChannel, TubeFillConfetti);

    public void playConfettiSfx() => PlayEffect(confettiChannel, Confetti);

    /// <summary>The reward twinkle of diamonds flying into the counter.</summary>
    public void playDiamondSfx() => PlayEffect(diamondChannel, Diamond);

    /// <summary>The pour sound for <paramref name="count"/> segments (1 to 4; other counts are held to that range)
    /// on the first pour channel that is free, or on the first one when all are busy.</summary>
    public void playPourSfx(int count)
    {
        if (!CanPlayEffects || audioSourceList.Count == 0) return;
        var clip = ClipAt(FirstPour + Math.Clamp(count, 1, 4) - 1);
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
        if (s_clipLookup == null) SoundBank.PrepareMusicInBackground();
        if (SceneManager.CurrentSceneName == GameScene)
        {
            bool? solved = LevelSolved();
            if (solved != false) return; // no game screen yet, or its level is solved: nothing changes
            playMusic();
            return;
        }
        stopMusic();
    }

    /// <summary>Starts the music loop when the music switch is on and it is not playing already.</summary>
    public void playMusic()
    {
        if (Muted || !Globals.gameSettings.music || musicChannel < 0) return;
        if (_audio.IsPlaying(musicChannel)) return;
        var music = ClipAt(Music);
        if (music != null) _audio.Play(musicChannel, music, MusicVolume, true);
    }

    public void stopMusic()
    {
        if (musicChannel >= 0) _audio.Stop(musicChannel);
    }

    /// <summary>Whether the music loop is playing now.</summary>
    public bool IsMusicPlaying => musicChannel >= 0 && _audio.IsPlaying(musicChannel);

    // ----- helpers -----

    private bool CanPlayEffects => !Muted && Globals.gameSettings.sounds;

    private void PlayEffect(int channel, int slot)
    {
        if (!CanPlayEffects || channel < 0) return;
        var clip = ClipAt(slot);
        if (clip != null) _audio.Play(channel, clip, EffectVolume, false);
    }

    /// <summary>The clip of a slot, looked up once (a missing clip is logged once and stays silent).</summary>
    private AudioClip? ClipAt(int slot)
    {
        if (_looked[slot]) return _clips[slot];
        _looked[slot] = true;
        try
        {
            _clips[slot] = _lookup(s_clipNames[slot]);
            if (_clips[slot] == null) Log.Error("Sound clip missing: " + s_clipNames[slot]);
        }
        catch (Exception e)
        {
            Log.Exception(e, "loading sound clip " + s_clipNames[slot]);
        }
        return _clips[slot];
    }

    private static AudioClip? DefaultLookup(string name) => SoundBank.Shared.Get(name);

    /// <summary>Whether the game screen's level is solved; null when there is no game screen. The active component that
    /// implements <see cref="ILevelMusicState"/> answers (the board does).</summary>
    private static bool? LevelSolved() => FindObjectOfType<ILevelMusicState>()?.isLevelSolved;

    /// <summary>Lets a game screen (the board, or another one) tell the music rule whether its level is solved.</summary>
    public interface ILevelMusicState
    {
        bool isLevelSolved { get; }
    }
}
