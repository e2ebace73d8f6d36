/*
 * Fills the options from environment variables, lets command-line arguments override them, then
 * builds the service and runs it until shutdown. An empty variable counts as unset. The exit code
 * is 0 after help or a normal stop and 1 for a bad argument.
 */
using JointBrawl.Leaderboards;

// jointbrawl-leaderboard [--db FILE] [--urls http://127.0.0.1:5080]
// The environment variables LEADERBOARD_DB and LEADERBOARD_URLS do the same.
var options = new LeaderboardOptions
{
    DatabasePath = Environment.GetEnvironmentVariable("LEADERBOARD_DB") is { Length: > 0 } db ? db : "leaderboard.db",
    Urls = Environment.GetEnvironmentVariable("LEADERBOARD_URLS") is { Length: > 0 } urls ? urls : "http://127.0.0.1:5080",
};
for (int i = 0; i < args.Length; i++)
{
    string a = args[i];
    // Null for the last argument, so a trailing "--db" without a value falls through to the error
    // case.
    string? next = i + 1 < args.Length ? args[i + 1] : null;
    switch (a)
    {
        case "--db" when next is not null: options.DatabasePath = next; i++; break;
        case "--urls" when next is not null: options.Urls = next; i++; break;
        case "--help" or "-h":
            Console.WriteLine("usage: jointbrawl-leaderboard [--db FILE] [--urls http://127.0.0.1:5080]");
            return 0;
        default:
            Console.Error.WriteLine($"unknown or incomplete option \"{a}\" (try --help)");
            return 1;
    }
}

var app = LeaderboardApp.Build(options);
await app.RunAsync();
return 0;
