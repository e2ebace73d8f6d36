using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The saved steering keys of both players: one line under "KEYMAP" in the format of
/// <see cref="KeyMap.Format"/>. Absent means the usual keys; a line that does not read back
/// exactly (a hand-edited or damaged save) also gives the usual keys, with one log line, so a bad
/// value never leaves a player without controls.
/// </summary>
public static class ControlsSettings
{
    public const string KEYMAP = "KEYMAP";


    /// <summary>The saved map, or the defaults when none is saved or it does not read.</summary>
    public static KeyMap Load()
    {
        if (!Store.HasKey(KEYMAP)) return KeyMap.Default;
        string text = Store.GetString(KEYMAP);
        if (KeyMap.TryParse(text, out var map, out string error)) return map;
        // Once per damaged value and save: the settings are applied at every scene start.
        var game = GameSession.Current;
        if (text != game.LastRefusedBinding || !ReferenceEquals(Store.Current, game.LastRefusedBindingIn))
        {
            game.LastRefusedBinding = text;
            game.LastRefusedBindingIn = Store.Current;
            Log.Warning($"Saved key map \"{KEYMAP}\" is damaged ({error}); the default keys are used.");
        }
        return KeyMap.Default;
    }

    public static void Save(KeyMap map)
    {
        Store.SetString(KEYMAP, map.Format());
        Store.Save();
        Input.Map = map.Clone();
    }

    /// <summary>Hands the saved map to the input axes.</summary>
    public static void Apply() => Input.Map = Load();

    /// <summary>A key set's name as the controls panel shows it ("PLAYER 1").</summary>
    public static string SetName(int set) => set switch
    {
        KeyMap.Player1Keys => "PLAYER 1",
        KeyMap.Player2Keys => "PLAYER 2",
        _ => "SHARED",
    };

    public static string ActionName(SteerAction a) => a.ToString().ToUpperInvariant();

    public static string KeyName(Key k) => k.ToString().ToUpperInvariant();

    public static string ButtonName(GamepadButton? b) => b switch
    {
        null => "-",
        GamepadButton.DPadUp => "D-PAD UP",
        GamepadButton.DPadDown => "D-PAD DOWN",
        GamepadButton.DPadLeft => "D-PAD LEFT",
        GamepadButton.DPadRight => "D-PAD RIGHT",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        { } other => other.ToString().ToUpperInvariant(),
    };
}

/// <summary>
/// The controls panel of the settings: every steering action of both players with its key and
/// gamepad button. Choosing one waits for the next key (or button of that player's gamepad);
/// Esc or the gamepad's Back cancels, Backspace clears a gamepad button. A key another action
/// already has is refused, and the message says which action has it.
/// </summary>
public sealed class ControlsPanel : Behaviour
{
    /// <summary>Columns: the three key sets, then the gamepads of player 1 and 2.</summary>
    public const int Columns = KeyMap.KeySetCount + 2;

    public GameObject? panel;
    public Label? txtMessage;
    /// <summary>The choice buttons' labels, by column * 4 + action.</summary>
    public Label?[] txtBindings = new Label?[Columns * 4];

    private static readonly ImmutableArray<Key> AllKeys = [.. Enum.GetValues<Key>()];
    private static readonly ImmutableArray<GamepadButton> AllButtons = [.. Enum.GetValues<GamepadButton>()];

    private KeyMap map = KeyMap.Default;
    private int waitColumn = -1;
    private SteerAction waitAction;
    private int waitFrom;

    /// <summary>Which action is waiting for a key, if any (column, action).</summary>
    public (int column, SteerAction action)? Waiting => waitColumn >= 0 ? (waitColumn, waitAction) : null;

    public string Message => txtMessage?.Text ?? "";

    public void Open()
    {
        map = ControlsSettings.Load();
        Say("");
        Refresh();
        if (panel != null) panel.SetActive(true);
    }

    public void Close()
    {
        StopWaiting();
        if (panel != null) panel.SetActive(false);
    }

