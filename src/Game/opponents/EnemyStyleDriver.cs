using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// Applies an <see cref="EnemyStyle"/> to the steering the controller wrote this frame: holding back
/// while another enemy has the turn, the aim
/// error, then the reaction delay (a short line of past directions in a fixed ring, so
/// it costs nothing per frame).
/// </summary>
public sealed class EnemyStyleDriver
{
    private const int Ring = 128;
    private readonly EnemyStyle style;
    private readonly Vector2[] wanted = new Vector2[Ring];
    private readonly float[] at = new float[Ring];
    private int head, count;
    private float clock;
    private float errorRadians, nextError;

    public EnemyStyleDriver(EnemyStyle style) => this.style = style;

    public EnemyStyle Style => style;

    /// <summary>Reshapes <paramref name="movement"/>'s steering. <paramref name="toPlayer"/> is the unit direction to the player.</summary>
    public void Steer(FighterMovement movement, Vector2 toPlayer)
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return; // paused: nothing moves, nothing is due
        clock += dt;
        var want = new Vector2(movement.h, movement.v);

        if (style.WaitDistance > 0f)
        {
            self = movement;
            GameSession.Current.EnemyTurns.Join(this);
            // Waiting for its turn: backs off while nearer than the wait distance, else steers as
            // the controller says (which brings it back up to the ring).
            if (!GameSession.Current.EnemyTurns.HasTurn(this) && DistanceToPlayer(movement) < style.WaitDistance) want = -toPlayer;
        }

        if (style.AimErrorDegrees > 0f)
        {
            if (clock >= nextError)
            {
                errorRadians = Rng.Range(-style.AimErrorDegrees, style.AimErrorDegrees) * MathF.PI / 180f;
                nextError = clock + EnemyStyle.AimErrorSeconds;
            }
            // Only the way in is off: turning away needs no aim.
            if (Vector2.Dot(want, toPlayer) > 0f) want = Rotate(want, errorRadians);
        }

        if (style.ReactionSeconds > 0f)
        {
            int slot = (head + count) % Ring;
            if (count == Ring) { head = (head + 1) % Ring; count--; }
            wanted[slot] = want;
            at[slot] = clock;
            count++;
            // The newest direction that is old enough; until the first one is, the fighter keeps still.
            float due = clock - style.ReactionSeconds;
            var applied = Vector2.Zero;
            bool found = false;
            while (count > 0 && at[head] <= due + 1e-6f)
            {
                applied = wanted[head];
                found = true;
                if (count > 1 && at[(head + 1) % Ring] <= due + 1e-6f) { head = (head + 1) % Ring; count--; }
                else break;
            }
            want = found ? applied : lastApplied;
        }
        lastApplied = want;
        movement.h = want.X;
        movement.v = want.Y;
    }

    private Vector2 lastApplied;
    private FighterMovement? self;

    /// <summary>Distance from this enemy's body to the player's, or infinity without a player.</summary>
    private static float DistanceToPlayer(FighterMovement m)
    {
        var p = GameSession.Current.PlayerOneSteering;
        if (p == null || !p.GameObject.IsAlive) return float.PositiveInfinity;
        return Vector2.Distance(m.Transform.Position, p.Transform.Position);
    }

    /// <summary>Whether this driver's fighter is still in the fight (alive, shown, its movement on).</summary>
    private bool InFight => self is { } m && m.GameObject.IsAlive && m.GameObject.ActiveInHierarchy && m.Enabled;

    /// <summary>
    /// Who has the turn among the enemies that take turns: the one nearest the player, kept until
    /// it leaves the fight or another comes nearer by <see cref="SwitchMargin"/> (so the turn does
    /// not flicker between two enemies at about the same distance). Worked out once a frame.
    /// </summary>
    internal sealed class Turns
    {
        public const float SwitchMargin = 2f;
        private readonly List<EnemyStyleDriver> members = new();
        private EnemyStyleDriver? current;
        private int frame = -1;

        public void Join(EnemyStyleDriver d)
        {
            if (!members.Contains(d)) members.Add(d);
        }

        public bool HasTurn(EnemyStyleDriver d)
        {
            if (frame != Time.FrameCount) Choose();
            return ReferenceEquals(current, d);
        }

        private void Choose()
        {
            frame = Time.FrameCount;
            // Fighters of an earlier scene, dead or put away leave the line.
            members.RemoveAll(m => m.self is not { } s || !s.GameObject.IsAlive);
            EnemyStyleDriver? nearest = null;
            float best = float.PositiveInfinity;
            foreach (var m in members)
            {
                if (!m.InFight) continue;
                float d = DistanceToPlayer(m.self!);
                if (d < best) { best = d; nearest = m; }
            }
            if (current is null || !current.InFight || !members.Contains(current)) current = nearest;
            else if (nearest is not null && !ReferenceEquals(nearest, current)
                && best + SwitchMargin < DistanceToPlayer(current.self!)) current = nearest;
        }
    }

    private static Vector2 Rotate(Vector2 v, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
