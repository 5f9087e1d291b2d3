/*
 * Plays game clips through Raylib using numbered channels that the caller creates first and then
 * addresses by index. Play picks or makes the channel's alias of a clip, and Update, called
 * regularly, restarts finished loops and frees channels whose one-shot sound has ended. Sample
 * data is loaded once per clip and shared by the aliases of all channels until Dispose. After
 * Dispose the open flag is false, and the playback methods no longer call Raylib.
 */
using Raylib_cs;
using Tintara.Platform;
using Tintara.Platform.Audio;

namespace Tintara.Desktop.Audio;

/// <summary>
/// Playback channels on Raylib's audio device. Each clip becomes one Sound (cached); every channel
/// plays its own alias of it, so two channels can play the same clip at once. Looping channels are
/// restarted in <see cref="Update"/> when their sound has finished.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private sealed class Channel
    {
        /// <summary>
        /// Null means the channel is idle; Sound is meaningful only while this is set, so the other
        /// methods test Clip before touching Sound.
        /// </summary>
        public AudioClip? Clip;
        public Sound Sound;
        public bool Loop;
        public float Volume = 1f;
        /// <summary>
        /// Keyed by object identity, so two clips with equal samples still get separate aliases.
        /// Entries stay until Dispose, which makes replaying a clip on this channel cheap.
        /// </summary>
        public readonly Dictionary<AudioClip, Sound> Aliases = new(ReferenceEqualityComparer.Instance);
    }

    /// <summary>
    /// A channel's number is its index here. Entries are never removed, so numbers already handed
    /// out stay valid.
    /// </summary>
    private readonly List<Channel> _channels = new();
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private bool _open = true;

    private RaylibAudioBackend() { }

    /// <summary>Opens the audio device; when none opens, returns the silent backend.</summary>
    public static IAudioBackend Open()
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
        Log.Info("audio: no device, running silent");
        return new SilentAudioBackend();
    }

    public bool Available => _open;

    public int CreateChannel()
    {
        _channels.Add(new Channel());
        return _channels.Count - 1;
    }

    public void Play(int channel, AudioClip clip, float volume, bool loop)
    {
        // An unplayable clip returns before the channel is touched, so whatever it was playing
        // goes on.
        if (!_open || clip.Samples.Length == 0 || clip.SampleRate <= 0) return;
        var ch = _channels[channel];
        // The old sound must stop before ch.Sound is replaced, or nothing would refer to it any
        // more and it would play on.
        if (ch.Clip != null) Raylib.StopSound(ch.Sound);
        if (!ch.Aliases.TryGetValue(clip, out Sound alias))
        {
            alias = Raylib.LoadSoundAlias(SoundFor(clip));
            ch.Aliases.Add(clip, alias);
        }
        ch.Clip = clip;
        ch.Sound = alias;
        ch.Loop = loop;
        ch.Volume = Math.Clamp(volume, 0f, 1f);
        Raylib.SetSoundVolume(alias, ch.Volume);
        Raylib.PlaySound(alias);
    }

    public void Stop(int channel)
    {
        var ch = _channels[channel];
        if (_open && ch.Clip != null) Raylib.StopSound(ch.Sound);
        ch.Clip = null;
        ch.Loop = false;
    }

    public void SetVolume(int channel, float volume)
    {
        var ch = _channels[channel];
        ch.Volume = Math.Clamp(volume, 0f, 1f);
        if (_open && ch.Clip != null) Raylib.SetSoundVolume(ch.Sound, ch.Volume);
    }

    public bool IsPlaying(int channel)
    {
        var ch = _channels[channel];
        if (ch.Clip == null || !_open) return false;
        // A loop counts as playing even in the gap between its sound ending and the next Update.
        return ch.Loop || Raylib.IsSoundPlaying(ch.Sound);
    }

    /// <summary>A looping sound is playing: <see cref="Update"/> must come often enough to restart it.</summary>
    public bool Looping
    {
        get
        {
            if (!_open) return false;
            for (int i = 0; i < _channels.Count; i++)
                if (_channels[i].Loop && _channels[i].Clip != null) return true;
            return false;
        }
    }

    public void Update()
    {
        if (!_open) return;
        for (int i = 0; i < _channels.Count; i++)
        {
            var ch = _channels[i];
            if (ch.Clip == null) continue;
            if (Raylib.IsSoundPlaying(ch.Sound)) continue;
            if (ch.Loop) Raylib.PlaySound(ch.Sound);
            else ch.Clip = null;
        }
    }

    /// <summary>
    /// Play has already rejected empty clips, so the pinned pointer refers to real samples.
    /// </summary>
    private Sound SoundFor(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out Sound s)) return s;
        fixed (short* p = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = p,
            };
            s = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        _sounds.Add(clip, s);
        return s;
    }

    public void Dispose()
    {
        if (!_open) return;
        // Aliases share their source sound's sample data, so they are stopped and unloaded before
        // the sounds, and the device closes last.
        foreach (var ch in _channels)
        {
            foreach (var alias in ch.Aliases.Values)
            {
                Raylib.StopSound(alias);
                Raylib.UnloadSoundAlias(alias);
            }
            ch.Aliases.Clear();
            ch.Clip = null;
        }
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
        _open = false;
    }
}
