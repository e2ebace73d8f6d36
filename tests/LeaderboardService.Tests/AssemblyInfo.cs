// Test classes run side by side: each service test starts a service of its own on a free port,
// with a SQLite file or a PostgreSQL database of its own. The tests of the game's client (which
// run the game in this process, on the one engine run the game's background work shares) are
// in the GameClient collection: one of them at a time, beside the service tests.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]

namespace JointBrawl.LeaderboardService.Tests;

/// <summary>Tests that run the game's leaderboard client in this process: one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class GameClient
{
    public const string Name = "Game client";
}
