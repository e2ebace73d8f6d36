using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>A fighter's steering input (minimal until the fighters land).</summary>
public sealed class MovementScript : Behaviour
{
    public float h;
    public float v;
    public bool inranger;
    public float power;
}
