using static Tintara.Shell.Sound.Synth;

namespace Tintara.Shell.Sound;

/// <summary>
/// The background music: 16 bars at 80 beats a minute (48 s) of soft pad chords, a warm bass,
/// a gentle arpeggio and a pentatonic melody with echo, in a small room. Every note that rings
/// past the end wraps round to the start, and the filters, echo and room are primed from the
/// tail, so the loop joins without a seam. The melody is composed from a fixed seed.
/// </summary>
internal static class MusicLoop
{
    public const double Bpm = 80;
    public const double Beat = 60 / Bpm;
    public const int Bars = 16;
    public const double Seconds = Bars * 4 * Beat;

    private sealed record Chord(int Bass, int[] Pad);

    // Two bars each: C maj7, A m7, F maj7, G6 | E m7, A m7, D m7, G sus (which leans back into C).
    private static readonly Chord[] s_chords =
    {
        new(48, new[] { 52, 55, 59, 64 }),
        new(45, new[] { 52, 55, 60, 64 }),
        new(41, new[] { 53, 57, 60, 64 }),
        new(43, new[] { 55, 59, 62, 64 }),
        new(40, new[] { 55, 59, 62, 67 }),
        new(45, new[] { 55, 60, 64, 69 }),
        new(38, new[] { 57, 60, 62, 65 }),
        new(43, new[] { 55, 60, 62, 67 }),
    };

    private static readonly int[] s_pentatonic = { 0, 2, 4, 7, 9 }; // C D E G A
    private static readonly int[] s_moves = { -2, -1, -1, 1, 1, 2 };
    private const int LowestDegree = 5, HighestDegree = 11; // C5 .. D6

    public static float[] Render()
    {
        int n = Samples(Seconds);
        // Pad and bass are dark, so they are rendered at a quarter of the rate and interpolated up.
        const int lowFactor = 4;
        int lowRate = Rate / lowFactor;
        var low = new float[n / lowFactor];
        var arp = new float[n];
        var melody = new float[n];
        double chordLen = 8 * Beat;

        for (int c = 0; c < s_chords.Length; c++)
        {
            var chord = s_chords[c];
            double at = c * chordLen;
            // Two voices a note, a few cents apart, swelling in and overlapping the next chord.
            var voices = chord.Pad.SelectMany(m => new[] { MidiToHz(m) * 0.9966, MidiToHz(m) * 1.0034 }).ToArray();
            AddChord(low, SoftSawTable, at, chordLen, voices, 0.16f * 0.55f, 1.7f, 40f, 1.8f, wrap: true, rate: lowRate);
            double bassHz = MidiToHz(chord.Bass);
            AddChord(low, SineTable, at, 4 * Beat, new[] { bassHz }, 0.5f * 0.5f, 0.08f, 3.5f, 0.6f, wrap: true, rate: lowRate);
            AddChord(low, SineTable, at + 4 * Beat, 3.5 * Beat, new[] { bassHz }, 0.4f * 0.5f, 0.08f, 3.0f, 0.6f, wrap: true, rate: lowRate);
            AddChord(low, SineTable, at, 4 * Beat, new[] { bassHz * 2 }, 0.08f * 0.5f, 0.05f, 1.0f, 0.4f, wrap: true, rate: lowRate);

            // Arpeggio: quarters in the first half of the loop, eighths in the second.
            bool eighths = c >= 4;
            int steps = eighths ? 16 : 8;
            double step = chordLen / steps;
            int[] order = { 0, 1, 2, 3, 2, 1 };
            for (int s = 0; s < steps; s++)
            {
                int note = chord.Pad[order[s % order.Length]] + 12;
                double hz = MidiToHz(note);
                float accent = s % 4 == 0 ? 1f : 0.72f;
                AddNote(arp, PluckTable, at + s * step, 0.5, hz, hz, 0.11f * accent, 0.004f, 0.28f, 0.25f, wrap: true);
            }
        }

        ComposeMelody(melody, chordLen);

        var mix = new float[n];
        UpsampleLoop(low, mix, lowFactor, 1f);
        LowPass(mix, 1900, circular: true);
        LowPass(arp, 3600, circular: true);
        Echo(melody, Beat * 0.75, 0.32f, 0.45f, circular: true);
        Echo(arp, Beat * 1.5, 0.25f, 0.3f, circular: true);

        for (int i = 0; i < n; i++)
            mix[i] += arp[i] * 0.8f + melody[i] * 0.42f;
        Reverb(mix, 0.32f, 0.86f, 0.35f, circular: true);
        return StartAtQuietPoint(mix);
    }

