using System.Runtime.CompilerServices;

namespace JointBrawl.Engine;

/// <summary>
/// A loop of whole bars being written into one buffer exactly one loop long. Each part
/// (drums, bass, chords, lead) has its level and may have an echo (extra, softer copies of
/// each note later on). A note that rings past the end of the loop carries on at its start
/// (wrap-around), so the finished loop joins itself without a seam.
/// </summary>
internal sealed class LoopTrack
{
    public readonly int Length;
    public readonly double SamplesPerStep; // one sixteenth note
    public readonly float[] Mix;

    /// <summary>One part's level and echo (delay in samples, each repeat <c>Feedback</c> times the one before).</summary>
    public sealed class Part
    {
        public float Level = 1f;
        public int EchoDelay;
        public float Feedback;
        public int Repeats;
    }

    public readonly Part Drums = new(), Bass = new(), Chords = new(), Lead = new();
    private Noise noise;

    public LoopTrack(int bpm, int bars, uint seed)
    {
        SamplesPerStep = Synth.Rate * 60.0 / bpm / 4.0;
        Length = (int)Math.Round(bars * 16 * SamplesPerStep);
        Mix = new float[Length];
        noise = new Noise(seed);
    }

    /// <summary>Sample index of sixteenth <paramref name="step"/> of bar <paramref name="bar"/> (from 0).</summary>
    public int At(int bar, double step) => (int)(Math.Round((bar * 16 + step) * SamplesPerStep) % Length);

    public int Steps(double steps) => (int)Math.Round(steps * SamplesPerStep);

    // Notes are rendered once per distinct sound and then copied in: a bar of music repeats
    // the same drum hits, bass notes and chords many times over.
    private readonly Dictionary<(int kind, int a, int b, int c), float[]> rendered = new();

    private float[] Cached((int kind, int a, int b, int c) key, Func<float[]> render)
    {
        if (!rendered.TryGetValue(key, out var buf)) rendered[key] = buf = render();
        return buf;
    }

    private void Place(Part part, int start, float[] note, float vel)
    {
        float g = vel * part.Level;
        PlaceOnce(start, note, g);
        for (int r = 1; r <= part.Repeats; r++)
        {
            g *= part.Feedback;
            PlaceOnce((int)((start + (long)part.EchoDelay * r) % Length), note, g);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PlaceOnce(int start, float[] note, float gain)
    {
        var mix = Mix;
        int first = Math.Min(note.Length, Length - start);
        for (int i = 0; i < first; i++) mix[start + i] += note[i] * gain;
        for (int i = first; i < note.Length; i++) mix[start + i - Length] += note[i] * gain;
    }

    public void Kick(int start, float vel) => Place(Drums, start, Cached((0, 0, 0, 0), RenderKick), vel);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderKick()
    {
        int n = Synth.Samples(0.32f);
        var o = new float[n];
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Synth.Rate;
            float f = 45f + 110f * MathF.Exp(-t * 35f);
            phase += Synth.TwoPi * f / Synth.Rate;
            o[i] = MathF.Sin(phase) * MathF.Exp(-t * 9f) * MathF.Min(1f, i / 40f);
        }
        return o;
    }

    /// <summary>Snares and hats come in a few takes, so repeats do not sound stamped out.</summary>
    private int take;

    public void Snare(int start, float vel) => Place(Drums, start, Cached((1, take++ % 3, 0, 0), RenderSnare), vel);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float[] RenderSnare()
    {
        int n = Synth.Samples(0.22f);
        var o = new float[n];
        float phase = 0f, lp = 0f, c = Synth.LowPassCoef(1200f);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Synth.Rate;
            phase += Synth.TwoPi * 185f / Synth.Rate;
            float x = noise.Next();
            lp += c * (x - lp);
            float body = MathF.Sin(phase) * MathF.Exp(-t * 30f) * 0.5f;
            float rattle = (x - lp) * MathF.Exp(-t * 18f) * 0.7f;
            o[i] = (body + rattle) * MathF.Min(1f, i / 30f);
        }
        return o;
    }

