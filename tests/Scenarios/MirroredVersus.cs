using System.Numerics;
using JointBrawl.Engine;
using JointBrawl.Game;

namespace JointBrawl.Scenarios;

/// <summary>
/// Two versus players who steer exactly alike, each the mirror image of the other. From one
/// seeded list of moves (press in on the other fighter with an aim offset, or hold the stick in
/// some direction for a moment), player 1 makes a move and player 2 makes the same move mirrored
/// left to right, each worked out from their own fighter: the stick goes from the fighter's driven
/// part to the other fighter's tracking point (where the camera follows it) plus the offset.
/// Built alike, the two sides then share the rounds.
/// </summary>
public sealed class MirroredSteering : Behaviour
{
    public int seed = 1;
    private Random? rng;
    private float segmentEnds = -1f;
    private bool pressIn;
    private Vector2 move;

    protected override void Update()
    {
        rng ??= new Random(seed);
        var p1 = GameSession.Current.PlayerOneSteering;
        var p2 = GameSession.Current.PlayerTwoSteering;
        if (GameSession.Current.MatchFlags.pause || p1 == null || p2 == null)
        {
            Set(Vector2.Zero, Vector2.Zero);
            return;
        }
        float now = Time.RealtimeSinceStartup;
        if (now >= segmentEnds)
        {
            segmentEnds = now + 0.3f + (float)rng.NextDouble() * 0.9f;
            pressIn = rng.NextDouble() < 0.7;
            move = pressIn
                ? new Vector2((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() * 2f - 1f)
                : Unit((float)(rng.NextDouble() * Math.PI * 2));
        }
        var mirrored = new Vector2(-move.X, move.Y);
        if (pressIn) Set(Towards(p1.movement, p2.GameObject, move), Towards(p2.movement, p1.GameObject, mirrored));
        else Set(move, mirrored);
    }

    private static Vector2 Unit(float a) => new(MathF.Cos(a), MathF.Sin(a));

    /// <summary>The fighter's tracking point: "FollowPoint" on the player's side, "CenterPoint" on the other.</summary>
    public static Vector2 TrackingPoint(GameObject fighter) =>
        (fighter.Transform.Find("FollowPoint") ?? fighter.Transform.Find("CenterPoint") ?? fighter.Transform).Position;

    private static Vector2 Towards(FighterMovement? self, GameObject other, Vector2 offset)
    {
        if (self?.rigi2d is not { } driven) return Vector2.Zero;
        var d = TrackingPoint(other) + offset - driven.Transform.Position;
        float len = d.Length();
        return len <= 1e-5f ? Vector2.Zero : d / len;
    }

    private static void Set(Vector2 one, Vector2 two)
    {
        Input.SetVirtualAxis(Input.Horizontal, one.X);
        Input.SetVirtualAxis(Input.Vertical, one.Y);
        Input.SetVirtualAxis(Input.Horizontal2, two.X);
        Input.SetVirtualAxis(Input.Vertical2, two.Y);
    }
}

/// <summary>Versus rounds played by <see cref="MirroredSteering"/>, headless in the real scene.</summary>
public static class MirroredVersus
{
    /// <summary>
    /// One round in <paramref name="scene"/> steered by the moves of <paramref name="seed"/>: the side
    /// left standing (1 or 2; 0 when neither fell within <paramref name="maxSeconds"/>) and the
    /// round's length in real seconds from GO.
    /// </summary>
    public static (int Winner, float Seconds) Round(string scene, int seed, float maxSeconds = 120f)
    {
        using var w = LevelWorld.Boot(scene);
        if (!w.RunUntil(() => !GameSession.Current.MatchFlags.pause, 6f)) throw new InvalidOperationException("the versus countdown did not start");
        new GameObject("MirroredSteering").AddComponent(new MirroredSteering { seed = seed });
        float from = LevelWorld.RealNow;
        w.RunUntil(() => GameSession.Current.MatchFlags.win || GameSession.Current.MatchFlags.lose, maxSeconds);
        float seconds = LevelWorld.RealNow - from;
        // The registry running out of fighters is player 1's win; the "Player" fighter falling, player 2's.
        return (GameSession.Current.MatchFlags.win ? 1 : GameSession.Current.MatchFlags.lose ? 2 : 0, seconds);
    }
}
