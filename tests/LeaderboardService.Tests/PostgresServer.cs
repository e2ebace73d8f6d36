using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace JointBrawl.LeaderboardService.Tests;

/// <summary>
/// A throw-away PostgreSQL server for the tests: a new cluster (initdb) in a temporary folder,
/// started with pg_ctl on 127.0.0.1 and a free port, removed again at the end. PostgreSQL refuses
/// to run as root, so as root the server runs as the ordinary user <see cref="User"/> (made here
/// when missing). Each test gets a database of its own (<see cref="NewDatabase"/>). Where
/// PostgreSQL is not installed, <see cref="Missing"/> says why and the tests that need it skip.
/// </summary>
public sealed class PostgresServer : IDisposable
{
    public const string User = "jointbrawl-pg";

    private static readonly Lazy<PostgresServer> shared = new(() => new PostgresServer());
    /// <summary>One server for the whole test run, stopped when the run ends.</summary>
    public static PostgresServer Shared => shared.Value;

    private readonly string? bin;
    private readonly string dir = "";
    private readonly string[] runAs = Array.Empty<string>();
    private int databases;

    public int Port { get; }
    /// <summary>Why there is no server here (null when there is one).</summary>
    public string? Missing { get; }

    private PostgresServer()
    {
        bin = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin"))
                .Where(b => File.Exists(Path.Combine(b, "initdb")) && File.Exists(Path.Combine(b, "pg_ctl")))
                .OrderBy(b => int.TryParse(Path.GetFileName(Path.GetDirectoryName(b)), out int v) ? v : 0).LastOrDefault()
            : null;
        if (bin is null)
        {
            Missing = "PostgreSQL is not installed here (no /usr/lib/postgresql/*/bin/initdb; Debian's package: apt-get install postgresql)";
            return;
        }
        try
        {
            dir = Directory.CreateTempSubdirectory("jb-pg-").FullName;
            if (Environment.UserName == "root" || Environment.GetEnvironmentVariable("USER") == "root")
            {
                if (Run("id", new[] { "-u", User }, quiet: true) != 0)
                    Check(Run("useradd", new[] { "--system", "--no-create-home", "--shell", "/usr/sbin/nologin", User }), "useradd");
                runAs = new[] { "-u", User, "--" };
                Check(Run("chown", new[] { User, dir }), "chown");
            }
            string data = Path.Combine(dir, "data");
            Check(Pg("initdb", "-D", data, "-A", "trust", "-U", "postgres", "-E", "UTF8", "--no-sync"), "initdb");
            Port = FreePort();
            Check(Pg("pg_ctl", "-D", data, "-l", Path.Combine(dir, "server.log"), "-w", "-t", "30", "-o",
                $"-p {Port} -k {dir} -c listen_addresses=127.0.0.1 -c fsync=off -c max_connections=300", "start"), "pg_ctl start");
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Dispose();
            // Should the test process die without its exit handlers, a watcher stops the server and
            // removes the folder once the process is gone (it gives up after four hours).
            var watch = new ProcessStartInfo("setsid") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "sh", "-c",
                "pid=$0; d=$1; shift; i=0; while kill -0 \"$pid\" 2>/dev/null && [ $i -lt 28800 ]; do sleep 0.5; i=$((i+1)); done; " +
                "\"$@\" -D \"$d/data\" -m immediate -w stop >/dev/null 2>&1; rm -rf \"$d\"",
                Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), dir })
                watch.ArgumentList.Add(a);
            foreach (var a in (runAs.Length > 0 ? new[] { "runuser" }.Concat(runAs) : Array.Empty<string>()).Append(Path.Combine(bin, "pg_ctl")))
                watch.ArgumentList.Add(a);
            Process.Start(watch)?.Dispose();
        }
        catch (Exception e)
        {
            Missing = $"PostgreSQL could not be started here: {e.Message}";
        }
    }

    private static void Check(int status, string what)
    {
        if (status != 0) throw new InvalidOperationException($"{what} exited {status}");
    }

    private int Pg(string tool, params string[] args)
    {
        string exe = Path.Combine(bin!, tool);
        return runAs.Length > 0 ? Run("runuser", runAs.Append(exe).Concat(args).ToArray()) : Run(exe, args);
    }

    private static int Run(string file, string[] args, bool quiet = false)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000)) { p.Kill(true); return -1; }
        if (p.ExitCode != 0 && !quiet) Console.Error.WriteLine($"{file}: {err.Result}");
        return p.ExitCode;
    }

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public string ConnectionString(string database) =>
        $"Host=127.0.0.1;Port={Port};Username=postgres;Database={database};Timeout=5";

    /// <summary>Drops a database <see cref="NewDatabase"/> made, with whatever is still connected to it.</summary>
    public void DropDatabase(string connectionString)
    {
        string name = new NpgsqlConnectionStringBuilder(connectionString).Database!;
        NpgsqlConnection.ClearAllPools();
        using var c = new NpgsqlConnection(ConnectionString("postgres"));
        c.Open();
        using var cmd = new NpgsqlCommand($"DROP DATABASE IF EXISTS \"{name}\" WITH (FORCE)", c); // a name made here
        cmd.ExecuteNonQuery();
    }

    /// <summary>A new empty database on the server; its connection string.</summary>
    public string NewDatabase()
    {
        string name = $"t{Environment.ProcessId}_{Interlocked.Increment(ref databases)}";
        using var c = new NpgsqlConnection(ConnectionString("postgres"));
        c.Open();
        using var cmd = new NpgsqlCommand($"CREATE DATABASE \"{name}\"", c); // a name made here, never outside input
        cmd.ExecuteNonQuery();
        return ConnectionString(name);
    }

    private int disposed;

    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0 || Missing is not null || bin is null) return;
        NpgsqlConnection.ClearAllPools();
        Pg("pg_ctl", "-D", Path.Combine(dir, "data"), "-m", "immediate", "-w", "stop");
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
