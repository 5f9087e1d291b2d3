using static Tintara.Shell.Sound.Synth;

namespace Tintara.Shell.Sound;

/// <summary>The recipes of the sound effects; each returns unscaled float samples.</summary>
internal static class Effects
{
    public static float[] Click()
    {
        var b = new float[Samples(0.09)];
        // A short falling tone gives the "tock", a breath of filtered noise the tick.
        AddNote(b, SineTable, 0, 0.06, 1500, 820, 1f, 0.0008f, 0.011f, 0.01f);
        AddNote(b, SineTable, 0, 0.03, 3100, 2600, 0.18f, 0.0005f, 0.005f, 0.005f);
        var noise = new Noise(11);
        var f = new Svf();
        for (int i = 0; i < Samples(0.02); i++)
        {
            float t = (float)i / Rate;
            b[i] += f.Step(noise.Next(), 4200, 0.6f).Band * 0.35f * MathF.Exp(-t / 0.003f);
        }
        Reverb(b, 0.08f, 0.6f);
        return b;
    }

    public static float[] TubeSelect()
    {
        var b = new float[Samples(0.26)];
        AddNote(b, SineTable, 0, 0.16, 560, 840, 1f, 0.003f, 0.05f, 0.03f);
        AddNote(b, SineTable, 0, 0.12, 1120, 1680, 0.22f, 0.003f, 0.035f, 0.02f);
        AddNote(b, SineTable, 0.004, 0.1, 1550, 2320, 0.08f, 0.002f, 0.025f, 0.02f);
        Reverb(b, 0.14f, 0.7f);
        return b;
    }

    public static float[] WrongTube()
    {
        var b = new float[Samples(0.42)];
        // Two soft, slightly beating low tones: a gentle "uh-uh".
        foreach (var (at, hz) in new[] { (0.0, 233.0), (0.15, 185.0) })
        {
            AddNote(b, SoftSquareTable, at, 0.12, hz, hz * 0.94, 0.8f, 0.006f, 0.06f, 0.04f);
            AddNote(b, SoftSquareTable, at, 0.12, hz * 1.012, hz * 0.952, 0.5f, 0.006f, 0.06f, 0.04f);
            AddNote(b, SineTable, at, 0.12, hz / 2, hz * 0.47, 0.45f, 0.006f, 0.07f, 0.04f);
        }
        LowPass(b, 1400);
        LowPass(b, 2600);
        Reverb(b, 0.12f, 0.65f);
        return b;
    }

    /// <summary>
    /// Liquid pouring for <paramref name="segments"/> segments: the stream runs about 0.64 s a segment
    /// from the first sample, then dies away. Bubbly glugs rise in pitch as the target tube fills;
    /// more segments start lower and carry more body.
    /// </summary>
    public static float[] Pour(int segments)
    {
        double stream = 0.64 * segments;
        double tail = 0.32;
        var b = new float[Samples(stream + tail)];
        var rnd = new Noise((uint)(7919 * segments + 17));
        float fullness = (segments - 1) / 3f;

        // Glugs: bubbles of rising pitch (f = f0 (1 + s t)) with a quick decay.
        double t = 0.02;
        double baseLow = 360 - 60 * fullness, baseHigh = 780 - 40 * fullness;
        while (t < stream - 0.04)
        {
            double progress = t / stream;
            double f0 = (baseLow + (baseHigh - baseLow) * progress) * rnd.Range(0.82f, 1.2f);
            float dur = rnd.Range(0.035f, 0.07f);
            float gain = rnd.Range(0.55f, 1f) * (float)(0.75 + 0.25 * Math.Sin(Math.PI * progress));
            AddNote(b, SineTable, t, dur, f0, f0 * rnd.Range(1.25f, 1.6f), gain, 0.004f, dur * 0.45f, 0.015f);
            // A second, smaller bubble now and then.
            if (rnd.Unit() < 0.35f)
            {
                double f1 = f0 * rnd.Range(1.5f, 2.1f);
                AddNote(b, SineTable, t + rnd.Range(0.01f, 0.03f), dur * 0.6f, f1, f1 * 1.4f, gain * 0.45f, 0.003f, dur * 0.3f, 0.01f);
            }
            t += rnd.Range(0.06f, 0.11f);
        }

        // The stream itself: band-passed noise whose centre rises as the tube fills, and a low rumble.
        var hiss = new Svf();
        var body = new Svf();
        int streamEnd = Samples(stream);
        for (int i = 0; i < b.Length; i++)
        {
            float ts = (float)i / Rate;
            float env = MathF.Min(1f, ts / 0.04f);
            if (i > streamEnd) env *= MathF.Exp(-(ts - (float)stream) / 0.07f);
            float p = Math.Min(1f, ts / (float)stream);
            float wobble = 1 + 0.25f * MathF.Sin(MathF.Tau * 6.3f * ts) * MathF.Sin(MathF.Tau * 1.7f * ts);
            float x = rnd.Next();
            float h = hiss.Step(x, 900 + 700 * p, 0.5f).Band;
            float lo = body.Step(x, 240 + 80 * p, 0.35f).Band;
            b[i] += env * (0.10f * h * wobble + (0.12f + 0.1f * fullness) * lo);
        }
        LowPass(b, 4500);
        LowPass(b, 6000);
        Reverb(b, 0.12f, 0.7f, 0.4f);
        return b;
    }