    public void Hat(int start, float vel, bool open) =>
        Place(Drums, start, Cached((2, take++ % 4, open ? 1 : 0, 0), () => RenderHat(open)), vel);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float[] RenderHat(bool open)
    {
        int n = Synth.Samples(open ? 0.16f : 0.05f);
        var o = new float[n];
        float decay = open ? 22f : 90f;
        float lp = 0f, c = Synth.LowPassCoef(6500f);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Synth.Rate;
            float x = noise.Next();
            lp += c * (x - lp);
            o[i] = (x - lp) * MathF.Exp(-t * decay) * 0.35f * MathF.Min(1f, i / 20f);
        }
        return o;
    }

    /// <summary>A round, slightly growling bass note (saw through a closing low-pass).</summary>
    public void BassNote(int start, int midi, int length, float vel) =>
        Place(Bass, start, Cached((3, midi, length, 0), () => RenderBass(midi, length)), vel);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderBass(int midi, int length)
    {
        float inc = Synth.NoteHz(midi) / Synth.Rate;
        int release = Synth.Samples(0.03f);
        int n = length + release;
        var o = new float[n];
        float p = 0f, lp = 0f, lp2 = 0f, c = 0f;
        for (int i = 0; i < n; i++)
        {
            if ((i & 31) == 0) c = Synth.LowPassCoef(180f + 1400f * MathF.Exp(-(float)i / Synth.Rate * 14f));
            p += inc; if (p >= 1f) p -= 1f;
            float x = (2f * p - 1f) * 0.6f + MathF.Sin(Synth.TwoPi * p) * 0.6f;
            lp += c * (x - lp);
            lp2 += c * (lp - lp2);
            float env = MathF.Min(1f, i / 60f) * (i < length ? 1f : 1f - (float)(i - length) / release);
            o[i] = lp2 * env;
        }
        return o;
    }

    /// <summary>A soft chord: two slightly detuned saws per note through a gentle low-pass, slow attack.</summary>
    public void Chord(int start, int[] midis, int length, float vel, float brightness = 1400f)
    {
        int key = 0;
        foreach (var m in midis) key = key * 131 + m;
        Place(Chords, start, Cached((4, key, length, (int)brightness), () => RenderChord(midis, length, brightness)), vel);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderChord(int[] midis, int length, float brightness)
    {
        int attack = Synth.Samples(0.08f), release = Synth.Samples(0.25f);
        int n = length + release;
        var o = new float[n];
        float c = Synth.LowPassCoef(brightness);
        for (int k = 0; k < midis.Length; k++)
        {
            float f = Synth.NoteHz(midis[k]);
            float pa = k * 0.21f, pb = k * 0.37f, lp = 0f;
            float da = f * 1.003f / Synth.Rate, db = f * 0.997f / Synth.Rate;
            for (int i = 0; i < n; i++)
            {
                pa += da; if (pa >= 1f) pa -= 1f;
                pb += db; if (pb >= 1f) pb -= 1f;
                float x = 2f * (pa + pb) - 2f;
                lp += c * (x - lp);
                float env = i < attack ? (float)i / attack : (i < length ? 1f : 1f - (float)(i - length) / release);
                o[i] += lp * env * 0.25f;
            }
        }
        return o;
    }

    /// <summary>A plucked note (bright at first, quickly mellowing), for arpeggios.</summary>
    public void Pluck(int start, int midi, float vel) => Place(Chords, start, Cached((5, midi, 0, 0), () => RenderPluck(midi)), vel);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderPluck(int midi)
    {
        float inc = Synth.NoteHz(midi) / Synth.Rate;
        int n = Synth.Samples(0.3f);
        var o = new float[n];
        float p = 0f, lp = 0f, c = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Synth.Rate;
            if ((i & 31) == 0) c = Synth.LowPassCoef(500f + 4000f * MathF.Exp(-t * 20f));
            p += inc; if (p >= 1f) p -= 1f;
            float x = (p < 0.5f ? 0.5f : -0.5f) + (p - 0.5f);
            lp += c * (x - lp);
            o[i] = lp * MathF.Min(1f, i / 30f) * MathF.Exp(-t * 11f) * 0.5f;
        }
        return o;
    }

    /// <summary>A singing lead note: a pulse and a triangle with a late, gentle vibrato.</summary>
    public void LeadNote(int start, int midi, int length, float vel, float duty = 0.3f) =>
        Place(Lead, start, Cached((6, midi, length, (int)(duty * 100)), () => RenderLead(midi, length, duty)), vel);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderLead(int midi, int length, float duty)
    {
        float f = Synth.NoteHz(midi);
        int release = Synth.Samples(0.08f);
        int n = length + release;
        var o = new float[n];
        float p = 0f, lp = 0f, c = Synth.LowPassCoef(3200f);
        float vibInc = 5.5f / Synth.Rate, vp = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Synth.Rate;
            vp += vibInc; if (vp >= 1f) vp -= 1f;
            float vibTri = 1f - 4f * MathF.Abs(vp - 0.5f);
            float vib = 1f + 0.005f * MathF.Min(1f, MathF.Max(0f, t - 0.15f) * 4f) * vibTri;
            p += f * vib / Synth.Rate; if (p >= 1f) p -= 1f;
            float tri = 1f - 4f * MathF.Abs(p - 0.5f);
            float pulse = p < duty ? 1f : -1f;
            lp += c * (pulse * 0.45f + tri * 0.8f - lp);
            float env = MathF.Min(1f, i / 200f) * (i < length ? 1f - 0.25f * MathF.Min(1f, t * 2f) : (1f - (float)(i - length) / release) * 0.75f);
            o[i] = lp * env;
        }
        return o;
    }

    /// <summary>Sets the level and makes the loop point rest at 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float[] Finish()
    {
        Synth.RemoveDc(Mix);
        Synth.Normalize(Mix, 0.75f);
        // A few milliseconds of fade on each side of the loop point: inaudible, and the join is at 0.
        Synth.FadeEdges(Mix, 0.004f);
        return Mix;
    }
}

