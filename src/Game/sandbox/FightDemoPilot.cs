using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// Steers player one through the input axes as a person would in the sandbox: it hovers above the
/// opponent and sweeps from side to side, so that the dangling legs and fists swing into it.
/// Used by the "FightSandboxDemo" scene and by tests.
/// </summary>
public sealed class FightDemoPilot : Behaviour
{
    public Transform? me;
    public Transform? target;
    /// <summary>Height of the hover point above the opponent's head.</summary>
    public float above = 3.5f;
    /// <summary>How far the sweep goes to each side.</summary>
    public float sweep = 3.5f;
    /// <summary>Seconds of one sweep back and forth.</summary>
    public float period = 2f;

    protected override void Update()
    {
        if (me is null || target is null || !me.GameObject.IsAlive || !target.GameObject.IsAlive)
        {
            Input.SetVirtualAxis(Input.Horizontal, 0f);
            Input.SetVirtualAxis(Input.Vertical, 0f);
            return;
        }
        var dir = Steer(me.Position, target.Position, Time.GameTime, above, sweep, period);
        Input.SetVirtualAxis(Input.Horizontal, dir.X);
        Input.SetVirtualAxis(Input.Vertical, dir.Y);
    }

    /// <summary>
    /// The steering towards the sweeping hover point: full stick when far, less when near, and
    /// mostly upwards while the head is well below the point (getting up off the floor first).
    /// </summary>
    public static Vector2 Steer(Vector2 head, Vector2 targetHead, float time, float above = 3.5f, float sweep = 3.5f, float period = 2f)
    {
        var aim = targetHead + new Vector2(MathF.Sin(time * 2f * MathF.PI / period) * sweep, above);
        var d = aim - head;
        if (d.Y > 2f) d.X *= 0.25f;
        float len = d.Length();
        if (len < 1e-3f) return Vector2.Zero;
        return d / len * MathF.Min(1f, len / 2f);
    }
}
