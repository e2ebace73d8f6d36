/*
 * Runs the simulate command inside the test process and checks its exit code, its output and its
 * JSON report. Run registers a few small test scenes, calls SimulateCommand.Run with captured
 * writers and hands back the code and both texts; tests then parse the last line of the output.
 * Exit code 0 stands for a finished run, 1 for a run that could not be started as asked, such as
 * an unknown scene or a bad script, and 2 for a bad command line. The data folder carries the
 * store from one run to the next, so runs that must match start in new folders. The autopilot is a
 * process-wide setting, so tests that change it put the old one back in a finally block.
 */
using JointBrawl.Game;
using System.Collections;
using System.Text.Json;
using JointBrawl.Engine;

namespace JointBrawl.Game.Tests;

public class SimulateTests
{
    /// <summary>A scene that only tests know: it counts, writes the store and moves on to a second scene.</summary>
    private static void AddTestScenes()
    {
        // Run calls this each time, so GameScenes.Add has to accept the same names again. The
        // factories make a new component on each load, so no state passes from one run to the
        // next.
        GameScenes.Add(new SceneEntry("SimTest", _ => new GameObject("driver").AddComponent(new SimDriver())));
        GameScenes.Add(new SceneEntry("SimTestEnd", _ => new GameObject("end")));
        GameScenes.Add(new SceneEntry("SimQuit", _ => new GameObject("quitter").AddComponent(new Quitter())));
        GameScenes.Add(new SceneEntry("SimAxis", _ => new GameObject("reader").AddComponent(new AxisReader())));
    }

    /// <summary>
    /// Gives the report known numbers: four rounds half a second apart, each with one kill, one hit
    /// text and 10 coins, then a win at about 2 s. A run of 3 s sees all four (40 coins); a run of
    /// 1.1 s sees the rounds at 0.5 s and 1.0 s (20 coins, 2 kills).
    /// </summary>
    private sealed class SimDriver : Behaviour
    {
        protected override void Start()
        {
            // Brings the saved coins into the purse before any are added; this is what lets a
            // second run in the same folder end at 40 and not at 20.
            GameSession.Current.Purse.GetCoin();
            StartRoutine(Play());
        }
        private IEnumerator Play()
        {
            for (int i = 0; i < 4; i++)
            {
                yield return new WaitForSeconds(0.5f);
                GameSession.Current.GameEvents.RaiseEnemyKilled();
                // Rounds 0 and 2 give the kick, 1 and 3 the punch, so each text is counted twice.
                GameSession.Current.GameEvents.RaiseHitTextShown(i % 2 == 0 ? "HEAD KICK" : "BODY PUNCH");
                GameSession.Current.Purse.AddCoins(10);
            }
            GameSession.Current.GameEvents.RaiseLevelWon();
            Store.SetString("MODE_CONTINUE", "Classic");
            Store.SetFloat("GAMESPEED", 1.25f);
            // Close to the largest float, to see that the report writes a very large value as a
            // number that can be read back.
            Store.SetFloat("HUGE", 3e38f);
            Store.SetFloat("TENTH", 0.1f);
            SceneManager.LoadScene("SimTestEnd");
        }
    }

    /// <summary>
    /// Stores the first axis value that is not zero and the frame it came on. The HasKey test keeps
    /// later frames from writing over them.
    /// </summary>
    private sealed class AxisReader : Behaviour
    {
        protected override void Update()
        {
            float x = Input.GetAxis(Input.Horizontal);
            if (x != 0f && !Store.HasKey("AXIS"))
            {
                Store.SetFloat("AXIS", x);
                Store.SetInt("AXIS_FRAME", Time.FrameCount);
            }
        }
    }

    /// <summary>
    /// Asks to quit after one real second, so the run ends long before the time given on the
    /// command line.
    /// </summary>
    private sealed class Quitter : Behaviour
    {
        protected override void Start() => StartRoutine(QuitLater());
        private IEnumerator QuitLater()
        {
            yield return CoroutineUtil.WaitForRealSeconds(1f);
            Platform.Quit();
        }
    }

