using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>The per-fighter tuning record that the body parts and the health read when they are set up.</summary>
public sealed class FighterTuning : Behaviour
{
    public Color colorNormal = Color.White;
    public Color colorHit = Color.Red;
    public Color coloHitA = Color.White;
    /// <summary>Side name: "Player" marks the player's side.</summary>
    public string nameLayer_body = "";
    public float timedelay = 0.1f;
    public string fix_nameOfLayer = "";
    public bool autoAttack;
    public float ratioAttack = 100f;
}