    /// <summary>
    /// The melody: phrases of two bars over each chord, a random walk on the pentatonic scale that
    /// starts each phrase on a chord tone; the second half repeats the rhythms of the first with new notes.
    /// </summary>
    private static void ComposeMelody(float[] buf, double chordLen)
    {
        double[][] rhythms =
        {
            new[] { 1.5, 0.5, 1, 1, 2, -2 },
            new[] { 1.0, 1, 2, 3, -1 },
            new[] { 2.0, 1, 1, 4 },
            new[] { -1, 0.5, 0.5, 1, 1, 2, -2 },
        };
        var rnd = new Noise(4242);
        int[] picks = new int[4];
        for (int i = 0; i < picks.Length; i++) picks[i] = (int)(rnd.NextUInt() % rhythms.Length);
        int degree = 7; // index into the pentatonic scale across octaves, from C4

        for (int c = 0; c < s_chords.Length; c++)
        {
            // The third and seventh phrases rest, so the melody breathes.
            if (c == 2 || c == 6) continue;
            var chord = s_chords[c];
            var rhythm = rhythms[picks[c % 4]];
            double t = c * chordLen;
            degree = NearestChordDegree(degree, chord);
            int lastNote = Array.FindLastIndex(rhythm, l => l > 0);
            bool first = true;
            for (int r = 0; r < rhythm.Length; r++)
            {
                double len = rhythm[r];
                double beats = Math.Abs(len);
                if (len > 0)
                {
                    if (!first)
                    {
                        // Mostly steps, now and then a skip; turn back at the ends of the range.
                        int move = s_moves[rnd.NextUInt() % (uint)s_moves.Length];
                        degree += move;
                        if (degree > HighestDegree) degree = 2 * HighestDegree - degree;
                        if (degree < LowestDegree) degree = 2 * LowestDegree - degree;
                    }
                    // Each phrase comes to rest on a note of its chord.
                    if (r == lastNote) degree = NearestChordDegree(degree, chord);
                    first = false;
                    int midi = DegreeToMidi(degree);
                    double hz = MidiToHz(midi);
                    double dur = beats * Beat * 0.92;
                    AddNote(buf, FluteTable, t, dur, hz, hz, 0.5f, 0.05f, 6f, 0.25f, wrap: true, vibrato: 0.004f);
                }
                t += beats * Beat;
            }
        }
    }

    private static int DegreeToMidi(int degree) => 60 + 12 * (degree / 5) + s_pentatonic[degree % 5];

    private static int NearestChordDegree(int from, Chord chord)
    {
        int best = from, bestDist = int.MaxValue;
        for (int d = LowestDegree; d <= HighestDegree; d++)
        {
            int pc = DegreeToMidi(d) % 12;
            bool inChord = chord.Pad.Any(p => p % 12 == pc) || chord.Bass % 12 == pc;
            if (!inChord) continue;
            int dist = Math.Abs(d - from);
            if (dist < bestDist) { best = d; bestDist = dist; }
        }
        return best;
    }

    /// <summary>Turns the loop so it begins where the sound is near zero and quiet (no click when it starts).</summary>
    private static float[] StartAtQuietPoint(float[] mix)
    {
        int n = mix.Length, window = Samples(0.02);
        int bestAt = 0;
        float best = float.MaxValue;
        for (int i = 0; i < Samples(0.4); i++)
        {
            int k = (n - Samples(0.2) + i) % n;
            float score = MathF.Abs(mix[k]) + 0.5f * MathF.Abs(mix[(k + 1) % n] - mix[k]) * window;
            if (score < best) { best = score; bestAt = k; }
        }
        var rotated = new float[n];
        for (int i = 0; i < n; i++) rotated[i] = mix[(bestAt + i) % n];
        return rotated;
    }
}
