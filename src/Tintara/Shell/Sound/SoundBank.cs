using Tintara.Platform.Audio;

namespace Tintara.Shell.Sound;

/// <summary>Names of the game's sound clips (the clip's <see cref="AudioClip.Name"/>).</summary>
public static class ClipNames
{
    public const string Click = "click";
    public const string TubeSelect = "tubeSelect";
    public const string WrongTube = "wrongTube";
    public const string TubeFillConfetti = "tubeFillConfetti";
    public const string Confetti = "confetti";
    public const string Diamond = "diamond";
    public const string Music = "music";

    /// <summary>"pour1" to "pour4": the pour of that many segments.</summary>
    public static string Pour(int count) => "pour" + count;
}

/// <summary>
/// Every sound of the game, synthesised in code (mono 16-bit PCM at 44100 Hz, deterministic): the
/// effects when the bank is built, the music loop — by far the largest, and off until the player
/// switches it on — the first time it is asked for. Effects peak at or below -3 dBFS and fade in
/// and out; the music loop joins its end to its start without a seam.
/// </summary>
public sealed class SoundBank
{
    public const int SampleRate = Synth.Rate;

    /// <summary>Length of the music loop in seconds (16 bars at 80 beats a minute).</summary>
    public const double MusicLoopSeconds = MusicLoop.Seconds;

    private static readonly Lazy<SoundBank> s_shared = new(Create);
    private readonly Dictionary<string, AudioClip> _byName;
    private readonly AudioClip[] _effects;
    private readonly Lazy<AudioClip> _music;
    private AudioClip[]? _all;

    private SoundBank(AudioClip click, AudioClip select, AudioClip wrong, AudioClip tubeFill, AudioClip confetti,
        AudioClip diamond, AudioClip[] pours, Func<AudioClip> music)
    {
        Click = click;
        TubeSelect = select;
        WrongTube = wrong;
        TubeFillConfetti = tubeFill;
        Confetti = confetti;
        Diamond = diamond;
        PourClips = pours;
        _music = new Lazy<AudioClip>(music);
        _effects = new[] { click, select, wrong, tubeFill, confetti, diamond }.Concat(pours).ToArray();
        _byName = _effects.ToDictionary(c => c.Name);
    }

    /// <summary>The bank the game uses, built on first use.</summary>
    public static SoundBank Shared => s_shared.Value;

    /// <summary>
    /// Starts building <see cref="Shared"/> on a worker thread, so start-up need not wait for it
    /// (the bank is plain data; reading <see cref="Shared"/> later waits only if it is not ready yet).
    /// </summary>
    public static Task<SoundBank> PrepareInBackground() => Task.Run(() => s_shared.Value);

    /// <summary>Starts making the music loop of <see cref="Shared"/> on a worker thread (once), for a player
    /// whose music is on, so that the game screen finds it ready.</summary>
    public static void PrepareMusicInBackground()
    {
        if (s_shared.IsValueCreated && s_shared.Value._music.IsValueCreated) return;
        Task.Run(() => s_shared.Value.Music);
    }

    /// <summary>A button press: a short soft wooden tick.</summary>
    public AudioClip Click { get; }
    /// <summary>A tube lifted: a quick rising glassy blip.</summary>
    public AudioClip TubeSelect { get; }
    /// <summary>A move that is not allowed: two soft low "bonk"s, falling.</summary>
    public AudioClip WrongTube { get; }
    /// <summary>A tube solved: a rising bell arpeggio.</summary>
    public AudioClip TubeFillConfetti { get; }
    /// <summary>The level solved: a confetti pop, a bright fanfare chord and sparkles.</summary>
    public AudioClip Confetti { get; }
    /// <summary>Diamonds granted: a shimmering two-note twinkle.</summary>
    public AudioClip Diamond { get; }
    /// <summary>Pours of 1 to 4 segments (index = count - 1): glugging liquid, longer and fuller with more segments.</summary>
    public IReadOnlyList<AudioClip> PourClips { get; }
    /// <summary>The calm background loop (play it looped); made on first use.</summary>
    public AudioClip Music => _music.Value;

    /// <summary>Whether the music loop has been made yet.</summary>
    public bool MusicMade => _music.IsValueCreated;

    /// <summary>Every clip, effects first and the music last.</summary>
    public IReadOnlyList<AudioClip> All => _all ??= _effects.Append(Music).ToArray();

    /// <summary>The pour sound for <paramref name="count"/> segments (clamped to 1..4).</summary>
    public AudioClip Pour(int count) => PourClips[Math.Clamp(count, 1, PourClips.Count) - 1];

    public AudioClip? Get(string name) => name == ClipNames.Music ? Music : _byName.TryGetValue(name, out var c) ? c : null;

    /// <summary>Synthesises every clip (a fresh bank; use <see cref="Shared"/> in the game).</summary>
    public static SoundBank Create()
    {
        var pours = new AudioClip[4];
        for (int n = 1; n <= 4; n++)
            pours[n - 1] = Clip(ClipNames.Pour(n), Effects.Pour(n), -4f);
        return new SoundBank(
            Clip(ClipNames.Click, Effects.Click(), -8f),
            Clip(ClipNames.TubeSelect, Effects.TubeSelect(), -6f),
            Clip(ClipNames.WrongTube, Effects.WrongTube(), -6f),
            Clip(ClipNames.TubeFillConfetti, Effects.TubeFill(), -4f),
            Clip(ClipNames.Confetti, Effects.Confetti(), -3f),
            Clip(ClipNames.Diamond, Effects.Diamond(), -4f),
            pours,
            () => new AudioClip(ClipNames.Music, Synth.ToPcm(MusicLoop.Render(), -6f), SampleRate));
    }

    private static AudioClip Clip(string name, float[] samples, float peakDb)
    {
        Synth.FadeEnds(samples);
        return new AudioClip(name, Synth.ToPcm(samples, peakDb), SampleRate);
    }
}
