using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// A pooled bullet: flies straight along its own x axis at <see cref="moveSpeed"/> and goes back
/// to the pool (switched off) when it enters a platform or strikes a body part (the body part's
/// contact rules switch it off, recognising it by its <see cref="StrikeKindMark"/> of kind BULLET).
/// </summary>
public sealed class PistolBullet : Behaviour
{
    /// <summary>Flight speed, world units per second of game time.</summary>
    public float moveSpeed = 40f;
    /// <summary>The bullet is in flight.</summary>
    public bool shooted;

    private Rigidbody2D? body;

    protected override void Awake() => body = GetComponent<Rigidbody2D>();

    /// <summary>Places the bullet at <paramref name="pos"/>, turns it along <paramref name="direction"/> and launches it.</summary>
    public void SetOnStart(Vector3 pos, Vector3 direction)
    {
        Transform.Position = new Vector2(pos.X, pos.Y);
        Transform.Rotation = MathF.Atan2(direction.Y, direction.X) * 180f / MathF.PI;
        shooted = true;
        Fly();
    }

    protected override void Update()
    {
        if (!shooted) return;
        if (body == null) Transform.Position += Transform.Right * (moveSpeed * Time.DeltaTime);
        else Fly();
    }

    /// <summary>
    /// The bullet is a physics body so that it meets body parts and platforms as real contacts
    /// (a moved object would tunnel past a thin limb at this speed): its velocity carries it along
    /// its x axis by <see cref="moveSpeed"/> per second of game time, and a knock on the way does not bend its path.
    /// </summary>
    private void Fly()
    {
        if (body == null) return;
        body.Velocity = Transform.Right * moveSpeed;
        body.AngularVelocity = 0f;
    }

    private bool intoPlatform;

    protected override void OnDisable()
    {
        // Switched off in flight by anything but a platform: it struck a body part.
        if (shooted && !intoPlatform) WeaponSounds.BulletHit();
        shooted = false;
        intoPlatform = false;
    }

    protected override void OnTriggerEnter2D(Collider2D other) => CheckPlatform(other.GameObject);

    protected override void OnCollisionEnter2D(Collision2D collision) => CheckPlatform(collision.GameObject);

    private void CheckPlatform(GameObject other)
    {
        if (!shooted || other.Tag != "platform") return;
        intoPlatform = true;
        GameObject.SetActive(false);
    }
}
