using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The sandbox dummy's steering: it keeps its head near a point that sways slowly left and right
/// of where it started, never going for anyone.
/// </summary>
public sealed class DummyDrift : Behaviour
{
    public FighterMovement? movement;
    /// <summary>Seconds of one sway.</summary>
    public float period = 8f;
    /// <summary>How far the point sways to each side.</summary>
    public float sway = 3f;
    private Vector2 home;

    protected override void Start()
    {
        movement ??= GetComponent<FighterMovement>();
        home = Transform.Position;
    }

    protected override void Update()
    {
        if (movement == null || movement.rigi2d == null) return;
        float t = Time.GameTime * (2f * MathF.PI / period);
        var aim = home + new Vector2(MathF.Sin(t) * sway, 0f);
        var e = aim - movement.rigi2d.Position;
        var vel = movement.rigi2d.Velocity;
        // the drive adds the steering every frame, so small, damped values hold the head near the point
        // and a small steady push against the pull of gravity on its side of the middle line
        float pull = Physics2D.Gravity.Y * movement.rigi2d.GravityScale;
        float up = pull < 0f ? 0.1f : pull > 0f ? -0.1f : 0f;
        movement.h = Math.Clamp(0.02f * e.X - 0.01f * vel.X, -0.3f, 0.3f);
        movement.v = Math.Clamp(0.03f * e.Y - 0.012f * vel.Y + up, -0.3f, 0.3f);
    }
}