    public static float[] TubeFill()
    {
        var b = new float[Samples(1.5)];
        double[] notes = [79, 84, 88, 91]; // G5 C6 E6 G6
        for (int i = 0; i < notes.Length; i++)
            AddBell(b, 0.075 * i, MidiToHz(notes[i]), i == notes.Length - 1 ? 0.9f : 0.7f, 0.32f);
        AddNote(b, SineTable, 0.3, 0.8, MidiToHz(72), MidiToHz(72), 0.25f, 0.02f, 0.35f, 0.2f);
        Reverb(b, 0.28f, 0.8f);
        return b;
    }

    public static float[] Confetti()
    {
        var b = new float[Samples(2.1)];
        var rnd = new Noise(2024);
        // The pop of the confetti cannon.
        var pop = new Svf();
        for (int i = 0; i < Samples(0.09); i++)
        {
            float t = (float)i / Rate;
            b[i] += pop.Step(rnd.Next(), 1800 - 9000 * t, 0.8f).Band * 0.9f * MathF.Exp(-t / 0.018f);
        }
        // A quick rising arpeggio landing on a bright chord.
        double[] run = [72, 76, 79, 84];
        for (int i = 0; i < run.Length; i++)
            AddNote(b, PluckTable, 0.05 + 0.07 * i, 0.22, MidiToHz(run[i]), MidiToHz(run[i]), 0.5f, 0.004f, 0.12f, 0.05f);
        double[] chord = [72, 76, 79, 84, 88];
        foreach (var m in chord)
        {
            double hz = MidiToHz(m);
            AddNote(b, SoftSawTable, 0.33, 0.9, hz, hz, 0.2f, 0.015f, 0.45f, 0.35f, vibrato: 0.003f);
            AddNote(b, SoftSawTable, 0.33, 0.9, hz * 1.004, hz * 1.004, 0.14f, 0.015f, 0.45f, 0.35f);
        }
        AddBell(b, 0.33, MidiToHz(96), 0.35f, 0.35f);
        // Sparkles scattered over the chord.
        for (int i = 0; i < 26; i++)
        {
            double at = 0.12 + 1.3 * rnd.Unit() * rnd.Unit() + 0.1 * rnd.Unit();
            double hz = rnd.Range(2400, 6200);
            AddNote(b, SineTable, at, 0.06, hz, hz * 1.02, rnd.Range(0.05f, 0.16f), 0.001f, 0.018f, 0.02f);
        }
        LowPass(b, 9000);
        Reverb(b, 0.3f, 0.82f);
        return b;
    }

    public static float[] Diamond()
    {
        var b = new float[Samples(1.5)];
        AddBell(b, 0.0, MidiToHz(83), 0.7f, 0.25f);  // B5
        AddBell(b, 0.085, MidiToHz(88), 0.85f, 0.34f); // E6
        var rnd = new Noise(77);
        for (int i = 0; i < 7; i++)
        {
            double hz = MidiToHz(91 + i * 2.5) * rnd.Range(0.995f, 1.005f);
            AddNote(b, SineTable, 0.16 + 0.035 * i, 0.09, hz, hz, 0.18f - 0.015f * i, 0.001f, 0.03f, 0.03f);
        }
        Reverb(b, 0.3f, 0.8f);
        return b;
    }
}
