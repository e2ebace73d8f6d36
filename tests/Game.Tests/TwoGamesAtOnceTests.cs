using System.Text;
using JointBrawl.Engine;
using JointBrawl.Scenarios;

namespace JointBrawl.Game.Tests;

/// <summary>
/// Two whole games in one process at once do not see each other: each has its own engine run and
/// game session, so a seeded fight ends the same beside another game as it does alone.
/// </summary>
public class TwoGamesAtOnceTests
{
    private const string Level = "Classic_3";
    private const int Frames = 600; // 10 s of real time: the mission panel, the countdown and several seconds of fighting
    private const int Chunk = 20;   // both games run this many frames, then wait for each other: the two fights interleave
    private const int SeedA = 3, SeedB = 11;

    /// <summary>
    /// Where the game stands: the scene, the purse, every fighter's health and every body's pose
    /// and velocity to the bit, in the order the scene made them.
    /// </summary>
    private static string EndState(LevelWorld w)
    {
        var s = new StringBuilder();
        var session = GameSession.Current;
        s.Append(w.SceneName).Append(" coins ").Append(session.Purse.coin)
         .Append(" won ").Append(session.MatchFlags.win).Append(" lost ").Append(session.MatchFlags.lose).Append('\n');
        foreach (var h in EngineObject.FindObjectsOfType<FighterHealth>())
            s.Append(h.GameObject.Name).Append(" health ").Append(h.health).Append(" dead ").Append(h.deathed).Append('\n');
        foreach (var b in EngineObject.FindObjectsOfType<Rigidbody2D>())
            s.Append(b.GameObject.Name).Append(' ')
             .Append(Bits(b.Position.X)).Append(' ').Append(Bits(b.Position.Y)).Append(' ').Append(Bits(b.Rotation)).Append(' ')
             .Append(Bits(b.Velocity.X)).Append(' ').Append(Bits(b.Velocity.Y)).Append(' ').Append(Bits(b.AngularVelocity)).Append('\n');
        return s.ToString();
    }

    private static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8");

    /// <summary>A game of <see cref="Level"/> played by the autopilot on seed <paramref name="seed"/>; <paramref name="between"/> runs after each chunk of frames.</summary>
    private static string Play(int seed, Action between)
    {
        Log.Sink = null;
        using var w = LevelWorld.Boot(Level, seed: seed);
        Autopilot.Create();
        for (int done = 0; done < Frames; done += Chunk)
        {
            w.Frames(Chunk);
            between();
        }
        Assert.Equal(Level, w.SceneName);
        return EndState(w);
    }

    /// <summary>Each seed's game on a thread of its own with an engine run of its own, all at once.</summary>
    private static string[] AtOnce(params int[] seeds)
    {
        var results = new string[seeds.Length];
        var errors = new Exception?[seeds.Length];
        using var together = new Barrier(seeds.Length);
        var threads = seeds.Select((seed, i) => new Thread(() =>
        {
            try
            {
                using (new EngineRun().Enter())
                    results[i] = Play(seed, () => together.SignalAndWait(TimeSpan.FromSeconds(60)));
            }
            catch (Exception e) { errors[i] = e; }
            finally { together.RemoveParticipant(); }
        }) { IsBackground = true, Name = $"Game seed {seed}" }).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        foreach (var e in errors)
            if (e is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e);
        return results;
    }

    [Fact]
    public void Two_games_at_once_each_end_as_they_do_alone_and_a_third_game_alone_again_ends_the_same()
    {
        string aloneA = AtOnce(SeedA)[0];
        string aloneB = AtOnce(SeedB)[0];
        Assert.NotEqual(aloneA, aloneB); // the seeds play different fights, so a game seeing the other's would show

        var both = AtOnce(SeedA, SeedB);
        Assert.Equal(aloneA, both[0]);
        Assert.Equal(aloneB, both[1]);

        Assert.Equal(aloneA, AtOnce(SeedA)[0]);
    }
}
