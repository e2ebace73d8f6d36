/*
 * Runs the simulate command inside the test process, with the autopilot playing from Classic_1 on
 * a new data folder, and judges the run by its exit code and by the JSON on the last line of its
 * output. Diagnose adds the engine and session state to the failure text.
 */
using JointBrawl.Game;
using System.Text.Json;
using JointBrawl.Engine;

namespace JointBrawl.Game.Tests;

public class MatchAutopilotTests
{
    private static string Diagnose()
    {
        var gm = EngineObject.FindObjectOfType<LevelController>();
        return $"scene {SceneManager.ActiveScene.Name}, objects {EngineLoop.Current.ObjectCount}, GUIManager {(gm is null ? "none" : "here")}, " +
               $"time scale {Time.TimeScale}, pause {GameSession.Current.MatchFlags.pause}, store {Store.Current.FilePath}, physics {EngineLoop.Current.Physics?.GetType().Name}";
    }

    [Fact]
    public void Simulate_AutopilotOnAnEmptyDataFolder_WinsSeveralClassicLevelsInARow()
    {
        using var data = new TempDataDir("jointbrawl-autopilot-", create: false);
        string dir = data.Path;
        // The log is static, so it is emptied first: the failure text below then quotes lines of
        // this run only.
        Log.Sink = null;
        Log.Clear();
        Autopilot.Install();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = SimulateCommand.Run(new[] { "--scene", "Classic_1", "--autopilot", "--seconds", "300", "--data-dir", dir }, stdout, stderr);
        Assert.True(code == 0, stderr.ToString());
        var lines = stdout.ToString().Trim().Split('\n');
        // Only the last line is parsed, so the command may print other lines before its JSON
        // result.
        using var doc = JsonDocument.Parse(lines[^1]);
        var root = doc.RootElement;
        int won = root.GetProperty("levels_won").GetInt32();
        Assert.True(won >= 3, $"won only {won} levels: {lines[^1]}\n" + Diagnose() + "\n" + string.Join("\n", Log.Recent.Where(l => l.Level != Log.Level.Debug).Select(l => l.Text).Take(20)));
        var store = root.GetProperty("store");
        // The first three levels were won in a row: each has stars and the next one is open.
        for (int n = 1; n <= 3; n++)
            Assert.InRange(store.GetProperty("Classic" + n).GetInt32(), 1, 3);
        // No upper bound of 3 here: the fourth level may be merely open or already won.
        Assert.True(store.GetProperty("Classic4").GetInt32() > 0);
        Assert.Equal("Classic", store.GetProperty("MODE_CONTINUE").GetString());
        Assert.StartsWith("Classic_", root.GetProperty("scene_end").GetString());
    }
}
