/*
 * Drives the key-binding panel of the settings in a headless menu and checks what it shows, what
 * it saves and which axes the keys then move. Two tests start from OpenControls, which boots the
 * menu, installs a fake input device and opens the panel; the damaged-save test boots by itself,
 * because its saved text must exist before the game reads it. Input goes through the fake device's
 * sets and is noticed when a frame runs, so a change to a set is followed by RunFrames. The saved
 * line under ControlsSettings.KEYMAP is the evidence that a binding was accepted or refused.
 */
using System.Numerics;
using JointBrawl.Engine;
using JointBrawl.Game;

namespace JointBrawl.Game.Tests;

/// <summary>The controls panel of the settings, driven with keys and gamepad buttons as a player would.</summary>
public class ControlsSettingsTests
{
    /// <summary>
    /// Whatever a test puts in the sets counts as held until the test takes it out again; Poll
    /// changes nothing, so a press lasts exactly as many frames as the test runs.
    /// </summary>
    private sealed class KeysAndPads : IInputDevice
    {
        public readonly HashSet<Key> Down = new();
        public readonly HashSet<(int, GamepadButton)> Buttons = new();
        public void Poll() { }
        public bool IsKeyDown(Key key) => Down.Contains(key);
        /// <summary>
        /// Both pads count as connected, because the tests bind buttons for player 1 on pad 0 and
        /// for player 2 on pad 1.
        /// </summary>
        public bool IsGamepadConnected(int pad) => pad is 0 or 1;
        public Vector2 GetGamepadStick(int pad) => Vector2.Zero;
        public bool IsGamepadButtonDown(int pad, GamepadButton button) => Buttons.Contains((pad, button));
        /// <summary>
        /// The pointer rests at the origin and is never down, so buttons are pressed through
        /// w.Click and not by this device.
        /// </summary>
        public bool TryGetPointer(out Vector2 canvasPosition, out bool down) { canvasPosition = Vector2.Zero; down = false; return true; }
    }

    private static readonly string DefaultLine = KeyMap.Default.Format();

