/*
 * Checks that the simulate command plays a JSON input script, with timed clicks and axis values,
 * and rejects a bad one with a message that names the fault. A small test scene turns input into
 * saved keys, and the tests read those keys from the "store" part of the JSON that the command
 * prints.
 */
using JointBrawl.Game;
using System.Text.Json;
using JointBrawl.Engine;

namespace JointBrawl.Game.Tests;

public class SimulateInputScriptTests
{
    /// <summary>A menu with a "Play" button that stores 1 under "PRESSED", and a steering probe that stores the axis it saw.</summary>
    private static void AddScene()
    {
        GameScenes.Add(new SceneEntry("ScriptMenu", _ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var btn = new GameObject("BtnPlay", canvas.Transform);
            // Adds one per press instead of storing a fixed 1, so the test can tell two clicks
            // from one.
            btn.AddComponent<Button>().AddListener(() => Store.SetInt("PRESSED", Store.GetInt("PRESSED") + 1));
            // The label gives the button a second name: a script can click it as "Play" or, by its
            // object, as "BtnPlay".
            new GameObject("Text", btn.Transform).AddComponent<Label>().Text = "Play";
            new GameObject("Probe").AddComponent(new AxisProbe());
        }));
    }

    private sealed class AxisProbe : Behaviour
    {
        protected override void Update()
        {
            float h = Input.GetAxis("Horizontal");
            // Zero is skipped, so frames without steering do not overwrite the value seen.
            if (h != 0f) Store.SetFloat("SEEN_H", h);
        }
    }

    /// <summary>
    /// Registers the scene, then calls the command in this process with writers in place of the
    /// console, so the exit code and both outputs can be checked.
    /// </summary>
    private static (int code, string stdout, string stderr) Run(params string[] args)
    {
        Log.Sink = null;
        AddScene();
        var o = new StringWriter();
        var e = new StringWriter();
        int code = SimulateCommand.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void Simulate_PlaysAnInputScript_ClicksAndAxes()
    {
        using var dir = new TempDataDir();
        string script = Path.Combine(dir.Path, "play.json");
        File.WriteAllText(script, """
            {"events":[
              {"t":0.5,"click":"Play"},
              {"t":1.0,"axis":"Horizontal","value":-0.5},
              {"t":1.5,"click":"BtnPlay"}
            ]}
            """);
        var (code, stdout, stderr) = Run("--scene", "ScriptMenu", "--seconds", "2", "--data-dir", dir.Path, "--input", script);
        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        using var doc = JsonDocument.Parse(stdout.TrimEnd('\n').Split('\n')[^1]);
        var store = doc.RootElement.GetProperty("store");
        // One click came by the label and one by the object name, and both must reach the same
        // button.
        Assert.Equal(2, store.GetProperty("PRESSED").GetInt32());
        Assert.Equal(-0.5, store.GetProperty("SEEN_H").GetDouble(), 3);
    }

    [Fact]
    public void Simulate_BadInputScript_ExitsOneNamingFileEventAndReason()
    {
        using var dir = new TempDataDir();
        string script = Path.Combine(dir.Path, "bad.json");
        // Event 0 is valid and event 1 names an unknown axis, so the message must count events
        // from 0.
        File.WriteAllText(script, """{"events":[{"t":0,"back":true},{"t":1,"axis":"Sideways","value":1}]}""");
        var (code, stdout, stderr) = Run("--scene", "ScriptMenu", "--data-dir", dir.Path, "--input", script);
        Assert.Equal(1, code);
        // Empty output shows that no result is printed for a script that is refused.
        Assert.Equal("", stdout);
        Assert.Contains($"{script}: event 1: unknown axis \"Sideways\"", stderr);
    }
}
