/*
 * Checks versus fairness from two angles. One test plays seeded rounds through
 * MirroredVersus.Round, tallies the winners and bounds each side's share. The other needs no
 * fight: Build turns a fighter template into sorted text rows, using Below to walk its parts, and
 * the rows of both players' templates must match exactly. A difference in build therefore shows up
 * as a differing row, while an uneven fight shows up only in the tally.
 */
using System.Numerics;
using JointBrawl.Engine;
using JointBrawl.Game;
using JointBrawl.Scenarios;

namespace JointBrawl.Game.Tests;

/// <summary>A versus match never picks its winner by colour: both players are built alike and, steered alike, share the rounds.</summary>
public class VersusFairnessTests
{
    [Theory]
    [InlineData(LevelNames.TwoPlayer)]
    [InlineData(LevelNames.TwoPlayerBoxer)]
    public void Mirrored_steering_gives_neither_side_more_than_60_per_cent_of_20_rounds(string scene)
    {
        // Indexed by the winner number: 0 counts rounds without a knock-out, 1 and 2 the players'
        // wins.
        var wins = new int[3];
        var lengths = new List<float>();
        for (int seed = 1; seed <= 20; seed++)
        {
            var (winner, seconds) = MirroredVersus.Round(scene, seed);
            wins[winner]++;
            lengths.Add(seconds);
        }
        string tally = $"player 1 won {wins[1]}, player 2 {wins[2]}, no knock-out {wins[0]}; round lengths {string.Join(" ", lengths.Select(l => l.ToString("F0")))}";
        Assert.True(wins[0] == 0, "every round ends: " + tally);
        // With no round undecided, the wins add up to 20, so 12 to 8 passes and 13 to 7 fails.
        Assert.True(wins[1] <= 12 && wins[2] <= 12, tally);
    }

    /// <summary>Every body part of a fighter, by name: where it sits, what it weighs, its shape and its set-up.</summary>
    private static List<string> Build(string template)
    {
        var go = Templates.Load(template)!.Create(Vector2.Zero, 0f, null);
        var rows = new List<string>();
        var move = go.GetComponent<FighterMovement>()!;
        var health = go.GetComponent<FighterHealth>()!;
        var setup = go.GetComponent<FighterTuning>()!;
        rows.Add($"health {health.health} speed {move.moveSpeed} power {move.power} lock {move.timeLockControl} driven {move.rigi2d!.GameObject.Name} attack {setup.autoAttack} {setup.ratioAttack} flash {setup.timedelay}");
        foreach (var t in Below(go.Transform))
        {
            // What only names the side may differ: the tracking point's and the attack areas' names.
            string name = t.GameObject.Name switch
            {
                "FollowPoint" or "CenterPoint" => "tracking point",
                "SLOW_PLAYER" or "SLOWTRIGGER" => "attack area",
                var n => n,
            };
            // A part without a body leaves the mass blank, so a body present on one side only
            // still makes the rows differ.
            var rb = t.GameObject.GetComponent<Rigidbody2D>();
            string shape = string.Join(",", t.GameObject.GetComponents<Collider2D>().Select(c => c switch
            {
                CircleCollider2D k => $"circle {k.Radius:F3} {(k.IsTrigger ? "trigger" : "")}",
                CapsuleCollider2D k => $"capsule {k.Size}",
                BoxCollider2D k => $"box {k.Size}",
                _ => c.GetType().Name,
            }));
            var part = t.GameObject.GetComponent<BodyPartContact>();
            rows.Add($"{name} at {t.LocalPosition} turned {t.LocalRotation:F1} mass {rb?.Mass:F3} {shape} {part?.nameTag}/{part?.nameTagAttack}");
        }
        // Sorting makes the comparison independent of the order in which each template lists its
        // children.
        rows.Sort(StringComparer.Ordinal);
        EngineObject.Destroy(go);
        return rows;
    }

    /// <summary>
    /// Walks depth first, each parent before its children, and leaves out the root itself, so the
    /// root's own name never enters the rows.
    /// </summary>
    private static IEnumerable<Transform> Below(Transform t)
    {
        foreach (var c in t.Children)
        {
            yield return c;
            foreach (var d in Below(c)) yield return d;
        }
    }

    [Theory]
    [InlineData(FighterTemplates.Player, FighterTemplates.Player2)]
    [InlineData(FighterTemplates.PlayerBoxer, FighterTemplates.Player2Boxer)]
    public void Player_two_is_built_as_player_one_is_apart_from_colour_keys_and_side(string one, string two)
    {
        using var w = LevelWorld.Boot(LevelNames.TwoPlayer);
        var a = Build(one);
        var b = Build(two);
        Assert.Equal(a, b);
    }
}