    public void Defaults()
    {
        StopWaiting();
        map = KeyMap.Default;
        ControlsSettings.Save(map);
        Refresh();
        Say("Default controls restored.");
    }

    /// <summary>Starts waiting for the key or button of one action.</summary>
    public void Choose(int column, SteerAction action)
    {
        waitColumn = column;
        waitAction = action;
        // The press that chose the action (Enter, Space, A) is no answer: answers start next frame.
        waitFrom = Time.FrameCount + 1;
        UiNavigation.Paused = true;
        Refresh();
        Say(column < KeyMap.KeySetCount
            ? $"Press a key for {ActionTitle(column, action)}. Esc cancels."
            : $"Press a button on gamepad {column - KeyMap.KeySetCount + 1} for {ActionTitle(column, action)}. Backspace clears, Esc cancels.");
    }

    protected override void OnDisable() => StopWaiting();

    protected override void Update()
    {
        if (waitColumn < 0 || Time.FrameCount < waitFrom) return;
        if (Input.BackPressed)
        {
            StopWaiting();
            Refresh();
            Say("Cancelled.");
            return;
        }
        if (waitColumn < KeyMap.KeySetCount) TakeKey();
        else TakeButton(waitColumn - KeyMap.KeySetCount + 1);
    }

    private void TakeKey()
    {
        foreach (var k in AllKeys)
        {
            if (!Input.GetKeyDown(k)) continue;
            if (!KeyMap.Bindable(k))
            {
                Say($"{ControlsSettings.KeyName(k)} cannot steer: it works the menus. Press another key.");
                return;
            }
            Answer(map.TrySetKey(waitColumn, waitAction, k, out var taken), ControlsSettings.KeyName(k),
                taken is { } t ? ActionTitle(t.set, t.action) : null);
            return;
        }
    }

    private void TakeButton(int player)
    {
        if (Input.GetKeyDown(Key.Backspace))
        {
            map.TrySetButton(player, waitAction, null, out _);
            Answer(true, "-", null);
            return;
        }
        foreach (var b in AllButtons)
        {
            if (!Input.GetGamepadButtonDown(player - 1, b)) continue;
            if (!KeyMap.Bindable(b))
            {
                Say($"{ControlsSettings.ButtonName(b)} cannot steer: it works the menus. Press another button.");
                return;
            }
            Answer(map.TrySetButton(player, waitAction, b, out var taken), ControlsSettings.ButtonName(b),
                taken is { } t ? ActionTitle(KeyMap.KeySetCount + player - 1, t) : null);
            return;
        }
    }

    private void Answer(bool accepted, string what, string? takenBy)
    {
        string name = ActionTitle(waitColumn, waitAction);
        StopWaiting();
        if (accepted)
        {
            ControlsSettings.Save(map);
            Say($"{name}: {what}");
        }
        else Say($"{what} is already used by {takenBy}.");
        Refresh();
    }

    private void StopWaiting()
    {
        if (waitColumn >= 0) UiNavigation.Paused = false;
        waitColumn = -1;
    }

    private static string ActionTitle(int column, SteerAction action) =>
        (column < KeyMap.KeySetCount ? ControlsSettings.SetName(column) : $"PLAYER {column - KeyMap.KeySetCount + 1} GAMEPAD")
        + " " + ControlsSettings.ActionName(action);

    private void Refresh()
    {
        for (int c = 0; c < Columns; c++)
            for (int a = 0; a < 4; a++)
            {
                var label = txtBindings[c * 4 + a];
                if (label == null) continue;
                var action = (SteerAction)a;
                label.Text = waitColumn == c && waitAction == action ? "..."
                    : c < KeyMap.KeySetCount ? ControlsSettings.KeyName(map.GetKey(c, action))
                    : ControlsSettings.ButtonName(map.GetButton(c - KeyMap.KeySetCount + 1, action));
            }
    }

    private void Say(string text)
    {
        if (txtMessage != null) txtMessage.Text = text;
    }
}

