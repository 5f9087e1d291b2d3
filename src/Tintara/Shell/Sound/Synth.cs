namespace Tintara.Shell.Sound;

/// <summary>
/// The building blocks the game's sounds are made from: wavetable oscillators, envelopes,
/// seeded noise, simple filters, echo and a small room reverb, and the final conversion to
/// 16-bit PCM. Buffers are float samples in -1..1 at <see cref="Rate"/>.
/// </summary>
internal static class Synth
{
    public const int Rate = 44100;
    private const int TableBits = 12;
    private const int TableSize = 1 << TableBits;

    /// <summary>One cycle of a sine.</summary>
    public static readonly float[] SineTable = MakeTable(n => n == 1 ? 1f : 0f, 1);

    /// <summary>A soft saw: harmonics 1..10 falling off faster than a saw (warm pad voice).</summary>
    public static readonly float[] SoftSawTable = MakeTable(n => 1f / MathF.Pow(n, 1.7f), 10);

    /// <summary>A hollow, soft square: odd harmonics only, gently falling (buzz of the wrong move).</summary>
    public static readonly float[] SoftSquareTable = MakeTable(n => n % 2 == 1 ? 1f / (n * n * 0.6f + 0.4f) : 0f, 9);

    /// <summary>A flute-like voice: fundamental with a little second and third harmonic.</summary>
    public static readonly float[] FluteTable = MakeTable(n => n switch { 1 => 1f, 2 => 0.12f, 3 => 0.16f, 4 => 0.03f, _ => 0f }, 4);

    /// <summary>A plucked-string voice: bright at first; the envelope of each note darkens it by mixing with a sine.</summary>
    public static readonly float[] PluckTable = MakeTable(n => 0.9f / (n * n * 0.7f + 0.3f), 6);

