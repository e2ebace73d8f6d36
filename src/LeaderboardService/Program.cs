/*
 * Starts the leaderboard service from the command line and stays until it is told to stop.
 * Settings go into one LeaderboardOptions object, first from environment variables and then from
 * the arguments, so the later write wins. Both go through the same local functions, which leave
 * the first error in the shared problem variable; once that is set, no host is started. With valid
 * settings, LeaderboardHost.StartAsync brings the service up, and the rest waits for shutdown and
 * disposes the host.
 */
using System.Globalization;
using System.Reflection;
using JointBrawl.Leaderboards;

// jointbrawl-leaderboard: the game's leaderboard service. Exit 0 after a stop (Ctrl+C, SIGTERM),
// 1 when it cannot start (port, database), 2 for a usage error.
const string Name = "jointbrawl-leaderboard";
const string Usage = """
    usage: jointbrawl-leaderboard [--db FILE | --db CONNECTION] [--urls http://127.0.0.1:5080]
                                  [--reports-per-minute N] [--signins-per-minute N]
                                  [--trusted-proxy ADDRESS[,ADDRESS...]] [--version] [--help]
      --db FILE          the SQLite file of the scores (default leaderboard.db; made when missing)
      --db CONNECTION    a PostgreSQL database instead, for several service processes on one board:
                         "Host=db.example;Database=boards;Username=boards" (the password from
                         PGPASSWORD or ~/.pgpass rather than the command line) or postgresql://...
      --urls URLS        where to listen, http:// addresses separated by ';' (default http://127.0.0.1:5080)
      --reports-per-minute N   score reports per player a minute, over all processes (default 20)
      --signins-per-minute N   sign-ins per client address a minute, in each process (default 10)
      --trusted-proxy ADDRESSES  the IP addresses of proxies in front of the service: from them the
                         client's address is taken from X-Forwarded-For (from nobody else)
    The environment variables LEADERBOARD_DB, LEADERBOARD_URLS, LEADERBOARD_REPORTS_PER_MINUTE,
    LEADERBOARD_SIGNINS_PER_MINUTE and LEADERBOARD_TRUSTED_PROXIES set the same; options win over them.
    """;

var options = new LeaderboardOptions();
string? problem = null;
// A null value means the setting was not given, so whatever options already holds stays. Errors
// are kept with ??=, so the user sees the first one and later ones cannot overwrite it.
void Set(string what, string? value, Action<string> apply)
{
    if (value is null) return;
    if (value.Length == 0) problem ??= $"{what} is empty";
    else apply(value);
}
// NumberStyles.None admits digits only: "20" is applied, while "+20", " 20", "1,000", "0" and
// "1000001" are all refused.
void SetCount(string what, string? value, Action<int> apply) => Set(what, value, v =>
{
    if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is >= 1 and <= 1_000_000) apply(n);
    else problem ??= $"{what} must be a whole number from 1 to 1000000, not \"{v}\"";
});

// An empty environment variable is turned into null and so counts as unset, whereas an empty
// option value, as in --db "", is an error.
Set("LEADERBOARD_DB", Environment.GetEnvironmentVariable("LEADERBOARD_DB") is { Length: > 0 } e1 ? e1 : null, v => options.Database = v);
Set("LEADERBOARD_URLS", Environment.GetEnvironmentVariable("LEADERBOARD_URLS") is { Length: > 0 } e2 ? e2 : null, v => options.Urls = v);
SetCount("LEADERBOARD_REPORTS_PER_MINUTE", Environment.GetEnvironmentVariable("LEADERBOARD_REPORTS_PER_MINUTE") is { Length: > 0 } e3 ? e3 : null, n => options.ReportsPerWindow = n);
SetCount("LEADERBOARD_SIGNINS_PER_MINUTE", Environment.GetEnvironmentVariable("LEADERBOARD_SIGNINS_PER_MINUTE") is { Length: > 0 } e4 ? e4 : null, n => options.SignInsPerWindow = n);

