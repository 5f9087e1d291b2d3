/*
 * Measures the synthesised clips with simple signal statistics: peak, root mean square level,
 * sample-to-sample steps and zero crossings. Most tests read the shared bank, while those
 * concerned with lazy creation or repeatability build a fresh one to compare with it. The
 * thresholds are in 16-bit sample units, where full scale is 32767.
 */
using Tintara.Platform.Audio;
using Tintara.Shell.Sound;
using Xunit;

namespace Tintara.Tests.Art;

public class SoundBankTests
{
    private static readonly SoundBank Bank = SoundBank.Shared;
    private const int MinusThreeDb = 23198; // 32767 * 10^(-3/20)

    public static TheoryData<string> Names() => new()
    {
        ClipNames.Click, ClipNames.TubeSelect, ClipNames.WrongTube, ClipNames.TubeFillConfetti,
        ClipNames.Confetti, ClipNames.Diamond, ClipNames.Pour(1), ClipNames.Pour(2), ClipNames.Pour(3),
        ClipNames.Pour(4), ClipNames.Music,
    };

    /// <summary>
    /// Squares are summed as doubles, since a long clip would overflow an int. An empty span gives
    /// 0 because the divisor is at least 1.
    /// </summary>
    private static double Rms(ReadOnlySpan<short> s)
    {
        double sum = 0;
        foreach (var v in s) sum += (double)v * v;
        return Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    /// <summary>
    /// The cast to int matters: Math.Abs on the short -32768 throws, as +32768 does not fit in a
    /// short.
    /// </summary>
    private static int Peak(short[] s) => s.Max(v => Math.Abs((int)v));

    [Fact]
    public void A_new_bank_makes_its_effects_and_leaves_the_music_until_it_is_asked_for()
    {
        var bank = SoundBank.Create();
        Assert.NotNull(bank.Get(ClipNames.Click));
        // This must run before the music is requested below, because that first request is what
        // flips MusicMade. Fetching the click has to leave it false.
        Assert.False(bank.MusicMade); // the largest clip, and off for a new player
        var music = bank.Get(ClipNames.Music);
        Assert.True(bank.MusicMade);
        Assert.Same(music, bank.Music);
        Assert.Equal(Bank.Music.Samples, music!.Samples);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Clip_is_audible_and_below_the_safe_peak(string name)
    {
        var clip = Bank.Get(name);
        Assert.NotNull(clip);
        Assert.Equal(44100, clip!.SampleRate);
        // The peak must lie between 5799 and 23199. The extra 1 at the top leaves room for
        // rounding.
        Assert.InRange(Peak(clip.Samples), MinusThreeDb / 4, MinusThreeDb + 1);
        Assert.True(Rms(clip.Samples) > 800, $"{name} is nearly silent");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Effects_fade_in_and_out(string name)
    {
        // Music is meant to loop, so it has no fade to check here; its join is covered by the loop
        // test.
        if (name == ClipNames.Music) return;
        var s = Bank.Get(name)!.Samples;
        Assert.True(Math.Abs((int)s[0]) < 16 && Math.Abs((int)s[^1]) < 16);
        // It rises over the first half millisecond and has died away in the last one.
        int peak = Peak(s);
        // At 44100 samples a second, 22 samples are about half a millisecond and 44 about one. The
        // limits are relative to the clip's own peak, so quiet clips are held to the same shape as
        // loud ones.
        Assert.True(s.Take(22).Max(v => Math.Abs((int)v)) < peak / 2, $"{name} starts with a jump");
        Assert.True(s.TakeLast(44).Max(v => Math.Abs((int)v)) < peak / 16, $"{name} stops abruptly");
    }

    [Fact]
    public void Music_loop_joins_without_a_jump()
    {
        var s = Bank.Music.Samples;
        Assert.InRange(Bank.Music.LengthSeconds, 30, 60);
        var steps = new int[s.Length - 1];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        // The 99th percentile of all steps stands for a large but ordinary step in this music.
        // Using the maximum would let a single click elsewhere in the clip excuse a click at the
        // join.
        int typicalStep = steps[(int)(steps.Length * 0.99)];
        Assert.True(Math.Abs(s[0] - s[^1]) <= typicalStep, $"jump {Math.Abs(s[0] - s[^1])} at the loop point");
        // The level carries on across the join, and playback begins near silence.
        double before = Rms(s.AsSpan(s.Length - 4410)), after = Rms(s.AsSpan(0, 4410));
        Assert.InRange(after / before, 0.6, 1.6);
        Assert.True(Math.Abs((int)s[0]) < 700);
        // Calm: well below full scale on average.
        Assert.True(Rms(s) < 0.2 * 32767);
    }

    [Fact]
    public void Pours_grow_longer_and_fuller_with_more_segments()
    {
        for (int n = 1; n <= 4; n++)
        {
            var clip = Bank.Pour(n);
            Assert.Equal(ClipNames.Pour(n), clip.Name);
            Assert.Same(clip, Bank.PourClips[n - 1]);
            // Each segment adds at least 0.64 seconds, with up to 0.6 seconds of tail: three
            // segments must last between 1.92 and 2.52 seconds.
            Assert.InRange(clip.LengthSeconds, 0.64 * n, 0.64 * n + 0.6);
            if (n > 1)
            {
                var prev = Bank.Pour(n - 1).Samples;
                // RMS squared times the length gives back the sum of squares, so a longer pour
                // counts as fuller even at the same loudness.
                double energy = Rms(clip.Samples) * Rms(clip.Samples) * clip.Samples.Length;
                double prevEnergy = Rms(prev) * Rms(prev) * prev.Length;
                Assert.True(energy > prevEnergy * 1.2);
            }
        }
        // A count above 4 gets the four-segment clip instead of failing.
        Assert.Same(Bank.Pour(4), Bank.Pour(9));
    }

    /// <summary>Zero crossings per second: a rough measure of how high a sound sits.</summary>
    private static double CrossingRate(AudioClip c)
    {
        int crossings = 0;
        // Zero counts as positive, so silence adds no crossings. A pure tone crosses twice per
        // cycle, so 440 Hz gives about 880 per second.
        for (int i = 1; i < c.Samples.Length; i++)
            if ((c.Samples[i - 1] < 0) != (c.Samples[i] < 0)) crossings++;
        return crossings / c.LengthSeconds;
    }

    [Fact]
    public void Effects_have_their_character()
    {
        // The buzz sits low, the blip and the chimes high; the click is the shortest, the celebration the longest effect.
        Assert.True(CrossingRate(Bank.WrongTube) < CrossingRate(Bank.TubeSelect) * 0.6);
        Assert.True(CrossingRate(Bank.TubeFillConfetti) > CrossingRate(Bank.WrongTube) * 3);
        Assert.True(CrossingRate(Bank.Diamond) > CrossingRate(Bank.WrongTube) * 3);
        // Pours are left out because their length follows the segment count, and music because it
        // would win as the longest clip.
        var effects = Bank.All.Where(c => c.Name != ClipNames.Music && !c.Name.StartsWith("pour")).ToList();
        Assert.Equal(ClipNames.Click, effects.MinBy(c => c.LengthSeconds)!.Name);
        Assert.Equal(ClipNames.Confetti, effects.MaxBy(c => c.LengthSeconds)!.Name);
    }

    [Fact]
    public void Every_build_sounds_the_same()
    {
        var again = SoundBank.Create();
        Assert.Equal(Bank.All.Select(c => c.Name), again.All.Select(c => c.Name));
        for (int i = 0; i < Bank.All.Count; i++)
            Assert.Equal(Bank.All[i].Samples, again.All[i].Samples);
    }
}