    private static float[] MakeTable(Func<int, float> amplitude, int harmonics)
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i < TableSize; i++)
        {
            double sum = 0;
            for (int n = 1; n <= harmonics; n++)
                sum += amplitude(n) * Math.Sin(2 * Math.PI * n * i / TableSize);
            t[i] = (float)sum;
        }
        float peak = 0;
        for (int i = 0; i < TableSize; i++) peak = MathF.Max(peak, MathF.Abs(t[i]));
        for (int i = 0; i < TableSize; i++) t[i] /= peak;
        t[TableSize] = t[0];
        return t;
    }

    /// <summary>Table lookup with linear interpolation; <paramref name="phase"/> in cycles (0..1).</summary>
    public static float Lookup(float[] table, double phase)
    {
        double p = (phase - Math.Floor(phase)) * TableSize;
        int i = (int)p;
        float f = (float)(p - i);
        return table[i] + (table[i + 1] - table[i]) * f;
    }

    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Attack then exponential decay: rises over <paramref name="attack"/> s, falls with time constant <paramref name="decay"/> s.</summary>
    public static float AttackDecay(float t, float attack, float decay)
    {
        if (t < 0) return 0;
        float rise = attack > 0 ? MathF.Min(1f, t / attack) : 1f;
        rise = rise * rise * (3 - 2 * rise);
        float fall = t > attack ? MathF.Exp(-(t - attack) / decay) : 1f;
        return rise * fall;
    }

    /// <summary>
    /// Adds one note: a wavetable tone with a linear pitch glide from <paramref name="hz"/> to <paramref name="hzEnd"/>
    /// over the note, shaped by attack/decay and ended by a short release at <paramref name="length"/> s.
    /// Positions past the end of the buffer wrap round when <paramref name="wrap"/> (for loops).
    /// </summary>
    public static void AddNote(float[] buf, float[] table, double start, double length, double hz, double hzEnd,
        float gain, float attack, float decay, float release = 0.03f, bool wrap = false, float vibrato = 0f)
    {
        int s0 = Samples(start);
        int lenS = Math.Max(1, Samples(length)), relS = Math.Max(1, Samples(release));
        int n = lenS + relS;
        int attS = Samples(attack);
        double inc = hz / Rate, incStep = (hzEnd - hz) / Rate / lenS;
        double phase = 0, vibPhase = 0, vibInc = 5.2 / Rate;
        var envelope = new Envelope(attS, lenS, relS, MathF.Exp(-1f / (decay * Rate)));
        float vibRamp = 1f / (0.6f * Rate);
        for (int i = 0; i < n; i++)
        {
            int k = s0 + i;
            if (k >= buf.Length)
            {
                if (!wrap) break;
                k %= buf.Length;
            }
            double cur = inc;
            if (vibrato > 0)
            {
                vibPhase += vibInc;
                if (vibPhase >= 1) vibPhase -= 1;
                cur *= 1 + vibrato * Lookup(SineTable, vibPhase) * MathF.Min(1f, i * vibRamp);
            }
            phase += cur;
            if (phase >= 1) phase -= 1;
            if (i < lenS) inc += incStep;

            float env = envelope.Next(i);

            double p = phase * TableSize;
            int ti = (int)p;
            float f = (float)(p - ti);
            buf[k] += gain * env * (table[ti] + (table[ti + 1] - table[ti]) * f);
        }
    }

    /// <summary>
    /// Adds several tones that share one envelope (a chord of pad voices), in one pass: cheaper than
    /// a note per voice. Frequencies are fixed; positions past the end wrap round when <paramref name="wrap"/>.
    /// A lower <paramref name="rate"/> renders dark sounds cheaply for <see cref="UpsampleLoop"/>.
    /// </summary>
    public static void AddChord(float[] buf, float[] table, double start, double length, double[] hz,
        float gain, float attack, float decay, float release, bool wrap = false, int rate = Rate)
    {
        int S(double sec) => (int)Math.Round(sec * rate);
        int s0 = S(start);
        int lenS = Math.Max(1, S(length)), relS = Math.Max(1, S(release));
        int n = lenS + relS, attS = S(attack), voices = hz.Length;
        var phase = new double[voices];
        var inc = new double[voices];
        for (int v = 0; v < voices; v++) inc[v] = hz[v] / rate;
        var envelope = new Envelope(attS, lenS, relS, MathF.Exp(-1f / (decay * rate)));
        for (int i = 0; i < n; i++)
        {
            int k = s0 + i;
            if (k >= buf.Length)
            {
                if (!wrap) break;
                k %= buf.Length;
            }
            float env = envelope.Next(i);
            float sum = 0;
            for (int v = 0; v < voices; v++)
            {
                double ph = phase[v] + inc[v];
                if (ph >= 1) ph -= 1;
                phase[v] = ph;
                double p = ph * TableSize;
                int ti = (int)p;
                sum += table[ti] + (table[ti + 1] - table[ti]) * (float)(p - ti);
            }
            buf[k] += gain * env * sum;
        }
    }

    /// <summary>The envelope of a note, one sample at a time: a smooth attack over <c>attS</c> samples, then an
    /// exponential fall (factor <c>fallK</c> a sample); from sample <c>lenS</c> on a linear release over <c>relS</c>.</summary>
    private struct Envelope(int attS, int lenS, int relS, float fallK)
    {
        private float _fall = 1f;

        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        public float Next(int i)
        {
            float env;
            if (i < attS)
            {
                float r = (float)i / attS;
                env = r * r * (3 - 2 * r);
            }
            else
            {
                _fall *= fallK;
                env = _fall;
            }
            if (i >= lenS) env *= 1 - (float)(i - lenS) / relS;
            return env;
        }
    }

    /// <summary>Adds a loop rendered at 1/<paramref name="factor"/> of the rate into <paramref name="into"/>, linearly interpolated (and wrapping).</summary>
    public static void UpsampleLoop(float[] low, float[] into, int factor, float gain)
    {
        int m = low.Length;
        for (int j = 0; j < m; j++)
        {
            float a = low[j], b = low[j + 1 == m ? 0 : j + 1];
            int baseIndex = j * factor;
            for (int f = 0; f < factor && baseIndex + f < into.Length; f++)
                into[baseIndex + f] += gain * (a + (b - a) * f / factor);
        }
    }

    /// <summary>A bell: a few inharmonic sine partials, the higher ones dying sooner.</summary>
    public static void AddBell(float[] buf, double start, double hz, float gain, float decay, bool wrap = false)
    {
        ReadOnlySpan<float> ratios = [1f, 2.0f, 2.76f, 4.07f, 5.4f];
        ReadOnlySpan<float> gains = [1f, 0.45f, 0.3f, 0.16f, 0.08f];
        for (int p = 0; p < ratios.Length; p++)
        {
            double f = hz * ratios[p];
            if (f > 16000) continue;
            float d = decay / (1 + p * 0.9f);
            AddNote(buf, SineTable, start, d * 5, f, f, gain * gains[p], 0.002f, d, 0.02f, wrap);
        }
    }

    // ---- noise and filters ----------------------------------------------------------------

    /// <summary>A small seeded generator (xorshift) so every sound is the same on every run.</summary>
    public struct Noise(uint seed)
    {
        private uint _s = seed == 0 ? 0x9E3779B9u : seed;

        public uint NextUInt()
        {
            _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
            return _s;
        }

        /// <summary>Uniform in -1..1.</summary>
        public float Next() => (NextUInt() >> 8) * (2f / 16777216f) - 1f;

        /// <summary>Uniform in 0..1.</summary>
        public float Unit() => (NextUInt() >> 8) * (1f / 16777216f);

        public float Range(float lo, float hi) => lo + (hi - lo) * Unit();
    }

    /// <summary>A state-variable filter (Chamberlin), usable as low-pass or band-pass per sample.</summary>
    public struct Svf
    {
        private float _low, _band;

        /// <summary>One step with cut-off <paramref name="hz"/> and damping <paramref name="q"/> (smaller = more resonant); returns (low, band).</summary>
        public (float Low, float Band) Step(float x, float hz, float q)
        {
            float f = 2 * MathF.Sin(MathF.PI * MathF.Min(hz, Rate / 6f) / Rate);
            _low += f * _band;
            float high = x - _low - q * _band;
            _band += f * high;
            return (_low, _band);
        }
    }

    /// <summary>One-pole low-pass over the whole buffer; <paramref name="circular"/> primes the state from the tail (for loops).</summary>
    public static void LowPass(float[] buf, float hz, bool circular = false)
    {
        float a = 1 - MathF.Exp(-MathF.Tau * hz / Rate);
        float y = 0;
        if (circular)
            for (int i = Math.Max(0, buf.Length - Rate); i < buf.Length; i++) y += a * (buf[i] - y);
        for (int i = 0; i < buf.Length; i++)
        {
            y += a * (buf[i] - y);
            buf[i] = y;
        }
    }

    /// <summary>A feedback echo mixed in: <paramref name="delay"/> s, each repeat <paramref name="feedback"/> of the last.</summary>
    public static void Echo(float[] buf, double delay, float feedback, float mix, bool circular = false)
    {
        int d = Samples(delay);
        var line = new float[d];
        int pos = 0;
        if (circular)
        {
            int from = Math.Max(0, buf.Length - Samples(6));
            for (int i = from; i < buf.Length; i++)
            {
                float o = line[pos];
                line[pos] = buf[i] + o * feedback;
                if (++pos == d) pos = 0;
            }
        }
        for (int i = 0; i < buf.Length; i++)
        {
            float o = line[pos];
            line[pos] = buf[i] + o * feedback;
            if (++pos == d) pos = 0;
            buf[i] += o * mix;
        }
    }

    /// <summary>
    /// A small Schroeder room (four damped combs, two all-passes) mixed in at <paramref name="wet"/>.
    /// With <paramref name="circular"/> the room is first filled from the last seconds of the buffer, so a loop joins seamlessly.
    /// </summary>
    public static void Reverb(float[] buf, float wet, float roomSize = 0.82f, float damping = 0.3f, bool circular = false)
    {
        int prime = circular ? Math.Min(buf.Length, Samples(5)) : 0;
        var room = new float[buf.Length];
        // Parallel damped combs, each over the whole buffer (after a lap over the tail for loops).
        foreach (int delay in (ReadOnlySpan<int>)[1557, 1617, 1491, 1422])
        {
            var line = new float[delay];
            int pos = 0;
            float low = 0;
            for (int pass = 0; pass < 2; pass++)
            {
                int from = pass == 0 ? buf.Length - prime : 0;
                for (int i = from; i < buf.Length; i++)
                {
                    float o = line[pos];
                    low = o * (1 - damping) + low * damping;
                    line[pos] = buf[i] * 0.2f + low * roomSize;
                    if (++pos == delay) pos = 0;
                    if (pass == 1) room[i] += o;
                }
            }
        }
        // Two all-passes in series diffuse the echoes.
        foreach (int delay in (ReadOnlySpan<int>)[556, 225])
        {
            var line = new float[delay];
            int pos = 0;
            for (int pass = 0; pass < 2; pass++)
            {
                int from = pass == 0 ? buf.Length - prime : 0;
                for (int i = from; i < buf.Length; i++)
                {
                    float x = room[i];
                    float b = line[pos];
                    line[pos] = x + b * 0.5f;
                    if (++pos == delay) pos = 0;
                    if (pass == 1) room[i] = b - x;
                }
            }
        }
        for (int i = 0; i < buf.Length; i++)
            buf[i] = buf[i] * (1 - wet * 0.5f) + room[i] * wet;
    }

    // ---- finishing ------------------------------------------------------------------------

    /// <summary>Smooth fade in and out at the ends (no click when a clip starts or stops).</summary>
    public static void FadeEnds(float[] buf, double fadeIn = 0.002, double fadeOut = 0.03)
    {
        int a = Math.Min(buf.Length / 2, Samples(fadeIn)), b = Math.Min(buf.Length / 2, Samples(fadeOut));
        for (int i = 0; i < a; i++)
        {
            float t = (float)i / a;
            buf[i] *= t * t * (3 - 2 * t);
        }
        for (int i = 0; i < b; i++)
        {
            float t = (float)i / b;
            buf[buf.Length - 1 - i] *= t * t * (3 - 2 * t);
        }
        if (buf.Length > 0) { buf[0] = 0; buf[^1] = 0; }
    }

    /// <summary>Scales the buffer so its peak is <paramref name="peakDb"/> dB below full scale, then converts to 16-bit.</summary>
    public static short[] ToPcm(float[] buf, float peakDb)
    {
        float peak = 1e-9f;
        foreach (var v in buf) peak = MathF.Max(peak, MathF.Abs(v));
        float gain = MathF.Pow(10, peakDb / 20) / peak;
        var pcm = new short[buf.Length];
        for (int i = 0; i < buf.Length; i++)
            pcm[i] = (short)Math.Clamp((int)MathF.Round(buf[i] * gain * 32767f), -32767, 32767);
        return pcm;
    }
}
