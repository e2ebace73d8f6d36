/*
 * Puts timed HTTP load on a leaderboard service and turns the timings into a table, a JSON line
 * and an exit code. Run checks the options, builds the phases and blocks on RunAsync, which
 * collects a sign-in token per player and then awaits RunPhase once per phase, so the phases'
 * loads do not overlap. One HttpClient and one token array serve the whole run. Inside a phase
 * each client sends its next request only after the last one has ended, so a slow service also
 * lowers the request rate. The exit code is 2 for refused options, 1 when a sign-in or request was
 * counted as failed, and otherwise 0.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace JointBrawl.Bench;

/// <summary>
/// Load on a running leaderboard service: <c>bench leaderboard --address http://127.0.0.1:PORT
/// [--seconds S] [--max-requests N] [--players P] [--clients-read N] [--clients-write N]
/// [--clients-mixed N] [--label TEXT]</c>. Signs P players in first (not timed), then runs three
/// phases one after the other, each for S seconds or N requests, whichever ends first:
/// reads (top ten of a board), writes (score reports, each client going round its own players)
/// and mixed (three reads to one write). Prints one table line per phase (requests/s, p50, p99,
/// the slowest request and the errors: any answer but 200, or no answer) and one JSON line last.
/// Only loopback addresses are accepted. <c>bench/leaderboard_load.sh</c> starts the service on
/// a fresh SQLite file or PostgreSQL cluster and runs this.
/// </summary>
public static class LeaderboardLoad
{
    /// <summary>
    /// WriteShare is the chance that a request is a write: 0 gives reads only, 1 writes only, and
    /// 0.25 about one write in four.
    /// </summary>
    private sealed record Phase(string Name, int Clients, double WriteShare);

    public static int Run(string[] args)
    {
        string address = "";
        double seconds = 10;
        long maxRequests = 200_000;
        int players = 2000, readers = 64, writers = 64, mixed = 48;
        string label = "";
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Each option takes the next argument as its value, whatever it looks like: in
            // "--seconds --label" the text "--label" is the value and fails to parse. An option at
            // the end of the line gets null, which its arm below refuses.
            string? v = i + 1 < args.Length ? args[++i] : null;
            bool ok = a switch
            {
                "--address" => (address = v ?? "").Length > 0,
                "--seconds" => double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds > 0 && seconds <= 300,
                "--max-requests" => long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out maxRequests) && maxRequests > 0 && maxRequests <= 10_000_000,
                "--players" => int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out players) && players is > 0 and <= 100_000,
                "--clients-read" => int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out readers) && readers is >= 0 and <= 1024,
                "--clients-write" => int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out writers) && writers is >= 0 and <= 1024,
                "--clients-mixed" => int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out mixed) && mixed is >= 0 and <= 1024,
                "--label" => v is not null && (label = v) == v,
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine($"bench leaderboard: bad option '{a}'. usage: bench leaderboard --address http://127.0.0.1:PORT [--seconds S] [--max-requests N] [--players P] [--clients-read N] [--clients-write N] [--clients-mixed N] [--label TEXT]");
                return 2;
            }
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var baseUri) || baseUri.Scheme != "http")
        {
            Console.Error.WriteLine("bench leaderboard: --address must be an http:// address");
            return 2;
        }
        if (!IsLoopback(baseUri))
        {
            Console.Error.WriteLine($"bench leaderboard: {baseUri.Host} is not a loopback address; the load goes only to this machine");
            return 2;
        }
        // A phase with 0 clients is dropped here, so it has no table line or JSON entry, and
        // RunPhase can divide by the client count.
        return RunAsync(baseUri, seconds, maxRequests, players, new[]
        {
            new Phase("reads", readers, 0.0),
            new Phase("writes", writers, 1.0),
            new Phase("mixed", mixed, 0.25),
        }.Where(p => p.Clients > 0).ToArray(), label).GetAwaiter().GetResult();
    }

    /// <summary>
    /// No name is looked up: a host that Uri does not itself count as loopback must parse as a
    /// loopback IP. The brackets round an IPv6 host are trimmed before parsing.
    /// </summary>
    private static bool IsLoopback(Uri u) =>
        u.IsLoopback || (IPAddress.TryParse(u.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));

    private static async Task<int> RunAsync(Uri baseUri, double seconds, long maxRequests, int playerCount, Phase[] phases, string label)
    {
        // Max throws on an empty sequence, so a run with no phases falls back to 1.
        int most = phases.Length == 0 ? 1 : phases.Max(p => p.Clients);
        // The pool has a connection for each client of the largest phase, so waiting for a free
        // one does not add to the measured times; the floor of 16 covers the sign-in workers.
        using var http = new HttpClient(new SocketsHttpHandler
        {
            MaxConnectionsPerServer = Math.Max(most, 16),
            PooledConnectionLifetime = TimeSpan.FromMinutes(10),
            ConnectTimeout = TimeSpan.FromSeconds(5),
        })
        { BaseAddress = baseUri, Timeout = TimeSpan.FromSeconds(30) };

        // Players, signed in 16 at a time before anything is timed.
        var tokens = new string[playerCount];
        // Starts at -1 because Interlocked.Increment returns the new value, so the first worker
        // gets player 0. Each index goes to one worker, which alone writes that slot of tokens, so
        // the array needs no lock.
        int next = -1, failedSignIns = 0;
        var signIns = Enumerable.Range(0, 16).Select(async _ =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < playerCount)
            {
                using var body = new StringContent($$"""{"name":"Load {{i}}"}""", Encoding.UTF8, "application/json");
                try
                {
                    using var r = await http.PostAsync("signin", body);
                    // The slot stays null, which is how the filter after the sign-ins finds it.
                    if (r.StatusCode != HttpStatusCode.OK) { Interlocked.Increment(ref failedSignIns); continue; }
                    using var doc = JsonDocument.Parse(await r.Content.ReadAsStringAsync());
                    tokens[i] = doc.RootElement.GetProperty("token").GetString()!;
                }
                catch (HttpRequestException) { Interlocked.Increment(ref failedSignIns); }
            }
        }).ToArray();
        await Task.WhenAll(signIns);
        if (failedSignIns > 0)
        {
            // Counted and said; the load goes on with the players who did sign in.
            Console.Error.WriteLine($"bench leaderboard: {failedSignIns} of {playerCount} sign-ins failed (is the service's sign-in limit raised for the bench?)");
            tokens = tokens.Where(t => t is not null).ToArray();
            // RunPhase takes indexes modulo tokens.Length, so it must not be given an empty array.
            if (tokens.Length == 0) return 1;
        }

        string title = label.Length > 0 ? label + ": " : "";
        Console.WriteLine($"{title}{tokens.Length} players signed in ({failedSignIns} sign-ins failed); each phase {seconds:0.#} s or {maxRequests} requests");
        Console.WriteLine($"{"phase",-8} {"clients",7} {"requests",9} {"req/s",8} {"p50 ms",8} {"p99 ms",8} {"max ms",8} {"errors",7}");
        var results = new List<(Phase P, long N, double Rate, double P50, double P99, double Max, long Errors)>();
        foreach (var phase in phases)
        {
            var r = await RunPhase(http, phase, tokens, seconds, maxRequests);
            results.Add((phase, r.N, r.Rate, r.P50, r.P99, r.Max, r.Errors));
            Console.WriteLine($"{phase.Name,-8} {phase.Clients,7} {r.N,9} {r.Rate,8:0} {r.P50,8:0.0} {r.P99,8:0.0} {r.Max,8:0.0} {r.Errors,7}");
        }

        var json = new StringBuilder("{\"bench\":\"leaderboard\"");
        // The label is free text from the command line, so the serializer quotes and escapes it;
        // the phase names are fixed words and go in as they are.
        if (label.Length > 0) json.Append(",\"label\":").Append(JsonSerializer.Serialize(label));
        foreach (var r in results)
            json.Append(CultureInfo.InvariantCulture, $",\"{r.P.Name}\":{{\"clients\":{r.P.Clients},\"requests\":{r.N},\"per_s\":{r.Rate:0.0},\"p50_ms\":{r.P50:0.00},\"p99_ms\":{r.P99:0.00},\"max_ms\":{r.Max:0.00},\"errors\":{r.Errors}}}");
        json.Append(CultureInfo.InvariantCulture, $",\"failed_sign_ins\":{failedSignIns}");
        Console.WriteLine(json.Append('}'));
        return failedSignIns > 0 || results.Any(r => r.Errors > 0) ? 1 : 0;
    }

    private static async Task<(long N, double Rate, double P50, double P99, double Max, long Errors)> RunPhase(
        HttpClient http, Phase phase, string[] tokens, double seconds, long maxRequests)
    {
        // Counts claims, not requests sent: with a limit of 100 and 64 clients it can end at 164,
        // since each client may make one refused claim before it stops. The reported count
        // therefore comes from the recorded times.
        long started = 0, errors = 0;
        var sw = Stopwatch.StartNew();
        var until = TimeSpan.FromSeconds(seconds);
        // One list per client, so adding a time needs no lock; they are merged only after all
        // clients have ended.
        var perClient = new List<double>[phase.Clients];
        var clients = Enumerable.Range(0, phase.Clients).Select(c => Task.Run(async () =>
        {
            var times = perClient[c] = new List<double>(4096);
            // A fixed seed per client repeats the same sequence of draws in each run.
            var rng = new Random(1000 + c);
            int k = 0;
            // The clock is checked only before a request, so one begun just before the end still
            // runs out and is counted.
            while (sw.Elapsed < until && Interlocked.Increment(ref started) <= maxRequests)
            {
                bool write = phase.WriteShare >= 1.0 || (phase.WriteShare > 0 && rng.NextDouble() < phase.WriteShare);
                string board = rng.Next(2) == 0 ? "stars" : "bestkill";
                long t0 = Stopwatch.GetTimestamp();
                bool ok;
                try
                {
                    if (write)
                    {
                        // Client c goes round the players c, c + clients, c + 2 clients, ...
                        int count = Math.Max(1, (tokens.Length - c + phase.Clients - 1) / phase.Clients);
                        // With 2000 tokens and 64 clients, client 0 has (2000 + 63) / 64 = 32
                        // players (0 to 1984) and client 16 has 31 (16 to 1936). With 10 tokens,
                        // client 12 gets a count of 0 raised to 1, and the modulo gives it player
                        // 2, shared with client 2.
                        string token = tokens[(c + (k++ % count) * phase.Clients) % tokens.Length];
                        using var req = new HttpRequestMessage(HttpMethod.Post, "scores")
                        {
                            Content = new StringContent($$"""{"board":"{{board}}","score":{{rng.Next(0, 1_000_000)}}}""", Encoding.UTF8, "application/json"),
                        };
                        req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                        using var r = await http.SendAsync(req);
                        await r.Content.ReadAsByteArrayAsync();
                        ok = r.StatusCode == HttpStatusCode.OK;
                    }
                    else
                    {
                        using var r = await http.GetAsync($"boards/{board}?count=10");
                        await r.Content.ReadAsByteArrayAsync();
                        ok = r.StatusCode == HttpStatusCode.OK;
                    }
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { ok = false; }
                // Failed requests are timed too, so errors are part of the request count, and a
                // timeout shows up as about 30 s in the slowest time.
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                if (!ok) Interlocked.Increment(ref errors);
            }
        })).ToArray();
        await Task.WhenAll(clients);
        // Read after the last client ends, so the rate is divided by the real length of the phase,
        // late answers included, not by the seconds asked for.
        double elapsed = sw.Elapsed.TotalSeconds;
        var all = perClient.SelectMany(t => t).OrderBy(x => x).ToArray();
        if (all.Length == 0) return (0, 0, 0, 0, 0, errors);
        // Nearest rank on the sorted times: of 150, p99 is ceil(148.5) - 1 = index 148 and p50 is
        // index 74.
        double Pct(double q) => all[Math.Min(all.Length - 1, (int)Math.Ceiling(q * all.Length) - 1)];
        return (all.Length, all.Length / elapsed, Pct(0.50), Pct(0.99), all[^1], errors);
    }
}
