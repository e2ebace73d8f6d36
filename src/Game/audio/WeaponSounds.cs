using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The weapons' own sounds, made once at start-up: a metal clang for blades meeting bodies or
/// each other, a blunt knock for sticks, batons and nunchaku, a short thud when a bullet strikes,
/// and the shot and saw whine of the sound bank. One player object per scene plays them; each
/// sound has its own source, so a clang does not cut a knock.
/// </summary>
public sealed class WeaponSounds : Behaviour
{
    public const int Rate = AudioMixer.SampleRate;

    public static WeaponSounds? Instance;

    public AudioSource? metal;
    public AudioSource? blunt;
    public AudioSource? impact;

    private static AudioClip? metalClip, bluntClip, impactClip;

    public static AudioClip MetalClip => metalClip ??= new AudioClip("weapon_metal", Metal(), Rate);
    public static AudioClip BluntClip => bluntClip ??= new AudioClip("weapon_blunt", Blunt(), Rate);
    public static AudioClip ImpactClip => impactClip ??= new AudioClip("weapon_bullet_hit", Impact(), Rate);
    public static AudioClip ShotClip => SoundBank.Shot;
    public static AudioClip SawClip => SoundBank.Saw;

    protected override void Awake() { Instance = this; }

    /// <summary>Makes the scene's weapon sound player (muted unless sound is switched on in the settings).</summary>
    public static WeaponSounds Create()
    {
        if (Instance != null && Instance.GameObject.Scene == SceneManager.ActiveScene) return Instance;
        var go = new GameObject("WeaponSounds", active: false);
        var ws = go.AddComponent<WeaponSounds>();
        bool mute = Store.GetInt("SOUND") != 1;
        ws.metal = Source(go, MetalClip, 0.7f, mute);
        ws.blunt = Source(go, BluntClip, 0.8f, mute);
        ws.impact = Source(go, ImpactClip, 0.7f, mute);
        go.SetActive(true);
        return ws;
    }

    private static AudioSource Source(GameObject go, AudioClip clip, float volume, bool mute)
    {
        var a = go.AddComponent<AudioSource>();
        a.Clip = clip;
        a.Volume = volume;
        a.Mute = mute;
        return a;
    }

    /// <summary>A weapon of <paramref name="kind"/> struck a body part.</summary>
    public static void Hit(TYPE_ATTACK kind)
    {
        var ws = Instance;
        if (ws == null) return;
        Play(IsBlade(kind) ? ws.metal : ws.blunt);
    }

    /// <summary>Two weapons met.</summary>
    public static void Clash(Vector2 at)
    {
        var ws = Instance;
        if (ws == null) return;
        Play(ws.metal);
    }

    /// <summary>A bullet struck something other than a platform.</summary>
    public static void BulletHit()
    {
        var ws = Instance;
        if (ws == null) return;
        Play(ws.impact);
    }

    public static bool IsBlade(TYPE_ATTACK kind)
        => kind is TYPE_ATTACK.SWORD or TYPE_ATTACK.DAGGER or TYPE_ATTACK.AXE or TYPE_ATTACK.SPIKES;

    private static void Play(AudioSource? a)
    {
        if (a == null || a.Clip is null) return;
        // A flurry of hits restarts the sound rather than stacking copies of it.
        a.Stop();
        a.Play();
    }

    // ---------------------------------------------------------------- synthesis

    /// <summary>A struck blade: inharmonic partials ringing out over half a second on a short scrape.</summary>
    public static float[] Metal()
    {
        int n = (int)(0.5f * Rate);
        var s = new float[n];
        float[] hz = { 523f, 1187f, 1931f, 2713f, 3562f };
        float[] amp = { 0.5f, 0.35f, 0.25f, 0.18f, 0.12f };
        float[] decay = { 7f, 9f, 12f, 16f, 22f };
        uint noise = 0x2545F491u;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float v = 0f;
            for (int k = 0; k < hz.Length; k++) v += amp[k] * MathF.Sin(2f * MathF.PI * hz[k] * t) * MathF.Exp(-decay[k] * t);
            noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
            float x = (noise / (float)uint.MaxValue) * 2f - 1f;
            v += x * 0.6f * MathF.Exp(-t * 90f);
            s[i] = v * MathF.Min(1f, t * 2000f);
        }
        return Finish(s, 0.8f);
    }

    /// <summary>Wood on a body: a low knock that drops in pitch, with a dull thump of filtered noise.</summary>
    public static float[] Blunt()
    {
        int n = (int)(0.22f * Rate);
        var s = new float[n];
        uint noise = 0x9E3779B9u;
        float phase = 0f, lp = 0f;
        float coef = 1f - MathF.Exp(-2f * MathF.PI * 900f / Rate);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            phase += 2f * MathF.PI * (95f + 160f * MathF.Exp(-t * 35f)) / Rate;
            noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
            float x = (noise / (float)uint.MaxValue) * 2f - 1f;
            lp += coef * (x - lp);
            s[i] = (MathF.Sin(phase) * 0.9f * MathF.Exp(-t * 22f) + lp * 2.2f * MathF.Exp(-t * 45f)) * MathF.Min(1f, t * 1500f);
        }
        return Finish(s, 0.85f);
    }

    /// <summary>A bullet striking: a short, high tick over a small thud.</summary>
    public static float[] Impact()
    {
        int n = (int)(0.15f * Rate);
        var s = new float[n];
        uint noise = 0x68E31DA4u;
        float lp = 0f, coef = 1f - MathF.Exp(-2f * MathF.PI * 2500f / Rate);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
            float x = (noise / (float)uint.MaxValue) * 2f - 1f;
            lp += coef * (x - lp);
            s[i] = lp * 1.6f * MathF.Exp(-t * 60f) + MathF.Sin(2f * MathF.PI * 180f * t) * 0.6f * MathF.Exp(-t * 30f);
        }
        return Finish(s, 0.75f);
    }

    /// <summary>Scales to <paramref name="peak"/> and fades the last few milliseconds, so the clip ends at silence.</summary>
    private static float[] Finish(float[] s, float peak)
    {
        float max = 0f;
        for (int i = 0; i < s.Length; i++) max = MathF.Max(max, MathF.Abs(s[i]));
        float g = max < 1e-6f ? 1f : peak / max;
        int fade = Math.Min(s.Length / 4, Rate / 200);
        for (int i = 0; i < s.Length; i++)
        {
            float f = i >= s.Length - fade ? (float)(s.Length - 1 - i) / fade : 1f;
            s[i] *= g * f;
        }
        if (s.Length > 0) s[0] = 0f;
        return s;
    }
}
