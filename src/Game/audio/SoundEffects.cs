using System.Runtime.CompilerServices;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>The game's sound effects, each made from a recipe in a few milliseconds.</summary>
internal static class SoundEffects
{
    /// <summary>A punch or kick landing: a low thump that drops in pitch, a dull slap of filtered noise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Hit(int variant)
    {
        // Per variant: thump start and end pitch (Hz), length (s), noise brightness (Hz), noise share.
        var (f0, f1, len, bright, slap) = variant switch
        {
            0 => (180f, 55f, 0.20f, 2500f, 0.55f),
            1 => (230f, 70f, 0.16f, 3800f, 0.70f),
            2 => (140f, 45f, 0.26f, 1800f, 0.45f),
            _ => (260f, 90f, 0.14f, 5200f, 0.80f),
        };
        int n = Synth.Samples(len);
        var s = new float[n];
        var noise = new Noise((uint)(1234 + variant * 977));
        float phase = 0f, lp = 0f, lpCoef = Synth.LowPassCoef(bright);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Synth.Rate;
            float f = f1 + (f0 - f1) * MathF.Exp(-t * 28f);
            phase += Synth.TwoPi * f / Synth.Rate;
            float thump = MathF.Sin(phase) * MathF.Exp(-t * 16f);
            lp += lpCoef * (noise.Next() - lp);
            float slapEnv = MathF.Exp(-t * 45f);
            s[i] = thump * (1f - slap * 0.5f) + lp * slap * slapEnv * 1.6f;
        }
        return Synth.Finish(s, 0.9f);
    }

    /// <summary>A body part taking damage: a crunch (clipped noise and a falling mid tone).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Damage()
    {
        int n = Synth.Samples(0.32f);
        var s = new float[n];
        var noise = new Noise(777);
        float phase = 0f, lp = 0f, lpCoef = Synth.LowPassCoef(3000f);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Synth.Rate;
            float f = 90f + 260f * MathF.Exp(-t * 18f);
            phase += Synth.TwoPi * f / Synth.Rate;
            float tone = MathF.Sin(phase) + 0.4f * MathF.Sin(phase * 2.01f);
            lp += lpCoef * (noise.Next() - lp);
            float crunch = MathF.Tanh((tone * 0.8f + lp * 2.5f) * 2.2f);
            s[i] = crunch * MathF.Exp(-t * 11f);
        }
        return Synth.Finish(s, 0.85f);
    }

    /// <summary>A fighter falling apart: a long falling tone with a rumble under it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Death()
    {
        int n = Synth.Samples(0.95f);
        var s = new float[n];
        var noise = new Noise(4242);
        float phase = 0f, phase2 = 0f, lp = 0f, lpCoef = Synth.LowPassCoef(600f);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Synth.Rate;
            float f = 520f * MathF.Pow(0.18f, t / 0.95f);
            phase += Synth.TwoPi * f / Synth.Rate;
            phase2 += Synth.TwoPi * f * 1.5f / Synth.Rate;
            float wobble = 1f + 0.25f * MathF.Sin(Synth.TwoPi * 7f * t);
            float tone = (Synth.Saw(phase) * 0.5f + MathF.Sin(phase2) * 0.3f) * wobble;
            lp += lpCoef * (noise.Next() - lp);
            float env = MathF.Min(1f, t * 80f) * (1f - t / 0.95f);
            s[i] = (tone * 0.7f + lp * 1.5f) * env;
        }
        return Synth.Finish(s, 0.85f);
    }

    /// <summary>A pistol shot: a bright crack and a short boom.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Shot()
    {
        int n = Synth.Samples(0.35f);
        var s = new float[n];
        var noise = new Noise(31337);
        float phase = 0f, lp = 0f, lpCoef = Synth.LowPassCoef(7000f), lo = 0f, loCoef = Synth.LowPassCoef(400f);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Synth.Rate;
            float x = noise.Next();
            lp += lpCoef * (x - lp);
            lo += loCoef * (x - lo);
            phase += Synth.TwoPi * (60f + 140f * MathF.Exp(-t * 40f)) / Synth.Rate;
            float crack = lp * MathF.Exp(-t * 60f) * 1.4f;
            float boom = (MathF.Sin(phase) * 0.8f + lo * 3f) * MathF.Exp(-t * 12f);
            s[i] = MathF.Tanh(crack + boom);
        }
        return Synth.Finish(s, 0.9f);
    }

    /// <summary>
    /// A spinning saw blade, one second that loops: a buzzing tone and the "chk" of its teeth.
    /// Every part repeats a whole number of times a second and the teeth are silent at the loop
    /// point, so the loop is seamless and starts and ends at 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Saw()
    {
        int n = Synth.Rate; // exactly 1 s
        var s = new float[n];
        var noise = new Noise(999);
        float hp = 0f, hpCoef = Synth.LowPassCoef(1500f);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / n;
            // 150 Hz buzz with 8 teeth-passes a second (whole cycles per second).
            float buzz = MathF.Sin(Synth.TwoPi * 150f * t) * 0.5f + MathF.Sin(Synth.TwoPi * 300f * t) * 0.25f
                       + MathF.Sin(Synth.TwoPi * 450f * t) * 0.15f + MathF.Sin(Synth.TwoPi * 1200f * t) * 0.08f;
            float teeth = MathF.Abs(MathF.Sin(MathF.PI * 16f * t));
            teeth *= teeth * teeth;
            float x = noise.Next();
            hp += hpCoef * (x - hp);
            float grind = (x - hp) * teeth;
            float swell = 0.75f + 0.25f * MathF.Sin(Synth.TwoPi * 2f * t);
            s[i] = buzz * swell * 0.8f + grind * 0.9f;
        }
        // The buzz starts at phase 0; keep the seam exact.
        Synth.Normalize(s, 0.8f);
        s[0] = 0f;
        return s;
    }

    /// <summary>The countdown's tick: a short wooden blip.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Tick()
    {
        int n = Synth.Samples(0.14f);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Synth.Rate;
            s[i] = (MathF.Sin(Synth.TwoPi * 880f * t) * 0.8f + MathF.Sin(Synth.TwoPi * 1760f * t) * 0.25f) * MathF.Exp(-t * 38f);
        }
        return Synth.Finish(s, 0.8f);
    }

    /// <summary>"GO!": a bright rising major chord.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Go()
    {
        int n = Synth.Samples(0.6f);
        var s = new float[n];
        float p1 = 0, p2 = 0, p3 = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Synth.Rate;
            float bend = 1f + 0.06f * (1f - MathF.Exp(-t * 25f));
            p1 += Synth.TwoPi * 523.25f * bend / Synth.Rate;
            p2 += Synth.TwoPi * 659.25f * bend / Synth.Rate;
            p3 += Synth.TwoPi * 783.99f * bend / Synth.Rate;
            float tone = Synth.Square(p1, 0.4f) * 0.3f + MathF.Sin(p2) * 0.4f + MathF.Sin(p3) * 0.4f;
            float env = MathF.Min(1f, t * 200f) * MathF.Exp(-t * 4.5f);
            s[i] = tone * env;
        }
        return Synth.Finish(s, 0.85f);
    }

    /// <summary>A button press: a very short soft click.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Click()
    {
        int n = Synth.Samples(0.06f);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Synth.Rate;
            float f = 1500f - 600f * t / 0.06f;
            s[i] = MathF.Sin(Synth.TwoPi * f * t) * MathF.Exp(-t * 70f);
        }
        return Synth.Finish(s, 0.7f);
    }

    /// <summary>A coin: two quick bell notes going up.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Coin()
    {
        int n = Synth.Samples(0.42f);
        var s = new float[n];
        int second = Synth.Samples(0.075f);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Synth.Rate;
            float f = i < second ? Synth.NoteHz(83) : Synth.NoteHz(88);
            float tt = i < second ? t : t - second / (float)Synth.Rate;
            float bell = MathF.Sin(Synth.TwoPi * f * tt) + 0.3f * MathF.Sin(Synth.TwoPi * f * 2f * tt);
            s[i] = bell * MathF.Exp(-tt * (i < second ? 20f : 9f)) * (i < second ? 0.8f : 1f);
        }
        return Synth.Finish(s, 0.7f);
    }
}
