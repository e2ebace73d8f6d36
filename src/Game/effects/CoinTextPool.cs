/*
 * Registers itself with the session and fills the inherited pool at start; playEffect passes
 * straight to Show.
 */
using System.Globalization;
using System.Numerics;

namespace JointBrawl.Game;

/// <summary>Floating coin amounts of kill rewards.</summary>
public sealed class CoinTextPool : FloatingTextPool
{

    protected override void Start() { GameSession.Current.CoinTextPool = this; Fill(); }

    public void playEffect(Vector2 pos, string txt) => Show(pos, txt);
}