/// <summary>The background music: two loops written at start-up.</summary>
internal static class MusicTracks
{
    /// <summary>
    /// "Street": 120 beats a minute, A minor, 16 bars (32 s). Am - F - C - G four times:
    /// an intro of drums, bass and chords, then the tune, a higher answer, and the tune again.
    /// </summary>
    public static float[] Street()
    {
        const int bars = 16;
        var tr = new LoopTrack(120, bars, 101);
        tr.Drums.Level = 0.9f;
        tr.Bass.Level = 0.75f;
        tr.Chords.Level = 0.55f;
        tr.Lead.Level = 0.6f;
        (tr.Lead.EchoDelay, tr.Lead.Feedback, tr.Lead.Repeats) = (tr.Steps(3), 0.3f, 3);
        int[] roots = { 45, 41, 48, 43 };                       // A2 F2 C3 G2
        int[][] chords = { new[] { 57, 60, 64 }, new[] { 57, 60, 65 }, new[] { 55, 60, 64 }, new[] { 55, 59, 62 } };
        int[] bassLine = { 0, 0, 12, 0, 0, 12, 7, 12 };

        for (int bar = 0; bar < bars; bar++)
        {
            int c = bar % 4;
            // Drums: kick on 1 and 3 (and a push before 3), snare on 2 and 4 after the first two bars.
            tr.Kick(tr.At(bar, 0), 1f);
            tr.Kick(tr.At(bar, 8), 0.9f);
            if (bar % 2 == 1) tr.Kick(tr.At(bar, 10), 0.6f);
            if (bar >= 2)
            {
                tr.Snare(tr.At(bar, 4), 0.8f);
                tr.Snare(tr.At(bar, 12), 0.8f);
            }
            for (int s = 0; s < 16; s += 2) tr.Hat(tr.At(bar, s), s % 4 == 0 ? 0.6f : 1f, open: s == 14 && bar % 4 == 3);
            if (bar == bars - 1)
                for (int s = 13; s < 16; s++) tr.Snare(tr.At(bar, s), 0.35f + 0.15f * (s - 13));

            // Bass: driving eighths with octave jumps.
            for (int k = 0; k < 8; k++) tr.BassNote(tr.At(bar, k * 2), roots[c] + bassLine[k], tr.Steps(1.6), k % 2 == 0 ? 1f : 0.8f);

            // Chords: held for the bar, a little brighter once the tune comes in.
            tr.Chord(tr.At(bar, 0), chords[c], tr.Steps(15.5), bar < 4 ? 0.8f : 0.65f, bar < 4 ? 1100f : 1600f);
        }

        // The tune: (bar in the phrase, sixteenth, note, length in sixteenths).
        (int bar, int step, int note, int len)[] tuneA =
        {
            (0, 0, 76, 4), (0, 4, 72, 2), (0, 6, 74, 2), (0, 8, 76, 4), (0, 12, 79, 2), (0, 14, 76, 2),
            (1, 0, 77, 6), (1, 6, 76, 2), (1, 8, 72, 4), (1, 12, 69, 4),
            (2, 0, 67, 4), (2, 4, 72, 2), (2, 6, 76, 2), (2, 8, 79, 6), (2, 14, 76, 2),
            (3, 0, 74, 4), (3, 4, 71, 4), (3, 8, 74, 2), (3, 10, 79, 2), (3, 12, 74, 4),
        };
        (int bar, int step, int note, int len)[] tuneB =
        {
            (0, 0, 81, 6), (0, 6, 79, 2), (0, 8, 76, 4), (0, 12, 72, 2), (0, 14, 76, 2),
            (1, 0, 81, 4), (1, 4, 84, 4), (1, 8, 81, 2), (1, 10, 79, 2), (1, 12, 77, 4),
            (2, 0, 76, 2), (2, 2, 79, 2), (2, 4, 84, 6), (2, 10, 83, 2), (2, 12, 79, 4),
            (3, 0, 83, 4), (3, 4, 81, 2), (3, 6, 79, 2), (3, 8, 74, 8),
        };
        (int bar, int step, int note, int len)[] ending =
        {
            (3, 0, 74, 4), (3, 4, 76, 4), (3, 8, 71, 6),
        };
        void Phrase((int bar, int step, int note, int len)[] notes, int firstBar, bool skipLastBar)
        {
            foreach (var n in notes)
            {
                if (skipLastBar && n.bar == 3) continue;
                tr.LeadNote(tr.At(firstBar + n.bar, n.step), n.note, tr.Steps(n.len - 0.3), 0.9f);
            }
        }
        Phrase(tuneA, 4, false);
        Phrase(tuneB, 8, false);
        Phrase(tuneA, 12, true);
        Phrase(ending, 12, false);
        return tr.Finish();
    }

