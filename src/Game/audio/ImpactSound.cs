using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// Plays a hit sound when its body bumps into something hard enough: louder for faster
/// impacts, at most one every <see cref="CooldownSeconds"/> (real time), so a body resting
/// on the floor stays quiet.
/// </summary>
public sealed class ImpactSound : Behaviour
{
    /// <summary>Slower impacts (relative speed, world units per second) make no sound.</summary>
    public float MinSpeed = 2.5f;
    /// <summary>Impacts at this speed and above play at full volume.</summary>
    public float FullSpeed = 12f;
    public float CooldownSeconds = 0.12f;
    /// <summary>The clips to choose from in turn; the hit sounds when empty.</summary>
    public AudioClip[] Clips = Array.Empty<AudioClip>();

    private AudioSource? source;
    private float quietUntil;

    /// <summary>Impact sounds played in this game (tests and logs).</summary>
    public static int Played => GameSession.Current.ImpactSoundsPlayed;

    protected override void Awake()
    {
        source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (source is null) return;
        float speed = collision.RelativeVelocity.Length();
        float now = Time.RealtimeSinceStartup;
        if (!(speed >= MinSpeed) || now < quietUntil) return;
        quietUntil = now + CooldownSeconds;
        float loud = FullSpeed > MinSpeed ? (speed - MinSpeed) / (FullSpeed - MinSpeed) : 1f;
        var game = GameSession.Current;
        int turn = game.ImpactSoundTurn++;
        var clip = Clips.Length > 0 ? Clips[turn % Clips.Length] : SoundBank.Hit(turn % SoundBank.HitVariants);
        game.ImpactSoundsPlayed++;
        source.PlayOneShot(clip, Math.Clamp(0.25f + 0.75f * loud, 0.25f, 1f));
    }
}
