using nkast.Aether.Physics2D.Controllers;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using NVec = System.Numerics.Vector2;

namespace JointBrawl.Engine;

/// <summary>
/// Gravity for every simulated dynamic body: mass x world gravity x the body's gravity scale
/// (the physics engine has no per-body scale, so every body ignores its gravity and this runs inside the step).
/// </summary>
internal sealed class GravityController : Controller
{
    private readonly List<Rigidbody2D> bodies;
    public GravityController(List<Rigidbody2D> bodies) { this.bodies = bodies; }

    public override void Update(float dt)
    {
        var g = Physics2D.Gravity;
        if (g == NVec.Zero) return;
        var list = bodies;
        for (int i = 0; i < list.Count; i++)
        {
            var rb = list[i];
            var b = rb.body;
            if (b is null || b.BodyType != ABodyType.Dynamic || !b.Awake || !b.Enabled) continue;
            float s = rb.GravityScale;
            if (s == 0f) continue;
            float k = b.Mass * s;
            var f = new AVec(g.X * k, g.Y * k);
            var c = b.WorldCenter;
            b.ApplyForce(ref f, ref c);
        }
    }
}
