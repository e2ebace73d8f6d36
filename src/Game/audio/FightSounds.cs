using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The fight's own sounds, made in code once (see <see cref="EnsureMade"/>). A hit has weight:
/// a low thump whose pitch drops (the body of the blow, 50 to 140 Hz), a sharp transient at the
/// start (a 2 to 4 ms crack of bright noise, what tells one hit from the next in a melee) and a short
/// smack of mid noise in between; part and kind set the pitch, the length and the mix, and each
/// has a few takes so that repeats do not sound stamped out. Also the whoosh of a fast limb, the
/// "GO!" of the countdown and the win and lose stings. Peaks are set per sound, so the head hit is
/// the loudest thing in a fight.
/// </summary>
public static class FightSounds
{
    public const int Rate = AudioMixer.SampleRate;
    public const int Takes = 3;

    private static readonly object gate = new();
    private static AudioClip[,,]? hits;
    private static AudioClip? whoosh, go, winSting, loseSting;

    /// <summary>A hit on <paramref name="part"/> by <paramref name="kind"/>, take 0 to <see cref="Takes"/> − 1.</summary>
    public static AudioClip Hit(HitPart part, HitKind kind, int take)
    {
        var all = hits ?? MakeHits();
        return all[(int)part, (int)kind, ((take % Takes) + Takes) % Takes];
    }

    public static AudioClip Whoosh => whoosh ??= Clip("whoosh", MakeWhoosh);
    public static AudioClip Go => go ??= Clip("go-fight", MakeGo);
    public static AudioClip WinSting => winSting ??= Clip("win-sting", () => MakeSting(win: true));
    public static AudioClip LoseSting => loseSting ??= Clip("lose-sting", () => MakeSting(win: false));