    /// <summary>
    /// Returns the exit code unchecked, since several tests expect 1 or 2. The engine's objects are
    /// still there after the command returns, and some tests read them.
    /// </summary>
    private static (int code, string stdout, string stderr) Run(params string[] args)
    {
        Log.Sink = null;
        AddTestScenes();
        var o = new StringWriter();
        var e = new StringWriter();
        int code = SimulateCommand.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void Simulate_RunsTheScene_AndPrintsOneJsonLineLast()
    {
        using var dir = new TempDataDir();
        var (code, stdout, stderr) = Run("--scene", "SimTest", "--seconds", "3", "--seed", "5", "--data-dir", dir.Path);
        Assert.Equal(0, code);
        var lines = stdout.TrimEnd('\n').Split('\n');
        using var doc = JsonDocument.Parse(lines[^1]);
        var r = doc.RootElement;
        Assert.Equal("SimTest", r.GetProperty("scene_start").GetString());
        Assert.Equal("SimTestEnd", r.GetProperty("scene_end").GetString());
        // Without --fps the run makes 60 frames a second: 3 s give 180.
        Assert.Equal(180, r.GetProperty("frames").GetInt32());
        Assert.Equal(3.0, r.GetProperty("real_seconds").GetDouble(), 3);
        Assert.Equal(3.0, r.GetProperty("game_seconds").GetDouble(), 2);
        Assert.Equal(4, r.GetProperty("kills").GetInt32());
        Assert.Equal(1, r.GetProperty("levels_won").GetInt32());
        Assert.Equal(0, r.GetProperty("levels_lost").GetInt32());
        Assert.Equal(2, r.GetProperty("hits").GetProperty("HEAD KICK").GetInt32());
        Assert.Equal(2, r.GetProperty("hits").GetProperty("BODY PUNCH").GetInt32());
        var store = r.GetProperty("store");
        Assert.Equal(40, store.GetProperty("COIN").GetInt32());
        Assert.Equal("Classic", store.GetProperty("MODE_CONTINUE").GetString());
        Assert.Equal(1.25, store.GetProperty("GAMESPEED").GetDouble());
        // The store holds a float. Widened to a double it would no longer equal 3e38, so the
        // report has to write the short decimal form.
        Assert.Equal(3e38, store.GetProperty("HUGE").GetDouble());
        // The raw text is compared, because 0.1f widened to a double would print as
        // 0.10000000149011612.
        Assert.Equal("0.1", store.GetProperty("TENTH").GetRawText());
        // Opens the saved file anew, so this checks what was written to disk and not the report's
        // copy.
        Assert.Equal(40, SavedStore.Open(dir.Path).GetInt("COIN")); // the game's own saves reached the data folder
        Assert.Equal("", stderr);
    }

    [Fact]
    public void Simulate_ListsEveryLevelAttempt_InOrder()
    {
        using var dir = new TempDataDir();
        // A player who gives up: START, then the pause panel's restart, then START again and nothing more.
        string script = Path.Combine(dir.Path, "giveup.json");
        // START at 1.5 s brings GO at about 5.5 s, and the pause comes at 8.0 s: some 2.5 s of
        // fight, well inside the range checked below.
        File.WriteAllText(script, """
            {"events":[
              {"t":0.5,"click":"btnTutorialDone"},
              {"t":1.5,"click":"btnStart"},
              {"t":8.0,"click":"btnPause"},
              {"t":8.5,"click":"RESTART"}
            ]}
            """);
        var (code, stdout, stderr) = Run("--scene", "Classic_1", "--seconds", "12", "--data-dir", dir.Path, "--input", script);
        Assert.True(code == 0, stderr);
        using var doc = JsonDocument.Parse(stdout.TrimEnd('\n').Split('\n')[^1]);
        var attempts = doc.RootElement.GetProperty("attempts").EnumerateArray().ToList();
        Assert.Equal(2, attempts.Count);
        Assert.All(attempts, a => Assert.Equal("Classic_1", a.GetProperty("scene").GetString()));
        // A restart closes the running attempt as "left" and opens a second one for the same
        // scene.
        Assert.Equal("left", attempts[0].GetProperty("result").GetString());
        Assert.InRange(attempts[0].GetProperty("seconds").GetDouble(), 0.3, 4.5); // fight seconds from GO, which comes 4 s after START
        Assert.Equal("unfinished", attempts[1].GetProperty("result").GetString());
        Assert.Equal(0, attempts[1].GetProperty("seconds").GetDouble()); // the mission panel shows again: no fight yet

        // The autopilot's run: the first attempt at Classic_1 ends won or lost with its kills.
        using var dir2 = new TempDataDir();
        // Install changes a setting of the whole process, so the old driver is kept and put back
        // even if the run throws.
        var old = SimulationDrivers.Autopilot;
        try
        {
            Autopilot.Install();
            (code, stdout, stderr) = Run("--scene", "Classic_1", "--seconds", "60", "--seed", "1", "--data-dir", dir2.Path, "--autopilot");
        }
        finally { SimulationDrivers.Autopilot = old; }
        Assert.True(code == 0, stderr);
        using var doc2 = JsonDocument.Parse(stdout.TrimEnd('\n').Split('\n')[^1]);
        var first = doc2.RootElement.GetProperty("attempts")[0];
        string result = first.GetProperty("result").GetString()!;
        Assert.Contains(result, new[] { "won", "lost" });
        // The level has one enemy, so a win means exactly one kill and a loss means none.
        Assert.Equal(result == "won" ? 1 : 0, first.GetProperty("kills").GetInt32());
        Assert.True(first.GetProperty("seconds").GetDouble() > 1.0);
        // The one enemy's death is the first kill and ends the fight: the clock shows it there.
        if (result == "won") Assert.Equal(first.GetProperty("seconds").GetDouble(), first.GetProperty("first_kill").GetDouble(), 1);
        else Assert.Equal(JsonValueKind.Null, first.GetProperty("first_kill").ValueKind);
        // This is still the scripted run's list, not the autopilot's: its second attempt never
        // reached a fight, so it has no first kill.
        Assert.Equal(JsonValueKind.Null, attempts[1].GetProperty("first_kill").ValueKind);
    }

    [Theory]
    // the ad networks fail to show -> reward videos on screen, coins paid for one
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Simulate_CountsTheAdsPutOnScreen(bool failShow, int videos)
    {
        using var dir = new TempDataDir();
        // The command reads its ad settings from services.json in the data folder, so the file
        // must be there before Run. With both networks failing to show, no video is counted and no
        // coins are paid.
        if (failShow)
            File.WriteAllText(Path.Combine(dir.Path, "services.json"), """{"requestAds":{"failShow":true},"unitAds":{"failShow":true}}""");
        // The menu's VIDEO +COINS offer, watched to the end and closed (the close waits for its
        // button; when the video never showed it is not found and the run goes on).
        string script = Path.Combine(dir.Path, "video.json");
        // The close is asked for at 11 s and may wait 2 s for its button, so it is settled by 13
        // s, inside the 14 s run.
        File.WriteAllText(script, """{"events":[{"t":2,"click":"btnWatchVideoOffer"},{"t":2.5,"click":"btnWatchVideo"},{"t":11,"click":"btnCloseAd","timeout":2}]}""");
        var (code, stdout, stderr) = Run("--scene", "Start", "--seconds", "14", "--data-dir", dir.Path, "--input", script);
        Assert.True(code == 0, stderr);
        using var doc = JsonDocument.Parse(stdout.TrimEnd('\n').Split('\n')[^1]);
        var r = doc.RootElement;
        Assert.Equal(videos, r.GetProperty("ads").GetProperty("reward_videos").GetInt32());
        // The reward video must be counted under its own name and not as an interstitial as well.
        Assert.Equal(0, r.GetProperty("ads").GetProperty("interstitials").GetInt32());
        int coins = r.GetProperty("store").GetProperty("COIN").GetInt32();
        if (videos == 1) Assert.InRange(coins, 2100, 2250); // the video paid 100 to 250 coins on top of the first 2000
        else Assert.Equal(2000, coins);
    }

    [Fact]
    public void Simulate_ReportsEachEndlessRun_WithItsKillCountAndItsClock()
    {
        using var dir = new TempDataDir();
        var old = SimulationDrivers.Autopilot;
        string stdout, stderr;
        int code;
        try
        {
            Autopilot.Install();
            (code, stdout, stderr) = Run("--scene", LevelNames.EndlessMode, "--seconds", "240", "--seed", "2", "--data-dir", dir.Path, "--autopilot");
        }
        finally { SimulationDrivers.Autopilot = old; }
        Assert.True(code == 0, stderr);
        using var doc = JsonDocument.Parse(stdout.TrimEnd('\n').Split('\n')[^1]);
        var r = doc.RootElement;
        // One entry for each run the bot played in the 240 s: the lost ones, then perhaps one that
        // was cut off by the end.
        var attempts = r.GetProperty("attempts").EnumerateArray().ToList();
        var lost = attempts.Where(a => a.GetProperty("result").GetString() == "lost").ToList();
        Assert.NotEmpty(lost); // the autopilot restarts after a loss: a run over, then the next
        Assert.All(attempts, a => Assert.Equal(LevelNames.EndlessMode, a.GetProperty("scene").GetString()));
        // Each finished run: played for a while, and the best of them is the stored best kill.
        Assert.All(lost, a => Assert.True(a.GetProperty("seconds").GetDouble() > 5.0, a.ToString()));
        // Max would throw on an empty list; the NotEmpty check above makes sure that there is a
        // lost run.
        int best = lost.Max(a => a.GetProperty("kills").GetInt32());
        Assert.True(best > 0, "no kill in any run: " + r.GetProperty("attempts"));
        // The folder is new, so no older best kill can stand in the store: the value has to come
        // from these runs.
        Assert.Equal(best, r.GetProperty("store").GetProperty(SavedKeys.BESTKILL).GetInt32());
        // The run still going on when the command stops: its kills and clock as the spawner has them.
        var last = attempts[^1];
        var spawner = GameSession.Current.EndlessSpawner!;
        Assert.Equal(spawner.count, last.GetProperty("kills").GetInt32());
        // The report gives seconds to two decimals, so the spawner's clock is rounded the same way
        // before the two are compared.
        Assert.Equal(Math.Round(spawner.runSeconds, 2), last.GetProperty("seconds").GetDouble(), 2);
        // The total covers the unfinished run too, so no kill is lost or counted twice between
        // runs.
        Assert.Equal(attempts.Sum(a => a.GetProperty("kills").GetInt32()), r.GetProperty("kills").GetInt32());
    }

    [Fact]
    public void Simulate_IsRepeatable_AndStartsFromTheStoreInTheDataDir()
    {
        using var dir = new TempDataDir();
        // In 1.1 s the driver gets through its rounds at 0.5 s and 1.0 s: 20 coins. The second run
        // opens the same folder and adds 20 more.
        var first = Run("--scene", "SimTest", "--seconds", "1.1", "--data-dir", dir.Path);
        var second = Run("--scene", "SimTest", "--seconds", "1.1", "--data-dir", dir.Path);
        // The whole output is parsed, so here the report must be the only thing printed.
        using var a = JsonDocument.Parse(first.stdout);
        using var b = JsonDocument.Parse(second.stdout);
        Assert.Equal(20, a.RootElement.GetProperty("store").GetProperty("COIN").GetInt32());
        Assert.Equal(40, b.RootElement.GetProperty("store").GetProperty("COIN").GetInt32()); // carried on from the first run
        Assert.Equal(2, b.RootElement.GetProperty("kills").GetInt32()); // counters start at 0 each run
    }

    /// <summary>A simulate run of a real level with the bot, and where every body ended up.</summary>
    private static (string line, string bodies) Fight(int seed)
    {
        // A new folder for each fight: a store left by an earlier one could change the next and
        // hide whether the seed alone decides it.
        using var dir = new TempDataDir();
        var old = SimulationDrivers.Autopilot;
        try
        {
            Autopilot.Install();
            // Classic_10 (five enemies): the fight is still on when the run ends, so the bodies are
            // where the fight left them (a level won early leaves the next level's fighters at their
            // places, the same for every seed)
            var (code, stdout, stderr) = Run("--scene", "Classic_10", "--autopilot", "--seconds", "30", "--seed", seed.ToString(), "--data-dir", dir.Path);
            Assert.True(code == 0, stderr);
            var line = stdout.TrimEnd('\n').Split('\n')[^1];
            var bodies = new System.Text.StringBuilder();
            // Read after the command has returned, while its last scene still stands. The order of
            // the bodies is part of the text, so that has to repeat as well.
            foreach (var rb in EngineObject.FindObjectsOfType<Rigidbody2D>())
            {
                var p = rb.Position;
                // the exact bits: a repeatable run puts every body at the very same float
                bodies.Append(rb.GameObject.Name).Append(' ')
                      .Append(BitConverter.SingleToInt32Bits(p.X)).Append(' ')
                      .Append(BitConverter.SingleToInt32Bits(p.Y)).Append(' ')
                      .Append(BitConverter.SingleToInt32Bits(rb.Rotation)).Append('\n');
            }
            return (line, bodies.ToString());
        }
        finally { SimulationDrivers.Autopilot = old; }
    }

    [Fact]
    public void Simulate_AFightWithTheBot_IsTheSameForOneSeedAndOtherForAnother()
    {
        var a = Fight(5);
        using (var doc = JsonDocument.Parse(a.line))
        {
            // a real fight: the level was left for the countdown and fists and feet landed
            var r = doc.RootElement;
            // Guards against a match that proves nothing: two runs stuck on the mission panel
            // would be equal too.
            Assert.True(r.GetProperty("game_seconds").GetDouble() > 10, a.line);
            Assert.True(r.GetProperty("hits").EnumerateObject().Sum(h => h.Value.GetInt32()) >= 3, a.line);
        }
        // Each body ends in a line break, so Split gives one piece more than there are bodies;
        // more than 20 pieces means at least 20 bodies.
        Assert.True(a.bodies.Split('\n').Length > 20, "too few bodies: " + a.bodies);

        var again = Fight(5);
        Assert.Equal(a.line, again.line);
        Assert.Equal(a.bodies, again.bodies);

        var other = Fight(6);
        // The texts hold exact float bits, so a single body resting a hair elsewhere is enough to
        // tell the seeds apart.
        Assert.NotEqual(a.bodies, other.bodies);
    }

    [Theory]
    [InlineData("10", 11, 1.1)]      // the slowest rate taken
    [InlineData("30", 33, 1.1)]
    [InlineData("144", 158, 1.097)]  // 1.1 s is 158.4 frames of 1/144 s: the nearest whole frame
    [InlineData("1000", 1100, 1.1)]  // the fastest
    public void Simulate_AtAChosenRate_RunsThatManyFramesForTheSameRealTime(string fps, int frames, double real)
    {
        using var dir = new TempDataDir();
        var (code, stdout, stderr) = Run("--scene", "SimTest", "--seconds", "1.1", "--fps", fps, "--data-dir", dir.Path);
        Assert.True(code == 0, stderr);
        using var doc = JsonDocument.Parse(stdout.TrimEnd('\n').Split('\n')[^1]);
        Assert.Equal(frames, doc.RootElement.GetProperty("frames").GetInt32());
        // Real time is the frame count over the rate, not the time asked for: 158 / 144 is 1.0972,
        // which agrees with 1.097 to three decimals.
        Assert.Equal(real, doc.RootElement.GetProperty("real_seconds").GetDouble(), 3);
    }

    [Fact]
    public void Simulate_WithUnevenFrames_RunsPastTheTimeOnFramesOf8To50Ms_TheSameForOneSeed()
    {
        (int frames, double real) One(string seed)
        {
            // A folder for each call, so that the seed is the only thing that differs between the
            // runs compared below.
            using var dir = new TempDataDir();
            var (code, stdout, stderr) = Run("--scene", "SimTest", "--seconds", "3", "--uneven", "--seed", seed, "--data-dir", dir.Path);
            Assert.True(code == 0, stderr);
            using var doc = JsonDocument.Parse(stdout.TrimEnd('\n').Split('\n')[^1]);
            return (doc.RootElement.GetProperty("frames").GetInt32(), doc.RootElement.GetProperty("real_seconds").GetDouble());
        }
        var a = One("4");
        // 3 s of frames of 8 to 50 ms: 60 to 375 frames, ending on the first frame at or past 3 s
        Assert.InRange(a.frames, 60, 375);
        // The last frame starts before 3 s and lasts 50 ms at most, so the run goes past by no
        // more than 0.05 s.
        Assert.InRange(a.real, 3.0, 3.05);
        Assert.Equal(a, One("4"));
        Assert.NotEqual(a, One("5"));

        var lengths = FramePacing.UnevenFrames(4);
        // Next moves the sequence on, so ToList is needed: without it, each check below would draw
        // new lengths instead of looking at the same 2000.
        var seen = Enumerable.Range(0, 2000).Select(_ => lengths.Next()).ToList();
        Assert.All(seen, f => Assert.InRange(f, 0.008f, 0.05f));
        // Lengths that all lay near the middle would pass the range check, so values close to both
        // ends are asked for too.
        Assert.True(seen.Min() < 0.01f && seen.Max() > 0.048f, "the lengths do not spread over 8 to 50 ms");
    }

    [Fact]
    public void Simulate_EndsEarly_WhenTheGameQuits()
    {
        using var dir = new TempDataDir();
        var (code, stdout, _) = Run("--scene", "SimQuit", "--seconds", "30", "--data-dir", dir.Path);
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(stdout);
        int frames = doc.RootElement.GetProperty("frames").GetInt32();
        // The quit comes after 1 s, which is 60 frames, with two frames of slack for starting the
        // routine and noticing the request. The full 30 s would be 1800.
        Assert.InRange(frames, 60, 62);
    }

    [Fact]
    public void Simulate_UnknownScene_ExitsOneWithAMessage()
    {
        using var dir = new TempDataDir();
        var (code, stdout, stderr) = Run("--scene", "Classic_99x", "--data-dir", dir.Path);
        Assert.Equal(1, code);
        // Nothing is printed to stdout on failure, so a reader of the report never gets half of
        // one.
        Assert.Equal("", stdout);
        Assert.Contains("unknown scene 'Classic_99x'", stderr);
    }

    [Fact]
    public void Simulate_MissingInputFile_ExitsOneWithAMessage()
    {
        using var dir = new TempDataDir();
        // The folder exists but the script in it does not, so the message has to be about the
        // file.
        var missing = Path.Combine(dir.Path, "no-such-script.json");
        var (code, stdout, stderr) = Run("--scene", "SimTest", "--data-dir", dir.Path, "--input", missing);
        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        Assert.Contains("no-such-script.json", stderr);
        Assert.Contains("does not exist", stderr);
    }

    [Fact]
    public void Simulate_PlaysAnInputScript_AndABadScriptExitsOne()
    {
        using var dir = new TempDataDir();
        var script = Path.Combine(dir.Path, "script.json");
        // From 0.5 s at 60 frames a second the axis should first read 1 at about frame 30.
        File.WriteAllText(script, "{ \"events\": [ { \"t\": 0.5, \"axis\": \"Horizontal\", \"value\": 1 } ] }");
        var (code, stdout, stderr) = Run("--scene", "SimAxis", "--seconds", "1", "--data-dir", dir.Path, "--input", script);
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(stdout);
        var store = doc.RootElement.GetProperty("store");
        Assert.Equal(1.0, store.GetProperty("AXIS").GetDouble());
        Assert.InRange(store.GetProperty("AXIS_FRAME").GetInt32(), 30, 31); // from 0.5 s on

        // Writes over the same script with a word where the time should be a number. The message
        // has to name the file along with the fault.
        File.WriteAllText(script, "{ \"events\": [ { \"t\": \"soon\" } ] }");
        (code, stdout, stderr) = Run("--scene", "SimAxis", "--seconds", "1", "--data-dir", dir.Path, "--input", script);
        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        Assert.Contains("bad input file", stderr);
        Assert.Contains("script.json", stderr);
    }

    /// <summary>Takes the process's autopilot away for a while: alone, so no other test's simulate runs without it.</summary>
    [Collection(ProcessWide.Name)]
    public class WithoutTheAutopilot
    {
        [Fact]
        public void Simulate_Autopilot_IsRefusedWhenNoBotIsInstalled()
        {
            using var dir = new TempDataDir();
            // Kept so that the finally block can put it back; later runs with --autopilot would be
            // refused if null stayed.
            var old = SimulationDrivers.Autopilot;
            try
            {
                SimulationDrivers.Autopilot = null;
                var (code, _, stderr) = Run("--scene", "SimTest", "--data-dir", dir.Path, "--autopilot");
                Assert.Equal(1, code);
                Assert.Contains("autopilot", stderr);

                EngineLoop? given = null;
                // A driver that plays nothing and just keeps the engine it is handed, to show that
                // the switch calls the installed driver with the run's engine.
                SimulationDrivers.Autopilot = e => given = e;
                Assert.Equal(0, Run("--scene", "SimTest", "--seconds", "0.1", "--data-dir", dir.Path, "--autopilot").code);
                Assert.NotNull(given);
            }
            finally { SimulationDrivers.Autopilot = old; }
        }
    }


    /// <summary>
    /// These are faults of the command line itself and give 2, unlike a well-formed line that names
    /// an unknown scene, which gives 1. Rates are whole numbers from 10 to 1000, so 9, 1001 and
    /// 59.9 are refused, and --fps and --uneven exclude each other in either order.
    /// </summary>
    [Theory]
    [InlineData("--seconds", "3")]                           // no scene
    [InlineData("--scene")]                                   // no value
    [InlineData("--scene", "SimTest", "--seconds", "-1")]
    [InlineData("--scene", "SimTest", "--seconds", "NaN")]
    [InlineData("--scene", "SimTest", "--seconds", "abc")]
    [InlineData("--scene", "SimTest", "--seed", "1.5")]
    [InlineData("--scene", "SimTest", "--data-dir")]
    [InlineData("--scene", "SimTest", "--frobnicate")]
    [InlineData("--scene", "SimTest", "--fps", "9")]          // under the slowest rate taken
    [InlineData("--scene", "SimTest", "--fps", "1001")]       // over the fastest
    [InlineData("--scene", "SimTest", "--fps", "59.9")]
    [InlineData("--scene", "SimTest", "--fps")]
    [InlineData("--scene", "SimTest", "--fps", "30", "--uneven")]
    [InlineData("--scene", "SimTest", "--uneven", "--fps", "144")]
    public void Simulate_BadCommandLine_PrintsUsageAndExitsTwo(params string[] args)
    {
        // Goes through the same Run as the good cases, and the usage text must land on stderr with
        // stdout left empty.
        var (code, stdout, stderr) = Run(args);
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.Contains("usage: jointbrawl simulate", stderr);
    }
}