void SetProxies(string what, string? value) => Set(what, value, v =>
{
    var list = new List<System.Net.IPAddress>();
    foreach (var part in v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        if (System.Net.IPAddress.TryParse(part, out var ip)) list.Add(ip);
        else problem ??= $"{what}: \"{part}\" is not an IP address";
    // Replaces the list rather than adding to it, so proxies given as an option displace those
    // from the environment.
    options.TrustedProxies = list;
});
SetProxies("LEADERBOARD_TRUSTED_PROXIES", Environment.GetEnvironmentVariable("LEADERBOARD_TRUSTED_PROXIES") is { Length: > 0 } e5 ? e5 : null);

// The loop does not run at all when the environment has already left a problem, and it ends at the
// first bad argument.
for (int i = 0; i < args.Length && problem is null; i++)
{
    string a = args[i];
    string? next = i + 1 < args.Length ? args[i + 1] : null;
    switch (a)
    {
        case "--help" or "-h":
            Console.WriteLine(Usage);
            return 0;
        case "--version":
            Console.WriteLine($"{Name} {Version()}");
            return 0;
        // Must stay ahead of the plain cases for the same options: they pass next on to Set, which
        // would silently ignore a null. Those cases also step i past the value they used.
        case "--db" or "--urls" or "--reports-per-minute" or "--signins-per-minute" or "--trusted-proxy" when next is null:
            problem = $"{a} needs a value";
            break;
        case "--db": Set(a, next, v => options.Database = v); i++; break;
        case "--urls": Set(a, next, v => options.Urls = v); i++; break;
        case "--reports-per-minute": SetCount(a, next, n => options.ReportsPerWindow = n); i++; break;
        case "--signins-per-minute": SetCount(a, next, n => options.SignInsPerWindow = n); i++; break;
        case "--trusted-proxy": SetProxies(a, next); i++; break;
        default:
            problem = $"unknown option \"{a}\"";
            break;
    }
}
if (problem is null)
    foreach (var url in options.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        if (!Uri.TryCreate(url.Replace("://*", "://0.0.0.0").Replace("://+", "://0.0.0.0"), UriKind.Absolute, out var u) || u.Scheme != "http" || u.AbsolutePath != "/")
            problem ??= $"--urls: \"{url}\" is not an http://HOST:PORT address (put TLS in a proxy in front)";
if (problem is null && !PostgresScoreStore.LooksLikeConnectionString(options.Database) && options.Database.Contains('\0'))
    problem = "--db: the file name holds a NUL character";
if (problem is not null)
{
    Console.Error.WriteLine($"{Name}: {problem} (try --help)");
    return 2;
}

LeaderboardHost host;
try
{
    host = await LeaderboardHost.StartAsync(options);
}
catch (ArgumentException e)
{
    // Only the text before the first line break is printed, which keeps the error to one line.
    Console.Error.WriteLine($"{Name}: --db: {e.Message.Split('\n')[0]} (try --help)");
    return 2;
}
catch (Exception e) when (e is StoreUnusableException or ListenException)
{
    // Exceptions of other types are not caught here and end the process with their stack trace.
    Console.Error.WriteLine($"{Name}: {e.Message}");
    return 1;
}

Console.WriteLine($"{Name} {Version()}: listening on {string.Join(", ", host.Addresses)}; scores in {host.Store.Description}");
await host.App.WaitForShutdownAsync();
// Disposal is awaited before the last message, so "stopped" appears only once the host has
// finished shutting down.
await host.DisposeAsync();
Console.WriteLine($"{Name}: stopped");
return 0;

// Splits the informational version at the first '+': "1.2.0+0123456789abcdef" gives "1.2.0 (commit
// 0123456789ab)". Without a '+' the text is returned whole, and without the attribute it is "0".
static string Version()
{
    string v = typeof(LeaderboardHost).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
    int plus = v.IndexOf('+');
    if (plus < 0) return v;
    string commit = v[(plus + 1)..];
    return $"{v[..plus]} (commit {(commit.Length > 12 ? commit[..12] : commit)})";
}
