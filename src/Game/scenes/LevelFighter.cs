using System.Numerics;

namespace JointBrawl.Game;

public class LevelFighter
{
    /// <summary>Fighter template by resource name.</summary>
    public string Template = "";
    public Vector2 Position;
}