public static partial class MenuScene
{
    private static readonly ImmutableArray<string> ControlsColumnTitles = [ "PLAYER 1", "PLAYER 2", "SHARED", "PAD 1", "PAD 2" ];

    /// <summary>The "CONTROLS" row of the settings list and the panel it opens over the settings.</summary>
    private static void ControlsRow(Transform content, Transform settingsPanel, float y)
    {
        var row = Row(content, "rowCONTROLS", y);
        UiKit.Text("txtLabel", row.Transform, "CONTROLS", 30, Left, new Vector2(150, 0), new Vector2(280, 50), UiKit.Ink, TextAlign.Left);
        var cp = row.AddComponent<ControlsPanel>();
        UiKit.MakeButton("btnCONTROLS", row.Transform, "CHANGE", new Vector2(1f, 0.5f), new Vector2(-110, 0), new Vector2(190, 60), UiKit.Accent, cp.Open, fontSize: 28);

        // On the menu's overlay canvas: a dialog over the whole menu, its cover over the top
        // counters and the settings' BACK too (under the settings panel they were drawn over it).
        var host = settingsPanel.Parent?.Parent?.Find("MenuOverlay") ?? settingsPanel;
        var go = UiKit.Node("GUIControls", host, Canvas.ReferenceSize, Centre, Vector2.Zero, active: false);
        go.AddComponent<UiBack>().OnBack = cp.Close;
        go.GetComponent<UiBack>()!.Priority = 1;
        var t = go.Transform;
        UiKit.Backdrop(t);
        var card = Card(t, "Card", new Vector2(1120, 600), Vector2.Zero);
        var c = card.Transform;
        UiKit.Text("txtTitle", c, "CONTROLS", 40, Top, new Vector2(0, -40), new Vector2(560, 54), UiKit.Ink);
        UiKit.Text("txtHint", c, "SHARED keys steer player 1, and player 2 in a two-player match. The left stick always steers.", 20, Top, new Vector2(0, -82), new Vector2(1060, 30), UiKit.Ink.WithAlpha(0.65f));
        const float colW = 180f, rowH = 70f, firstX = -350f, headY = -130f;
        for (int col = 0; col < ControlsPanel.Columns; col++)
            UiKit.Text("txtColumn" + col, c, ControlsColumnTitles[col], 24, Top, new Vector2(firstX + 60 + col * colW, headY), new Vector2(170, 34), UiKit.AccentDark);
        for (int a = 0; a < 4; a++)
        {
            var action = (SteerAction)a;
            float rowY = headY - 50 - a * rowH;
            UiKit.Text("txtAction" + a, c, ControlsSettings.ActionName(action), 26, Top, new Vector2(firstX - 110, rowY - 6), new Vector2(150, 40), UiKit.Ink, TextAlign.Left);
            for (int col = 0; col < ControlsPanel.Columns; col++)
            {
                int column = col;
                var b = UiKit.MakeButton($"btnBind_{col}_{action.ToString().ToUpperInvariant()}", c, "", Top, new Vector2(firstX + 60 + col * colW, rowY), new Vector2(166, 56),
                    col < KeyMap.KeySetCount ? UiKit.Accent : Slate, () => cp.Choose(column, action), fontSize: 22);
                cp.txtBindings[col * 4 + a] = b.GameObject.GetComponentInChildren<Label>(includeInactive: true);
            }
        }
        cp.txtMessage = UiKit.Text("txtMessage", c, "", 24, Bottom, new Vector2(0, 120), new Vector2(1060, 36), UiKit.Bad);
        UiKit.MakeButton("btnControlsDefaults", c, "DEFAULTS", Bottom, new Vector2(-130, 55), new Vector2(220, 66), Slate, cp.Defaults, fontSize: 28);
        UiKit.MakeButton("btnControlsDone", c, "DONE", Bottom, new Vector2(130, 55), new Vector2(220, 66), UiKit.Accent, cp.Close, fontSize: 28);
        cp.panel = go;
    }
}
