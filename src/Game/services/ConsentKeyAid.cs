using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// An authoring aid: outside play it shows the ad layer's consent key for the panel's hash.
/// In the running game it has no effect.
/// </summary>
public sealed class ConsentKeyAid : Behaviour
{
    public ConsentPanel? GDPRM;
    public string TextInfo = "";
    /// <summary>False while the game runs (this engine has no editing mode, so always false in play).</summary>
    public bool isPlaying = true;

    protected override void Update()
    {
        _ = Store.GetInt("qq");
        if (!isPlaying && GDPRM != null) TextInfo = "PR#1" + GDPRM.Hash;
    }
}
