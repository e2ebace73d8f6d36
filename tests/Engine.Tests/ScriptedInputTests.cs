/*
 * Checks the JSON input scripts that play axes, clicks, touches and the back key into the engine.
 * The first half parses: bad scripts must be refused with file, event and reason, and good ones
 * must give the right events. The second half boots a small menu, sets `Input.Script` and steps
 * the host to the exact frame where each event is due. Script time starts when the script is set,
 * so the frame counts in the tests run from there. Buttons report their clicks into a shared list.
 */
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Engine.Tests;

public sealed class ScriptedInputTests : IDisposable
{
    /// <summary>
    /// A folder of its own for each instance, so that tests running side by side do not overwrite
    /// each other's script.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "jb-script-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> clicked = new();

    public ScriptedInputTests()
    {
        Directory.CreateDirectory(dir);
        // Only registers the menu; it is built when a test boots the engine, so the parser tests
        // never create it.
        SceneManager.SetSceneList(new[] { new SceneEntry("Menu", BuildMenu) });
    }

    public void Dispose()
    {
        // A folder that cannot be removed must not fail a test that has passed.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    // A menu with a "Start" button (object "BtnPlay"), an "Options" button that is switched
    // off until 1.5 s, and an object called "Start" that is not a button.
    private void BuildMenu(Scene scene)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        AddButton(canvas, "BtnPlay", "Start", active: true);
        var options = AddButton(canvas, "BtnOptions", "Options", active: false);
        var timer = new GameObject("Timer").AddComponent<RunLater>();
        timer.At = 1.5f;
        // The button exists from the start and is merely inactive, so the timer has something to
        // switch on.
        timer.Action = () => options.SetActive(true);
        new GameObject("Start"); // no button: must not swallow a click on "Start"
    }

    private GameObject AddButton(GameObject canvas, string name, string text, bool active)
    {
        var go = new GameObject(name, canvas.Transform, active);
        // Records the object name and not the visible text, so a click on "Start" shows up as
        // "BtnPlay".
        go.AddComponent<Button>().AddListener(() => clicked.Add(name));
        // The text sits on a child object, so finding a button by its text means looking below it.
        var label = new GameObject("Text", go.Transform).AddComponent<Label>();
        label.Text = text;
        return go;
    }

    private sealed class RunLater : Behaviour
    {
        public float At;
        public Action? Action;
        protected override void Update()
        {
            // Cleared after the call, so the action runs once although `Update` comes back every
            // frame.
            if (Action is not null && Time.RealtimeSinceStartup >= At) { Action(); Action = null; }
        }
    }

