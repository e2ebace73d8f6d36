using System.Text;

namespace JointBrawl.Engine;

/// <summary>The four steering directions of a player.</summary>
public enum SteerAction { Up = 0, Down = 1, Left = 2, Right = 3 }

/// <summary>
/// Which keys and gamepad buttons steer the two players. Three sets of four keyboard keys
/// (up, down, left, right): player 1's, player 2's and a shared set that steers player 1 alone
/// and player 2 in a two-player match (the arrows by default, so one player may use either hand
/// and two players sit apart). Each player may also steer with four buttons of their own gamepad
/// (none by default); the left stick always steers. The defaults are WASD, IJKL and the arrows.
/// <para>
/// Saved as one line, <see cref="Format"/>: <c>1|W,S,A,D|I,K,J,L|Up,Down,Left,Right|-,-,-,-|-,-,-,-</c>:
/// the version 1, then player 1's keys, player 2's keys, the shared keys, player 1's gamepad
/// buttons and player 2's gamepad buttons, each in the order up, down, left, right, by their
/// <see cref="Key"/> and <see cref="GamepadButton"/> names ("-" for no button). <see cref="TryParse"/>
/// takes nothing else: every field present, exact names, no key used twice.
/// </para>
/// </summary>
public sealed class KeyMap
{
    public const int Player1Keys = 0, Player2Keys = 1, SharedKeys = 2, KeySetCount = 3;
    private const string Version = "1";

    private readonly Key[] keys = new Key[KeySetCount * 4];
    private readonly GamepadButton?[] buttons = new GamepadButton?[2 * 4];

    // A map being read starts with no key at all, so only the keys read so far can clash.
    private KeyMap() => Array.Fill(keys, (Key)(-1));

    /// <summary>Keys that cannot steer: Esc is the back button, Enter and Space press the focused control.</summary>
    public static bool Bindable(Key key) => key is not (Key.Escape or Key.Enter or Key.Space or Key.Backspace or Key.Tab or Key.Shift) && Enum.IsDefined(key);

    /// <summary>Buttons that cannot steer: Back, B and Start go back and pause, A presses the focused control.</summary>
    public static bool Bindable(GamepadButton button) => button is not (GamepadButton.Back or GamepadButton.B or GamepadButton.Start or GamepadButton.A) && Enum.IsDefined(button);

    public static KeyMap Default
    {
        get
        {
            var m = new KeyMap();
            Key[] d = { Key.W, Key.S, Key.A, Key.D, Key.I, Key.K, Key.J, Key.L, Key.Up, Key.Down, Key.Left, Key.Right };
            d.CopyTo(m.keys, 0);
            return m;
        }
    }

    public Key GetKey(int set, SteerAction action) => keys[set * 4 + (int)action];

    /// <summary>The gamepad button of player <paramref name="player"/> (1 or 2) for the action, or none.</summary>
    public GamepadButton? GetButton(int player, SteerAction action) => buttons[(player - 1) * 4 + (int)action];

    public KeyMap Clone()
    {
        var m = new KeyMap();
        keys.CopyTo(m.keys, 0);
        buttons.CopyTo(m.buttons, 0);
        return m;
    }

    /// <summary>
    /// Gives the action a new key. Refused (false, the map unchanged) when the key cannot steer or
    /// another action has it; <paramref name="takenBy"/> then names that action's set and direction.
    /// </summary>
    public bool TrySetKey(int set, SteerAction action, Key key, out (int set, SteerAction action)? takenBy)
    {
        takenBy = null;
        if (!Bindable(key)) return false;
        int at = set * 4 + (int)action;
        for (int i = 0; i < keys.Length; i++)
            if (i != at && keys[i] == key) { takenBy = (i / 4, (SteerAction)(i % 4)); return false; }
        keys[at] = key;
        return true;
    }

    /// <summary>
    /// Gives the action of player <paramref name="player"/> a button of their gamepad (null clears it).
    /// Refused like <see cref="TrySetKey"/> when another action of the same gamepad has the button.
    /// </summary>
    public bool TrySetButton(int player, SteerAction action, GamepadButton? button, out SteerAction? takenBy)
    {
        takenBy = null;
        int first = (player - 1) * 4, at = first + (int)action;
        if (button is { } b)
        {
            if (!Bindable(b)) return false;
            for (int i = first; i < first + 4; i++)
                if (i != at && buttons[i] == b) { takenBy = (SteerAction)(i - first); return false; }
        }
        buttons[at] = button;
        return true;
    }

    public string Format()
    {
        var sb = new StringBuilder(Version);
        for (int s = 0; s < KeySetCount; s++)
        {
            sb.Append('|');
            for (int a = 0; a < 4; a++) { if (a > 0) sb.Append(','); sb.Append(keys[s * 4 + a].ToString()); }
        }
        for (int p = 0; p < 2; p++)
        {
            sb.Append('|');
            for (int a = 0; a < 4; a++) { if (a > 0) sb.Append(','); sb.Append(buttons[p * 4 + a]?.ToString() ?? "-"); }
        }
        return sb.ToString();
    }

    /// <summary>Reads a saved line; false with the reason when it is not exactly a map <see cref="Format"/> writes.</summary>
    public static bool TryParse(string? text, out KeyMap map, out string error)
    {
        map = Default;
        error = "";
        var m = new KeyMap();
        var fields = (text ?? "").Split('|');
        if (fields.Length != 1 + KeySetCount + 2) { error = $"expected {1 + KeySetCount + 2} fields, found {fields.Length}"; return false; }
        if (fields[0] != Version) { error = $"unknown version '{fields[0]}'"; return false; }
        for (int s = 0; s < KeySetCount; s++)
        {
            var names = fields[1 + s].Split(',');
            if (names.Length != 4) { error = $"key set {s + 1} has {names.Length} keys, not 4"; return false; }
            for (int a = 0; a < 4; a++)
            {
                if (!TryName(names[a], out Key k) || !Bindable(k)) { error = $"'{names[a]}' is not a steering key"; return false; }
                if (!m.TrySetKey(s, (SteerAction)a, k, out _)) { error = $"key {k} is used twice"; return false; }
            }
        }
        for (int p = 0; p < 2; p++)
        {
            var names = fields[1 + KeySetCount + p].Split(',');
            if (names.Length != 4) { error = $"gamepad {p + 1} has {names.Length} buttons, not 4"; return false; }
            for (int a = 0; a < 4; a++)
            {
                GamepadButton? b = null;
                if (names[a] != "-")
                {
                    if (!TryName(names[a], out GamepadButton pb) || !Bindable(pb)) { error = $"'{names[a]}' is not a steering button"; return false; }
                    b = pb;
                }
                if (!m.TrySetButton(p + 1, (SteerAction)a, b, out _)) { error = $"button {b} of gamepad {p + 1} is used twice"; return false; }
            }
        }
        map = m;
        return true;
    }

    // Exact names only: Enum.TryParse would also take numbers, other casing and spaces.
    private static bool TryName<T>(string name, out T value) where T : struct, Enum
    {
        foreach (var v in Enum.GetValues<T>())
            if (v.ToString() == name) { value = v; return true; }
        value = default;
        return false;
    }
}
