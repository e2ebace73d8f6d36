using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>Hit, damage and death sounds of the fights. Its object survives scene loads.</summary>
public sealed class SoundManager : Behaviour
{
    public static SoundManager? Instance;
    public AudioSource? Audio_Dame;
    public AudioSource? Audio_Hit;
    public AudioClip? clipHit;
    public AudioClip? clipDame;
    public AudioClip? clipDead_Player;
    /// <summary>Variations of the hit sound picked at random, so a flurry of hits does not repeat one clip; empty plays <see cref="clipHit"/>.</summary>
    public AudioClip[] clipHitVariants = Array.Empty<AudioClip>();

    protected override void Awake() { Instance = this; }

    /// <summary>Makes the game's one sound manager (kept across scene loads) unless it is alive.</summary>
    public static SoundManager Ensure()
    {
        if (Instance != null) return Instance;
        var go = new GameObject("SoundManager");
        DontDestroyOnLoad(go);
        var sm = go.AddComponent<SoundManager>();
        sm.Audio_Dame = go.AddComponent<AudioSource>();
        sm.Audio_Hit = go.AddComponent<AudioSource>();
        sm.clipHit = SoundBank.Hit(0);
        sm.clipHitVariants = new AudioClip[SoundBank.HitVariants];
        for (int i = 0; i < SoundBank.HitVariants; i++) sm.clipHitVariants[i] = SoundBank.Hit(i);
        sm.clipDame = SoundBank.Damage;
        sm.clipDead_Player = SoundBank.Death;
        return sm;
    }

    /// <summary>A body part took damage.</summary>
    public void playClipDame()
    {
        if (Audio_Dame == null || clipDame is null) return;
        Audio_Dame.Stop();
        Audio_Dame.Clip = clipDame;
        Audio_Dame.Play();
    }

    /// <summary>A smoke puff; a hit sound still playing is not cut.</summary>
    public void playClipHit()
    {
        if (Audio_Hit == null || Audio_Hit.IsPlaying) return;
        var clip = clipHitVariants.Length > 0 ? clipHitVariants[Rng.Range(0, clipHitVariants.Length)] : clipHit;
        if (clip is null) return;
        Audio_Hit.Clip = clip;
        Audio_Hit.Play();
    }

    /// <summary>A fighter died.</summary>
    public void playClip_Dead()
    {
        if (Audio_Dame == null || clipDead_Player is null) return;
        Audio_Dame.PlayOneShot(clipDead_Player);
    }
}
