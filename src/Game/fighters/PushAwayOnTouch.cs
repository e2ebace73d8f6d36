/*
 * Caches its Rigidbody2D in Start and, on a collision with an object tagged nameTag, passes a
 * direction taken from the first contact point to add_Force. The direction is normalised there, so
 * power and ratio alone set the strength.
 */
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>Pushes its body away when it touches an object with the given tag.</summary>
public sealed class PushAwayOnTouch : Behaviour
{
    public Rigidbody2D? rg2d;
    public string nameTag = "";
    public float power;

    protected override void Start() => rg2d = GetComponent<Rigidbody2D>();

    public void add_Force(Vector2 direction, float ratio)
    {
        if (rg2d == null) return;
        rg2d.AddForce(FighterMath.Normalized(direction) * power * ratio);
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.GameObject.Tag != nameTag || collision.ContactCount < 1) return;
        var p = collision.GetContact(0).Point;
        add_Force(collision.Transform.Position - p, 1f);
    }
}