    /// <summary>
    /// Returns the open panel with the world and the device behind it. The caller owns the world
    /// and must dispose it, which the tests do with "using var _ = w".
    /// </summary>
    private static (MenuWorld w, KeysAndPads dev, ControlsPanel panel) OpenControls()
    {
        var w = MenuWorld.Boot(() => FirstRun.WriteDefaultsIfFirstRun());
        var dev = new KeysAndPads();
        Input.Device = dev;
        // The daily reward greets a first start; Esc puts it away as a player would.
        var daily = GameObject.Find("WinDaily");
        if (MenuWorld.Shown(daily)) Tap(w, dev, Key.Escape);
        Assert.False(MenuWorld.Shown(daily));
        w.Click("SETTINGS");
        w.Click("btnCONTROLS");
        var panel = GameObject.Find("rowCONTROLS")!.GetComponent<ControlsPanel>()!;
        Assert.True(MenuWorld.Shown(panel.panel));
        return (w, dev, panel);
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another. The release frame makes the next
    /// Tap a new press: the cancel test taps Esc twice, first to end the wait and then to close the
    /// panel.
    /// </summary>
    private static void Tap(MenuWorld w, KeysAndPads dev, Key key)
    {
        dev.Down.Add(key); w.Host.RunFrames(1);
        dev.Down.Remove(key); w.Host.RunFrames(1);
    }

    private static string Shown(string button) => UiQuery.FindButton(button)!.GetComponentInChildren<Label>()!.Text;

    [Fact]
    public void ARemappedKey_IsSaved_AndANewStartOfTheGameSteersWithIt()
    {
        var (w, dev, panel) = OpenControls();
        using var _ = w;
        Assert.Equal("D", Shown("btnBind_0_RIGHT"));
        w.Click("btnBind_0_RIGHT");
        // The button name carries the row and the action: btnBind_0_RIGHT waits for row 0, Right.
        Assert.Equal((0, SteerAction.Right), panel.Waiting);
        Assert.Equal("...", Shown("btnBind_0_RIGHT"));
        Tap(w, dev, Key.T);
        Assert.Null(panel.Waiting);
        Assert.Equal("PLAYER 1 RIGHT: T", panel.Message);
        Assert.Equal("T", Shown("btnBind_0_RIGHT"));
        Assert.False(UiNavigation.Paused);
        // The groups after the leading 1 follow the row numbers in the button names, each in the
        // order up, down, left, right, with "-" for unbound. Row 0's fourth entry went from D to T
        // and the rest kept the defaults.
        Assert.Equal("1|W,S,A,T|I,K,J,L|Up,Down,Left,Right|-,-,-,-|-,-,-,-", Store.GetString(ControlsSettings.KEYMAP));

        // A gamepad button for player 2, on player 2's gamepad.
        w.Click("btnBind_4_UP");
        // The pad number in the pair matters: row 4 belongs to player 2 and takes its button from
        // pad 1, as row 3 takes player 1's from pad 0.
        dev.Buttons.Add((1, GamepadButton.Y)); w.Host.RunFrames(1);
        dev.Buttons.Clear(); w.Host.RunFrames(1);
        Assert.Equal("PLAYER 2 GAMEPAD UP: Y", panel.Message);

        // The program ends and starts again on the same save.
        Store.Current.Flush();
        Input.Device = null;
        GameBoot.Initialize(w.Dir.Path, 1);
        // The new host replaces the old one in w, so the frames below run the restarted engine,
        // whose key map can only have come from the flushed save.
        w.Host = new HeadlessHost(GameBoot.StartEngine("Start"));
        Input.Device = dev;
        w.Host.RunFrames(3);
        dev.Down.Add(Key.T);
        w.Host.RunFrames(1);
        Assert.Equal(1f, Input.GetAxis(Input.Horizontal));
        dev.Down.Clear();
        dev.Down.Add(Key.D); // the old key steers no more
        w.Host.RunFrames(1);
        Assert.Equal(0f, Input.GetAxis(Input.Horizontal));
        dev.Down.Clear();
        dev.Buttons.Add((1, GamepadButton.Y));
        w.Host.RunFrames(1);
        // The gamepad binding made after the key survived the restart too: Y on pad 1 pushes
        // player 2's vertical axis to 1.
        Assert.Equal(1f, Input.GetAxis(Input.Vertical2));
    }

    [Fact]
    public void AKeyUsedTwice_IsRefusedWithTheActionThatHasIt_AndEscCancels()
    {
        var (w, dev, panel) = OpenControls();
        using var _ = w;
        w.Click("btnBind_1_UP");
        Tap(w, dev, Key.W);
        Assert.Equal("W is already used by PLAYER 1 UP.", panel.Message);
        Assert.Equal("I", Shown("btnBind_1_UP"));
        Assert.Null(panel.Waiting);
        Assert.False(Store.HasKey(ControlsSettings.KEYMAP));

        w.Click("btnBind_0_DOWN");
        Tap(w, dev, Key.Left);
        Assert.Equal("LEFT is already used by SHARED LEFT.", panel.Message);

        // The same button twice on one gamepad.
        w.Click("btnBind_3_UP");
        dev.Buttons.Add((0, GamepadButton.DPadUp)); w.Host.RunFrames(1);
        dev.Buttons.Clear(); w.Host.RunFrames(1);
        w.Click("btnBind_3_DOWN");
        dev.Buttons.Add((0, GamepadButton.DPadUp)); w.Host.RunFrames(1);
        dev.Buttons.Clear(); w.Host.RunFrames(1);
        Assert.Equal("D-PAD UP is already used by PLAYER 1 GAMEPAD UP.", panel.Message);
        Assert.Equal("-", Shown("btnBind_3_DOWN"));

        // Esc while waiting cancels the wait only: the panel stays open, the key stays.
        w.Click("btnBind_2_UP");
        Tap(w, dev, Key.Escape);
        Assert.Equal("Cancelled.", panel.Message);
        Assert.True(MenuWorld.Shown(panel.panel));
        Assert.Equal("UP", Shown("btnBind_2_UP"));
        Assert.False(UiNavigation.Paused);
        // ... and Esc again closes the panel.
        Tap(w, dev, Key.Escape);
        Assert.False(MenuWorld.Shown(panel.panel));
        // The one accepted change, DPadUp in row 3, is the only difference from the defaults; the
        // refusals and the cancelled wait left no trace.
        Assert.Equal("1|W,S,A,D|I,K,J,L|Up,Down,Left,Right|DPadUp,-,-,-|-,-,-,-", Store.GetString(ControlsSettings.KEYMAP));
    }

    /// <summary>
    /// The second row has the right shape but uses W twice, so a map that parses can still be
    /// rejected; the third does not parse.
    /// </summary>
    [Theory]
    [InlineData(null)]                                        // never saved: today's keys
    [InlineData("1|W,W,A,D|I,K,J,L|Up,Down,Left,Right|-,-,-,-|-,-,-,-")]
    [InlineData("not a key map")]
    public void WithNoOrADamagedKeymap_TheGameStartsOnTodaysKeys(string? saved)
    {
        // Taken before the boot, so that messages left by earlier tests are skipped and only this
        // start is judged.
        int before = Log.Recent.Count;
        using var w = MenuWorld.Boot(() =>
        {
            FirstRun.WriteDefaultsIfFirstRun();
            if (saved is not null) Store.SetString(ControlsSettings.KEYMAP, saved);
        });
        Assert.Equal(DefaultLine, Input.Map.Format());
        bool logged = Log.Recent.Skip(before).Any(l => l.Text.Contains("KEYMAP") && l.Text.Contains("damaged"));
        Assert.Equal(saved is not null, logged);

        var dev = new KeysAndPads();
        Input.Device = dev;
        // One or two keys from each keyboard row: W from player 1, the left arrow from the shared
        // row, which also moves player 1's axis, and L and K from player 2.
        foreach (var (key, axis, value) in new[] { (Key.W, Input.Vertical, 1f), (Key.Left, Input.Horizontal, -1f), (Key.L, Input.Horizontal2, 1f), (Key.K, Input.Vertical2, -1f) })
        {
            dev.Down.Clear();
            dev.Down.Add(key);
            w.Host.RunFrames(1);
            Assert.Equal(value, Input.GetAxis(axis));
        }
    }
}