    /// <summary>
    /// Makes every fight sound (the start of a level), so the first blow does not wait for it:
    /// at once without a window, and in a window on a pool thread, once its first frame is on
    /// the screen. Made at once in the window they were about 75 ms of the building of a level's
    /// scene, which its first frame waited for; the countdown before the first blow is seconds
    /// long, and a sound asked for before it is made is skipped, never waited for.
    /// </summary>
    public static void EnsureMade()
    {
        var all = hits ?? MakeHits();
        var clips = new List<AudioClip>(all.Length + 4) { Whoosh, Go, WinSting, LoseSting };
        foreach (var c in all) clips.Add(c);
        if (!Audio.SkipSoundsNotReady) { foreach (var c in clips) c.MakeNow(); return; }
        _ = AfterFirstFrame.Run(() =>
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            foreach (var c in clips) c.MakeNow();
            Log.Debug($"Fight sounds made in the background in {sw.Elapsed.TotalMilliseconds:0} ms.");
            return true;
        });
    }

    // The samples are made by the recipe: at once without a window (every run hears the same, and
    // nothing is made in the middle of a fight), later in a window (see EnsureMade).
    private static AudioClip Clip(string name, Func<float[]> recipe)
    {
        var c = new AudioClip(name, recipe, Rate);
        if (!Audio.SkipSoundsNotReady) c.MakeNow();
        return c;
    }

    private static AudioClip[,,] MakeHits()
    {
        lock (gate)
        {
            if (hits is not null) return hits;
            var made = new AudioClip[3, 4, Takes];
            for (int p = 0; p < 3; p++)
                for (int k = 0; k < 4; k++)
                    for (int t = 0; t < Takes; t++)
                    {
                        var (part, kind, take) = ((HitPart)p, (HitKind)k, t);
                        made[p, k, t] = Clip($"hit-{part}-{kind}-{take}", () => MakeHit(part, kind, take));
                    }
            hits = made;
            return made;
        }
    }

    // ---- synthesis ----

    private static float[] MakeHit(HitPart part, HitKind kind, int take)
    {
        uint seed = (uint)(1 + (int)part * 97 + (int)kind * 13 + take * 7919);
        var rng = new Lcg(seed);
        // The thump: start and end pitch (Hz), decay (1/s), length (s), and its share of the mix.
        (float f0, float f1, float decay, float length) = kind switch
        {
            HitKind.Kick => (150f, 48f, 9f, 0.36f),
            HitKind.Butt => (110f, 60f, 14f, 0.26f),
            HitKind.Punch => (190f, 70f, 15f, 0.24f),
            _ => (160f, 62f, 12f, 0.28f),
        };
        float crackLevel = part switch { HitPart.Head => 1.0f, HitPart.Body => 0.55f, _ => 0.7f };
        float smackHz = part switch { HitPart.Head => 2600f, HitPart.Body => 1100f, _ => 1700f };
        float thumpLevel = part == HitPart.Body ? 1.0f : 0.8f;
        if (part == HitPart.Head) { f0 *= 1.25f; f1 *= 1.2f; }
        // Each take a few per cent higher or lower and a little longer or shorter.
        float detune = 1f + (take - 1) * 0.06f + rng.NextSigned() * 0.02f;
        f0 *= detune; f1 *= detune; length *= 1f + (take - 1) * 0.05f;

        int n = (int)(length * Rate);
        var s = new float[n];
        float phase = 0f, lp = 0f, bp = 0f, hp = 0f;
        float cSmack = LowPassCoef(smackHz), cCrack = LowPassCoef(7000f);
        int crackLen = (int)((0.002f + 0.001f * take) * Rate);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float f = f1 + (f0 - f1) * MathF.Exp(-t * 40f);
            phase += 2f * MathF.PI * f / Rate;
            float thump = MathF.Sin(phase) * MathF.Exp(-t * decay) * thumpLevel;
            // a touch of drive on the thump: it reads on small speakers as well
            thump = MathF.Tanh(thump * 1.8f) * 0.75f;
            float x = rng.NextSigned();
            lp += cSmack * (x - lp);
            bp += cSmack * (lp - bp);
            float smack = (lp - bp) * 2.2f * MathF.Exp(-t * 38f);
            hp += cCrack * (x - hp);
            float crack = i < crackLen * 4 ? (x - hp) * crackLevel * MathF.Exp(-(float)i / crackLen) * 1.6f : 0f;
            float attack = MathF.Min(1f, i / 12f);
            s[i] = (thump + smack * 0.6f + crack) * attack;
        }
        FadeOut(s, 0.02f);
        float peak = part switch { HitPart.Head => 0.95f, HitPart.Body => 0.8f, _ => 0.62f };
        if (kind == HitKind.Kick) peak = MathF.Min(0.98f, peak + 0.05f);
        Normalize(s, peak);
        return s;
    }

    // Band-limited noise swept up and back, swelling and fading: air moved by a fist or a foot.
    private static float[] MakeWhoosh()
    {
        int n = (int)(0.22f * Rate);
        var s = new float[n];
        var rng = new Lcg(4242);
        float a = 0f, b = 0f;
        for (int i = 0; i < n; i++)
        {
            float u = (float)i / n;
            float hz = 500f + 1800f * MathF.Sin(MathF.PI * u);
            float c = LowPassCoef(hz);
            float x = rng.NextSigned();
            a += c * (x - a);
            b += c * 0.5f * (a - b);
            float env = MathF.Pow(MathF.Sin(MathF.PI * u), 1.6f);
            s[i] = (a - b) * env;
        }
        Normalize(s, 0.4f);
        return s;
    }

    // "GO!": a fast rising fifth over a low hit, brighter and longer than the ticks before it.
    private static float[] MakeGo()
    {
        int n = (int)(0.7f * Rate);
        var s = new float[n];
        float p1 = 0, p2 = 0, p3 = 0, pk = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float rise = 1f + 0.5f * (1f - MathF.Exp(-t * 18f));
            p1 += 2f * MathF.PI * 392f * rise / Rate;
            p2 += 2f * MathF.PI * 587.3f * rise / Rate;
            p3 += 2f * MathF.PI * 784f * rise / Rate;
            pk += 2f * MathF.PI * (55f + 90f * MathF.Exp(-t * 30f)) / Rate;
            float tone = (Saw(p1) * 0.35f + MathF.Sin(p2) * 0.45f + MathF.Sin(p3) * 0.3f) * MathF.Min(1f, t * 120f) * MathF.Exp(-t * 3.2f);
            float kick = MathF.Sin(pk) * MathF.Exp(-t * 10f);
            s[i] = tone + kick * 0.8f;
        }
        FadeOut(s, 0.05f);
        Normalize(s, 0.9f);
        return s;
    }

    // Win: a major arpeggio going up to a held chord. Lose: a minor line falling, slower, darker.
    private static float[] MakeSting(bool win)
    {
        int[] notes = win ? new[] { 60, 64, 67, 72 } : new[] { 67, 63, 60, 55 };
        float step = win ? 0.11f : 0.2f;
        float hold = win ? 0.9f : 1.0f;
        float length = step * notes.Length + hold;
        int n = (int)(length * Rate);
        var s = new float[n];
        for (int k = 0; k < notes.Length; k++)
        {
            float hz = 440f * MathF.Pow(2f, (notes[k] - 69) / 12f);
            int start = (int)(k * step * Rate);
            float p = 0f, lp = 0f, c = LowPassCoef(win ? 3200f : 1400f);
            bool last = k == notes.Length - 1;
            for (int i = start; i < n; i++)
            {
                float t = (float)(i - start) / Rate;
                p += 2f * MathF.PI * hz / Rate;
                float x = win ? (Saw(p) * 0.5f + MathF.Sin(p * 2f) * 0.25f) : (Saw(p) * 0.6f + MathF.Sin(p * 0.5f) * 0.3f);
                lp += c * (x - lp);
                float decay = last ? (win ? 2.2f : 1.6f) : 7f;
                float env = MathF.Min(1f, t * 90f) * MathF.Exp(-t * decay);
                s[i] += lp * env * 0.5f;
            }
        }
        FadeOut(s, 0.15f);
        Normalize(s, 0.75f);
        return s;
    }

    // ---- helpers ----

    private static float Saw(float phase)
    {
        float u = phase / (2f * MathF.PI);
        return 2f * (u - MathF.Floor(u)) - 1f;
    }

    private static float LowPassCoef(float hz) => 1f - MathF.Exp(-2f * MathF.PI * MathF.Min(hz, Rate * 0.45f) / Rate);

    private static void FadeOut(float[] s, float seconds)
    {
        int n = Math.Min(s.Length, (int)(seconds * Rate));
        for (int i = 0; i < n; i++) s[s.Length - 1 - i] *= (float)i / n;
    }

    private static void Normalize(float[] s, float peak)
    {
        float m = 0f;
        for (int i = 0; i < s.Length; i++) m = MathF.Max(m, MathF.Abs(s[i]));
        if (m <= 0f) return;
        float g = peak / m;
        for (int i = 0; i < s.Length; i++) s[i] *= g;
    }

    /// <summary>A small seeded noise source, so each sound is the same on every start.</summary>
    private struct Lcg
    {
        private uint state;
        public Lcg(uint seed) { state = seed == 0 ? 0x9E3779B9u : seed; }
        public float NextSigned()
        {
            state = state * 1664525u + 1013904223u;
            return (state >> 8) * (2f / 16777216f) - 1f;
        }
    }
}