    /// <summary>
    /// "Arena": 126 beats a minute, D minor, 16 bars (about 30.5 s). Dm - Bb - F - C: four on
    /// the floor, a plucked arpeggio, a syncopated bass, a tune and its answer.
    /// </summary>
    public static float[] Arena()
    {
        const int bars = 16;
        var tr = new LoopTrack(126, bars, 202);
        tr.Drums.Level = 0.95f;
        tr.Bass.Level = 0.8f;
        tr.Chords.Level = 0.45f;
        tr.Lead.Level = 0.55f;
        (tr.Lead.EchoDelay, tr.Lead.Feedback, tr.Lead.Repeats) = (tr.Steps(3), 0.28f, 3);
        (tr.Chords.EchoDelay, tr.Chords.Feedback, tr.Chords.Repeats) = (tr.Steps(2), 0.2f, 1);
        int[] roots = { 38, 34, 41, 36 };                       // D2 Bb1 F2 C2
        int[][] chords = { new[] { 62, 65, 69 }, new[] { 62, 65, 70 }, new[] { 60, 65, 69 }, new[] { 60, 64, 67 } };
        (int step, int offset, int len)[] bassLine = { (0, 0, 3), (3, 0, 1), (6, 12, 2), (8, 0, 3), (11, 0, 1), (14, 12, 2) };
        int[] arp = { 0, 1, 2, 1, 0, 1, 2, 3 };                 // 3 = the root an octave up

        for (int bar = 0; bar < bars; bar++)
        {
            int c = bar % 4;
            for (int b = 0; b < 4; b++) tr.Kick(tr.At(bar, b * 4), 1f);
            if (bar >= 1)
            {
                tr.Snare(tr.At(bar, 4), 0.75f);
                tr.Snare(tr.At(bar, 12), 0.75f);
            }
            for (int s = 0; s < 16; s++)
            {
                bool off = s % 4 == 2;
                if (off || (bar >= 4 && s % 2 == 1)) tr.Hat(tr.At(bar, s), off ? 1f : 0.45f, open: off && s == 14 && bar % 2 == 1);
            }
            if (bar % 4 == 3) { tr.Snare(tr.At(bar, 14), 0.45f); tr.Snare(tr.At(bar, 15), 0.6f); }

            foreach (var (step, offset, len) in bassLine) tr.BassNote(tr.At(bar, step), roots[c] + offset, tr.Steps(len - 0.4), 1f);

            // Plucked arpeggio in sixteenths over the chord, a soft pad under it.
            for (int s = 0; s < 16; s++)
            {
                int idx = arp[s % 8];
                int note = idx == 3 ? chords[c][0] + 12 : chords[c][idx];
                tr.Pluck(tr.At(bar, s), note, s % 4 == 0 ? 0.8f : 0.55f);
            }
            tr.Chord(tr.At(bar, 0), new[] { chords[c][0] - 12, chords[c][2] - 12 }, tr.Steps(15.5), 0.5f, 900f);
        }

        (int bar, int step, int note, int len)[] tune =
        {
            (0, 0, 81, 3), (0, 3, 77, 3), (0, 6, 74, 2), (0, 8, 76, 2), (0, 10, 77, 2), (0, 12, 81, 4),
            (1, 0, 82, 3), (1, 3, 81, 3), (1, 6, 77, 2), (1, 8, 74, 6), (1, 14, 77, 2),
            (2, 0, 84, 3), (2, 3, 81, 3), (2, 6, 77, 2), (2, 8, 81, 2), (2, 10, 84, 2), (2, 12, 81, 4),
            (3, 0, 79, 6), (3, 6, 76, 2), (3, 8, 72, 4), (3, 12, 76, 2), (3, 14, 79, 2),
        };
        (int bar, int step, int note, int len)[] answer =
        {
            (0, 0, 74, 2), (0, 2, 77, 2), (0, 4, 81, 4), (0, 8, 79, 2), (0, 10, 77, 2), (0, 12, 76, 4),
            (1, 0, 77, 4), (1, 4, 74, 4), (1, 8, 70, 8),
            (2, 0, 69, 2), (2, 2, 72, 2), (2, 4, 77, 4), (2, 8, 76, 2), (2, 10, 77, 2), (2, 12, 81, 4),
            (3, 0, 79, 8), (3, 8, 76, 4), (3, 12, 72, 4),
        };
        foreach (var (first, notes) in new[] { (4, tune), (8, answer), (12, tune) })
            foreach (var n in notes)
                tr.LeadNote(tr.At(first + n.bar, n.step), n.note, tr.Steps(n.len - 0.3), 0.85f, duty: 0.45f);
        return tr.Finish();
    }
}
