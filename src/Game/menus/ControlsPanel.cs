using JointBrawl.Engine;

namespace JointBrawl.Game;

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