    /// <summary>
    /// Each call overwrites the same file, so a test can have one script on disk at a time.
    /// </summary>
    private string Write(string json)
    {
        string path = Path.Combine(dir, "input.json");
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// Columns: the script, the zero-based index of the event at fault and a piece of the reason.
    /// An index of -1 stands for a fault in the file as a whole, such as a missing list. The last
    /// two rows put the fault behind good events, to show that the index counts positions and is
    /// not just 0.
    /// </summary>
    public static TheoryData<string, int, string> BadScripts => new()
    {
        { "{", -1, "not valid JSON" },
        { "[]", -1, "top level must be an object" },
        { "{}", -1, "missing \"events\"" },
        { "{\"events\": 3}", -1, "must be a list" },
        { "{\"events\": [], \"speed\": 2}", -1, "unknown field \"speed\"" },
        { "{\"events\": [5]}", 0, "must be an object" },
        { "{\"events\": [{\"axis\": \"Horizontal\", \"value\": 1}]}", 0, "missing time" },
        { "{\"events\": [{\"t\": \"soon\", \"back\": true}]}", 0, "\"t\" must be a number" },
        { "{\"events\": [{\"t\": -1, \"back\": true}]}", 0, "must not be negative" },
        { "{\"events\": [{\"t\": 1}]}", 0, "needs one of" },
        { "{\"events\": [{\"t\": 1, \"axis\": \"Jump\", \"value\": 1}]}", 0, "unknown axis" },
        { "{\"events\": [{\"t\": 1, \"axis\": \"Vertical\"}]}", 0, "needs a \"value\"" },
        { "{\"events\": [{\"t\": 1, \"axis\": \"Vertical\", \"value\": 1.5}]}", 0, "outside -1..1" },
        { "{\"events\": [{\"t\": 1, \"axis\": \"Vertical\", \"value\": 1, \"x\": 3}]}", 0, "does not belong" },
        { "{\"events\": [{\"t\": 1, \"click\": \"\"}]}", 0, "must name a button" },
        { "{\"events\": [{\"t\": 1, \"click\": 7}]}", 0, "must name a button" },
        { "{\"events\": [{\"t\": 1, \"click\": \"Start\", \"timeout\": -2}]}", 0, "\"timeout\" must not be negative" },
        { "{\"events\": [{\"t\": 1, \"back\": false}]}", 0, "must be true" },
        { "{\"events\": [{\"t\": 1, \"pointer\": \"drag\", \"x\": 1, \"y\": 1}]}", 0, "\"down\", \"move\" or \"up\"" },
        { "{\"events\": [{\"t\": 1, \"pointer\": \"down\", \"x\": 1}]}", 0, "needs \"x\" and \"y\"" },
        { "{\"events\": [{\"t\": 1, \"click\": \"A\", \"back\": true}]}", 0, "one action per event" },
        { "{\"events\": [{\"t\": 1, \"back\": true, \"colour\": 1}]}", 0, "unknown field \"colour\"" },
        { "{\"events\": [{\"t\": 2, \"back\": true}, {\"t\": 1, \"back\": true}]}", 1, "must not go backwards" },
        { "{\"events\": [{\"t\": 0, \"back\": true}, {\"t\": 1, \"axis\": \"Vertical\", \"value\": 1}, {\"t\": 3, \"axis\": \"Horizontal2\", \"value\": \"x\"}]}", 2, "\"value\" must be a number" },
    };

    [Theory]
    [MemberData(nameof(BadScripts))]
    public void BadScript_IsRefusedWithFileEventAndReason(string json, int eventIndex, string reason)
    {
        string path = Write(json);
        var e = Assert.Throws<InputScriptException>(() => ScriptedInput.Load(path));
        Assert.Equal(path, e.File);
        Assert.Equal(eventIndex, e.EventIndex);
        Assert.Contains(reason, e.Reason);
        // The message reads "path: event N: reason"; for a fault of the whole file the event part
        // is left out.
        Assert.StartsWith(path + ": ", e.Message);
        if (eventIndex >= 0) Assert.Contains($"event {eventIndex}: ", e.Message);
    }

    [Fact]
    public void MissingFile_IsRefusedWithItsPath()
    {
        // A read error is wrapped in the same exception type as a parse error, so a caller has one
        // type to catch.
        string path = Path.Combine(dir, "nope.json");
        var e = Assert.Throws<InputScriptException>(() => ScriptedInput.Load(path));
        Assert.Contains("cannot be read", e.Message);
        Assert.StartsWith(path, e.Message);
    }

    [Fact]
    public void GoodScript_WithCommentsAndTrailingCommas_Parses()
    {
        // Also accepts two events at the same time, a pointer "up" without a position and a
        // timeout of 0; only going back in time or below zero is refused.
        var s = ScriptedInput.Parse("""
            // steer right, then press start
            { "events": [
                { "t": 0.5, "axis": "Horizontal", "value": 1 },
                { "t": 0.5, "pointer": "up" },
                { "t": 2, "click": "Start", "timeout": 0 },
            ] }
            """, "inline");
        Assert.Equal(3, s.Events.Count);
        Assert.Equal(ScriptEventKind.PointerUp, s.Events[1].Kind);
        Assert.Equal(0f, s.Events[2].TimeoutSeconds);
    }

    [Fact]
    public void Axes_ChangeOnTheFrameTheirTimeIsReached_AndHold()
    {
        var host = new HeadlessHost(EngineLoop.Boot("Menu"));
        Input.Script = ScriptedInput.Load(Write("""
            {"events":[
              {"t":0.5,"axis":"Horizontal","value":1},
              {"t":1.0,"axis":"Vertical2","value":-0.25},
              {"t":1.5,"axis":"Horizontal","value":0}
            ]}
            """));
        // One frame short of the event: 29 / 60 is 0.483 s. The next step reaches 0.5 s and the
        // axis must answer in that very frame, not one later.
        host.RunFrames(29); // 0.483 s
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
        host.Step(); // 0.5 s
        Assert.Equal(1f, Input.GetAxis("Horizontal"));
        host.RunFrames(29);
        Assert.Equal(0f, Input.GetAxis("Vertical2"));
        host.Step(); // 1.0 s
        Assert.Equal(-0.25f, Input.GetAxis("Vertical2"));
        Assert.Equal(1f, Input.GetAxis("Horizontal"));
        // Just the axis named by the event goes back to zero; "Vertical2" holds its value, and
        // "Vertical" was never touched.
        host.RunFrames(30); // 1.5 s
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
        Assert.Equal(-0.25f, Input.GetAxis("Vertical2"));
        Assert.Equal(0f, Input.GetAxis("Vertical"));
        Assert.True(Input.Script!.Finished);
    }

    [Fact]
    public void ScriptTimes_CountFromWhenTheScriptIsSet()
    {
        var host = new HeadlessHost(EngineLoop.Boot("Menu"));
        // One second passes first. Measured from the boot, the event at 0.5 s would be overdue and
        // fire at once; measured from the script it fires 30 frames later.
        host.RunFrames(60);
        Input.Script = ScriptedInput.Parse("""{"events":[{"t":0.5,"axis":"Vertical","value":1}]}""", "late");
        host.RunFrames(29);
        Assert.Equal(0f, Input.GetAxis("Vertical"));
        host.Step();
        Assert.Equal(1f, Input.GetAxis("Vertical"));
    }

    [Fact]
    public void Click_ByVisibleText_ByObjectName_AndWaitingForAButtonToAppear()
    {
        // The log is shared, and the check for the missed click below must find a line of this
        // test.
        Log.Clear();
        var host = new HeadlessHost(EngineLoop.Boot("Menu"));
        Input.Script = ScriptedInput.Parse("""
            {"events":[
              {"t":0.2,"click":"Start"},
              {"t":0.4,"click":"BtnPlay"},
              {"t":0.6,"click":"options"},
              {"t":0.8,"click":"Credits","timeout":0.5}
            ]}
            """, "clicks");
        // The scene also holds a plain object called "Start"; the click has to pass it over and
        // reach the button that shows this text.
        host.RunFrames(12); // 0.2 s
        Assert.Equal(new[] { "BtnPlay" }, clicked);
        host.RunFrames(12);
        Assert.Equal(new[] { "BtnPlay", "BtnPlay" }, clicked);
        // "Options" is off until 1.5 s: the click waits for it (case-insensitive text match).
        host.RunFrames(60); // 1.4 s
        // Still two clicks, since "Options" stays off until 1.5 s. That is 0.9 s after its event,
        // so the default timeout must be longer than this.
        Assert.Equal(2, clicked.Count);
        host.RunFrames(8); // 1.53 s
        Assert.Equal(new[] { "BtnPlay", "BtnPlay", "BtnOptions" }, clicked);
        // Counts clicks that reached a button. "Credits" was due at 0.8 s and gave up after 0.5 s,
        // while "Options" was still waiting, so waiting clicks do not hold each other up.
        Assert.Equal(3, Input.Script!.Clicks);
        // "Credits" never appears: given up after its timeout, logged.
        Assert.True(Log.Contains("clicks: event 3: no active button named or showing \"Credits\""));
        Assert.Equal(1, Input.Script.MissedClicks);
        Assert.True(Input.Script.Finished);
    }

    [Fact]
    public void NotInteractableButton_IsNotClicked()
    {
        var host = new HeadlessHost(EngineLoop.Boot("Menu"));
        // A button that is found but not interactable is treated like a missing one: the click
        // waits for it and is given up after 0.2 s. Twenty frames are 0.33 s, enough to see that.
        GameObject.Find("BtnPlay")!.GetComponent<Button>()!.Interactable = false;
        Input.Script = ScriptedInput.Parse("""{"events":[{"t":0,"click":"Start","timeout":0.2}]}""", "x");
        host.RunFrames(20);
        Assert.Empty(clicked);
        Assert.Equal(1, Input.Script.MissedClicks);
    }

    [Fact]
    public void PointerEvents_DriveTheJoystick_AndBackPresses()
    {
        var host = new HeadlessHost(EngineLoop.Boot("Menu"));
        Input.Joystick.Side = JoystickSide.Left;
        Input.Script = ScriptedInput.Parse("""
            {"events":[
              {"t":0.1,"pointer":"down","x":300,"y":300},
              {"t":0.2,"pointer":"move","x":300,"y":410},
              {"t":0.3,"pointer":"up"},
              {"t":0.4,"back":true}
            ]}
            """, "touch");
        // The press is due at 0.1 s, the sixth frame. The joystick appears where the finger lands,
        // so its centre equals the press position.
        host.RunFrames(6);
        Assert.True(Input.Joystick.Visible);
        Assert.Equal(new Vector2(300, 300), Input.Joystick.Centre);
        // Moving 110 units up from the centre gives the full deflection of 1.
        host.RunFrames(6);
        Assert.Equal(1f, Input.GetAxis("Vertical"), 4);
        // Lifting the finger hides the stick and lets the axis drop to zero at once.
        host.RunFrames(6);
        Assert.False(Input.Joystick.Visible);
        Assert.Equal(0f, Input.GetAxis("Vertical"));
        // Frame 23 is 0.383 s, just before the back event at 0.4 s. The press then lasts exactly
        // one frame, so a reader that polls every frame sees it once.
        host.RunFrames(5);
        Assert.False(Input.BackPressed);
        host.Step();
        Assert.True(Input.BackPressed);
        host.Step();
        Assert.False(Input.BackPressed);
    }

    [Fact]
    public void ScriptPointer_WinsOverTheDevice()
    {
        var host = new HeadlessHost(EngineLoop.Boot("Menu"));
        var device = new FakeInputDevice();
        // The device holds its own press throughout, so both sources compete for the pointer.
        device.Press(900, 100);
        // Static, so it is cleared in the finally block even when a check fails; otherwise later
        // tests would see this held press.
        Input.Device = device;
        try
        {
            Input.Script = ScriptedInput.Parse("""{"events":[{"t":0,"pointer":"down","x":10,"y":20}]}""", "p");
            host.Step();
            Assert.Equal(new Vector2(10, 20), Pointer.Position);
            // Without a script the device is read again from the next frame on, at its own
            // position.
            Input.Script = null;
            host.Step();
            Assert.Equal(new Vector2(900, 100), Pointer.Position);
        }
        finally { Input.Device = null; }
    }
}
