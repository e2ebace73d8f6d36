using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Engine.Tests;

/// <summary>The steering key map: its saved line, its refusals and the axes it gives.</summary>
public sealed class KeyMapTests : IDisposable
{
    private const string DefaultLine = "1|W,S,A,D|I,K,J,L|Up,Down,Left,Right|-,-,-,-|-,-,-,-";
    private readonly FakeInputDevice device = new();
    private readonly HeadlessHost host;

    public KeyMapTests()
    {
        SceneManager.SetSceneList(new[] { new SceneEntry("Empty", _ => { }) });
        host = new HeadlessHost(EngineLoop.Boot("Empty"));
        Input.Device = device;
    }

    public void Dispose() => Input.Device = null;

    private static Vector2 P1 => Input.GetStick(1);
    private static Vector2 P2 => Input.GetStick(2);

    [Fact]
    public void Default_IsTodaysKeys_AndAChangedMapReadsBackTheSame()
    {
        Assert.Equal(DefaultLine, KeyMap.Default.Format());
        Assert.Equal(DefaultLine, Input.Map.Format()); // a new engine run starts on the defaults

        var m = KeyMap.Default;
        Assert.True(m.TrySetKey(KeyMap.Player1Keys, SteerAction.Right, Key.T, out _));
        Assert.True(m.TrySetButton(2, SteerAction.Left, GamepadButton.DPadLeft, out _));
        string line = m.Format();
        Assert.Equal("1|W,S,A,T|I,K,J,L|Up,Down,Left,Right|-,-,-,-|-,-,DPadLeft,-", line);
        Assert.True(KeyMap.TryParse(line, out var back, out _));
        Assert.Equal(line, back.Format());
    }

    [Fact]
    public void AKeyInUse_IsRefused_NamingTheActionThatHasIt_AndTheMapStaysAsItWas()
    {
        var m = KeyMap.Default;
        Assert.False(m.TrySetKey(KeyMap.Player2Keys, SteerAction.Up, Key.W, out var taken));
        Assert.Equal((KeyMap.Player1Keys, SteerAction.Up), taken);
        Assert.False(m.TrySetKey(KeyMap.Player1Keys, SteerAction.Down, Key.Left, out taken));
        Assert.Equal((KeyMap.SharedKeys, SteerAction.Left), taken);
        Assert.False(m.TrySetKey(KeyMap.Player1Keys, SteerAction.Up, Key.Escape, out taken)); // the back button never steers
        Assert.Null(taken);
        Assert.True(m.TrySetKey(KeyMap.Player1Keys, SteerAction.Up, Key.W, out _)); // its own key again is no clash
        Assert.Equal(DefaultLine, m.Format());

        Assert.True(m.TrySetButton(1, SteerAction.Up, GamepadButton.Y, out _));
        Assert.False(m.TrySetButton(1, SteerAction.Down, GamepadButton.Y, out var takenButton));
        Assert.Equal(SteerAction.Up, takenButton);
        Assert.True(m.TrySetButton(2, SteerAction.Down, GamepadButton.Y, out _)); // another gamepad may use it
        Assert.False(m.TrySetButton(1, SteerAction.Left, GamepadButton.B, out _)); // B goes back
    }

