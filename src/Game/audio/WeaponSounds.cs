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

    public AudioSource? metal;
    public AudioSource? blunt;
    public AudioSource? impact;

    private static AudioClip? metalClip, bluntClip, impactClip;

    // Made at once the first time a scene with weapons asks for them (about a millisecond each), so
    // they are ready before the first blow.
    public static AudioClip MetalClip => metalClip ??= new AudioClip("weapon_metal", Metal(), Synth.Rate);
    public static AudioClip BluntClip => bluntClip ??= new AudioClip("weapon_blunt", Blunt(), Synth.Rate);
    public static AudioClip ImpactClip => impactClip ??= new AudioClip("weapon_bullet_hit", Impact(), Synth.Rate);
    public static AudioClip ShotClip => SoundBank.Shot;
    public static AudioClip SawClip => SoundBank.Saw;

    protected override void Awake() { GameSession.Current.WeaponSounds = this; }

    /// <summary>Makes the scene's weapon sound player (muted unless sound is switched on in the settings).</summary>
    public static WeaponSounds Create()
    {
        if (GameSession.Current.WeaponSounds != null && GameSession.Current.WeaponSounds.GameObject.Scene == SceneManager.ActiveScene) return GameSession.Current.WeaponSounds;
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
    public static void Hit(StrikeKind kind)
    {
        var ws = GameSession.Current.WeaponSounds;
        if (ws == null) return;
        Play(IsBlade(kind) ? ws.metal : ws.blunt);
    }

    /// <summary>Two weapons met.</summary>
    public static void Clash(Vector2 at)
    {
        var ws = GameSession.Current.WeaponSounds;
        if (ws == null) return;
        Play(ws.metal);
    }

    /// <summary>A bullet struck something other than a platform.</summary>
    public static void BulletHit()
    {
        var ws = GameSession.Current.WeaponSounds;
        if (ws == null) return;
        Play(ws.impact);
    }

    public static bool IsBlade(StrikeKind kind)
        => kind is StrikeKind.SWORD or StrikeKind.DAGGER or StrikeKind.AXE or StrikeKind.SPIKES;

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
        var s = new float[Synth.Samples(0.5f)];
        // the partials of a struck bar, each dying away faster than the one below it
        float[] hz = { 523f, 1187f, 1931f, 2713f, 3562f };
        float[] amp = { 0.5f, 0.35f, 0.25f, 0.18f, 0.12f };
        float[] decay = { 7f, 9f, 12f, 16f, 22f };
        var phase = new float[hz.Length];
        var noise = new Noise(0x2545F491u);
        var scrape = new HighPass(2500f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.SecondsAt(i);
            float v = 0f;
            for (int k = 0; k < hz.Length; k++)
            {
                phase[k] += Synth.PhaseStep(hz[k]);
                v += amp[k] * Synth.Sine(phase[k]) * Synth.Decay(t, decay[k]);
            }
            v += scrape.Next(noise.Next()) * 0.8f * Synth.Decay(t, 90f);
            s[i] = v * Synth.Attack(t, 0.0005f);
        }
        return Synth.Finish(s, 0.8f);
    }

    /// <summary>Wood on a body: a low knock that drops in pitch, with a dull thump of filtered noise.</summary>
    public static float[] Blunt()
    {
        var s = new float[Synth.Samples(0.22f)];
        var noise = new Noise(0x9E3779B9u);
        var thump = new LowPass(900f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.SecondsAt(i);
            phase += Synth.PhaseStep(95f + 160f * Synth.Decay(t, 35f));
            float knock = Synth.Sine(phase) * 0.9f * Synth.AttackDecay(t, 0.0007f, 22f);
            s[i] = knock + thump.Next(noise.Next()) * 2.2f * Synth.AttackDecay(t, 0.0007f, 45f);
        }
        return Synth.Finish(s, 0.85f);
    }

    /// <summary>A bullet striking: a short, high tick over a small thud.</summary>
    public static float[] Impact()
    {
        var s = new float[Synth.Samples(0.15f)];
        var noise = new Noise(0x68E31DA4u);
        var tick = new LowPass(2500f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.SecondsAt(i);
            phase += Synth.PhaseStep(180f);
            s[i] = tick.Next(noise.Next()) * 1.6f * Synth.Decay(t, 60f) + Synth.Sine(phase) * 0.6f * Synth.Decay(t, 30f);
        }
        return Synth.Finish(s, 0.75f);
    }
}
