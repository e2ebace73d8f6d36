using System.Runtime.CompilerServices;
using JointBrawl.Engine;

namespace JointBrawl.Game;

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