    [Theory]
    [InlineData("")]
    [InlineData("garbage")]
    [InlineData("1|W,S,A,D|I,K,J,L|Up,Down,Left,Right|-,-,-,-")]            // a field missing
    [InlineData("1|W,S,A,D|I,K,J,L|Up,Down,Left,Right|-,-,-,-|-,-,-,-|")]   // one too many
    [InlineData("2|W,S,A,D|I,K,J,L|Up,Down,Left,Right|-,-,-,-|-,-,-,-")]    // unknown version
    [InlineData("1|W,S,A|I,K,J,L|Up,Down,Left,Right|-,-,-,-|-,-,-,-")]      // three keys
    [InlineData("1|W,W,A,D|I,K,J,L|Up,Down,Left,Right|-,-,-,-|-,-,-,-")]    // a key twice
    [InlineData("1|W,S,A,D|I,K,J,W|Up,Down,Left,Right|-,-,-,-|-,-,-,-")]    // twice across players
    [InlineData("1|w,S,A,D|I,K,J,L|Up,Down,Left,Right|-,-,-,-|-,-,-,-")]    // other casing
    [InlineData("1|0,S,A,D|I,K,J,L|Up,Down,Left,Right|-,-,-,-|-,-,-,-")]    // a number for a name
    [InlineData("1| W,S,A,D|I,K,J,L|Up,Down,Left,Right|-,-,-,-|-,-,-,-")]   // a space
    [InlineData("1|Escape,S,A,D|I,K,J,L|Up,Down,Left,Right|-,-,-,-|-,-,-,-")] // not a steering key
    [InlineData("1|W,S,A,D|I,K,J,L|Up,Down,Left,Right|A,-,-,-|-,-,-,-")]    // not a steering button
    [InlineData("1|W,S,A,D|I,K,J,L|Up,Down,Left,Right|X,X,-,-|-,-,-,-")]    // a button twice
    [InlineData("1|W,S,A,D|I,K,J,L|Up,Down,Left,Right|Z,-,-,-|-,-,-,-")]    // no such button
    public void TryParse_RefusesAnythingButAWholeMap_AndGivesTheDefaults(string line)
    {
        Assert.False(KeyMap.TryParse(line, out var map, out string error));
        Assert.NotEqual("", error);
        Assert.Equal(DefaultLine, map.Format());
    }

    public static TheoryData<string, bool, float, float, float, float> RemappedCases => new()
    {
        // keys held, two players?, expected P1 x, y, P2 x, y
        { "T", false, 1, 0, 0, 0 },        // T is player 1's right now
        { "D", false, 0, 0, 0, 0 },        // and D steers no one
        { "F", false, 0, 0, 0, 1 },        // F is player 2's up
        { "I", false, 0, 0, 0, 0 },
        { "Q", false, -1, 0, 0, 0 },       // the shared left: player 1 alone ...
        { "Q", true, 0, 0, -1, 0 },        // ... player 2 in a two-player match
        { "Left", false, 0, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(RemappedCases))]
    public void ARemappedKey_SteersWhereTheMapSays(string keys, bool twoPlayers, float x1, float y1, float x2, float y2)
    {
        var m = KeyMap.Default;
        Assert.True(m.TrySetKey(KeyMap.Player1Keys, SteerAction.Right, Key.T, out _));
        Assert.True(m.TrySetKey(KeyMap.Player2Keys, SteerAction.Up, Key.F, out _));
        Assert.True(m.TrySetKey(KeyMap.SharedKeys, SteerAction.Left, Key.Q, out _));
        Input.Map = m;
        Input.TwoPlayers = twoPlayers;
        foreach (var k in keys.Split(',')) device.Keys.Add(Enum.Parse<Key>(k));
        host.Step();
        Assert.Equal(new Vector2(x1, y1), P1);
        Assert.Equal(new Vector2(x2, y2), P2);
    }

    [Fact]
    public void GamepadButtons_SteerTheirOwnPlayerOnly_BesideTheStick()
    {
        var m = KeyMap.Default;
        Assert.True(m.TrySetButton(2, SteerAction.Left, GamepadButton.DPadLeft, out _));
        Input.Map = m;
        device.Connected[0] = device.Connected[1] = true;

        device.Buttons.Add((0, GamepadButton.DPadLeft)); // gamepad 1 has no steering buttons
        host.Step();
        Assert.Equal((Vector2.Zero, Vector2.Zero), (P1, P2));

        device.Buttons.Add((1, GamepadButton.DPadLeft));
        device.Sticks[1] = new Vector2(0, 1);
        host.Step();
        Assert.Equal(Vector2.Zero, P1);
        Assert.Equal(new Vector2(-1, 1), P2);

        device.Connected[1] = false; // a pad that went away steers no more
        host.Step();
        Assert.Equal(Vector2.Zero, P2);
    }
}
