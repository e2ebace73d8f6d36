using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>One mission: its wording, whether an earlier won play fulfilled it, and its number.</summary>
public sealed class MissionConfig
{
    public string text = "";
    public bool state;
    public float special;
}
