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
