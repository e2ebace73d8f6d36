using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The sound of a saw-blade hazard: a contact starts its whine unless it is already playing, so
/// a fighter grinding on the blade never stacks the sound on itself. The cutting comes from the
/// blade's "SPIKES" tag, which every body part takes damage from.
/// </summary>
public sealed class SawBladeSound : Behaviour
{
    public AudioSource? ads;
    /// <summary>Turning speed of the blade, degrees per second of game time.</summary>
    public float spinDegreesPerSecond = -540f;

    private Rigidbody2D? body;

    protected override void Start()
    {
        if (ads != null) ads.Mute = Store.GetInt("SOUND") != 1;
        body = GetComponent<Rigidbody2D>();
    }

    protected override void Update()
    {
        // A kinematic blade spins at a fixed rate, whatever hits it.
        if (body != null && body.BodyType == BodyType.Kinematic) body.AngularVelocity = spinDegreesPerSecond;
        else Transform.Rotation += spinDegreesPerSecond * Time.DeltaTime;
    }

    protected override void OnCollisionEnter2D(Collision2D collision) => Whine();

    /// <summary>Plays the whine once, unless it is already playing.</summary>
    public void Whine()
    {
        if (ads == null || ads.IsPlaying) return;
        ads.Play();
    }
}
