namespace Tintara.Platform.Audio;

/// <summary>A sound held as mono 16-bit PCM in game memory (synthesised in code or decoded).</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public short[] Samples { get; }
    public int SampleRate { get; }
    public double LengthSeconds => (double)Samples.Length / SampleRate;
}

/// <summary>
/// Playback channels of the host. A channel plays one clip at a time; playing a new clip on a
/// channel replaces what it played. When <see cref="Available"/> is false every call is a silent no-op.
/// </summary>
public interface IAudioBackend
{
    bool Available { get; }
    int CreateChannel();
    void Play(int channel, AudioClip clip, float volume, bool loop);
    void Stop(int channel);
    void SetVolume(int channel, float volume);
    bool IsPlaying(int channel);
    /// <summary>Called once per frame by the host loop (streams, loop restarts).</summary>
    void Update();
}

/// <summary>Audio that is never heard: headless runs and machines without an audio device.
/// It keeps what was asked of it so tests can read it.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly List<(AudioClip? Clip, bool Loop, float Volume)> _channels = new();

    public bool Available => false;
    public List<string> Played { get; } = new();

    public int CreateChannel() { _channels.Add((null, false, 0f)); return _channels.Count - 1; }

    public void Play(int channel, AudioClip clip, float volume, bool loop)
    {
        _channels[channel] = (clip, loop, volume);
        Played.Add(clip.Name);
    }

    public void Stop(int channel) => _channels[channel] = (null, false, 0f);
    public void SetVolume(int channel, float volume) => _channels[channel] = _channels[channel] with { Volume = volume };
    public bool IsPlaying(int channel) => _channels[channel].Clip != null && _channels[channel].Loop;
    public void Update() { }
}
