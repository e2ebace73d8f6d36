using System.Numerics;
using System.Runtime.InteropServices;
using JointBrawl.Engine;

namespace JointBrawl.Desktop.Tests;

/// <summary>
/// The window's input events as SDL delivers them, pushed into SDL's own queue (no window is
/// needed for SDL's event and controller parts): presses that come and go between two frames
/// are kept, the pointer's moves while the button is held are followed, a controller's button
/// lands on MonoGame's pad number.
/// </summary>
public sealed class WindowInputEventsTests : IDisposable
{
    private const uint InitEvents = 0x4000, InitJoystick = 0x200, InitGameController = 0x2000;
    private const uint KeyDown = 0x300, KeyUp = 0x301, MouseMotion = 0x400, MouseDown = 0x401, MouseUp = 0x402, ControllerButtonDown = 0x651;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int InitFn(uint flags);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate void QuitFn();
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int PushFn(IntPtr ev);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int AttachFn(int type, int axes, int buttons, int hats);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int IntFn(int value);

    private readonly IntPtr lib;
    private readonly PushFn push;
    private readonly IntPtr ev = Marshal.AllocHGlobal(64);
    private readonly bool[] keys = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] padButtons = new bool[2 * Enum.GetValues<GamepadButton>().Length];

    public WindowInputEventsTests()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libSDL2-2.0.so.0");
        lib = NativeLibrary.Load(File.Exists(path) ? path : "libSDL2-2.0.so.0");
        Fn<InitFn>("SDL_Init")(InitEvents | InitJoystick | InitGameController);
        push = Fn<PushFn>("SDL_PushEvent");
    }

    public void Dispose()
    {
        Fn<QuitFn>("SDL_Quit")();
        Marshal.FreeHGlobal(ev);
    }

    private T Fn<T>(string name) where T : Delegate => Marshal.GetDelegateForFunctionPointer<T>(NativeLibrary.GetExport(lib, name));

    private void Push(uint type, Action<IntPtr> fill)
    {
        for (int i = 0; i < 64; i += 4) Marshal.WriteInt32(ev, i, 0);
        Marshal.WriteInt32(ev, 0, (int)type);
        fill(ev);
        Assert.Equal(1, push(ev));
    }

    private void Mouse(uint type, int x, int y) => Push(type, e =>
    {
        if (type != MouseMotion) Marshal.WriteByte(e, 16, 1); // the left button
        Marshal.WriteInt32(e, 20, x);
        Marshal.WriteInt32(e, 24, y);
    });

    private void KeyEvent(uint type, int sym, bool repeat = false) => Push(type, e =>
    {
        Marshal.WriteByte(e, 13, (byte)(repeat ? 1 : 0));
        Marshal.WriteInt32(e, 20, sym);
    });

    private (Vector2? pointer, (Vector2 down, Vector2 up)? tap) Take(SdlInputEvents events)
    {
        events.Take(keys, padButtons, out var pointer, out var tap);
        return (pointer, tap);
    }

    [Fact]
    public void PointerPressAndRelease_BetweenTwoFrames_IsATap_AndADragIsFollowed()
    {
        var events = SdlInputEvents.TryInstall();
        Assert.NotNull(events);

        Mouse(MouseDown, 640, 535);
        Mouse(MouseUp, 642, 536);
        var (pointer, tap) = Take(events);
        Assert.Equal((new Vector2(640, 535), new Vector2(642, 536)), tap);
        Assert.Equal(new Vector2(642, 536), pointer);
        Assert.Null(Take(events).tap); // handed over once

        // A drag: pressed in one frame, a jump and a small move while held, released later.
        Mouse(MouseDown, 100, 100);
        Assert.Null(Take(events).tap);
        Mouse(MouseMotion, 600, 400);
        Assert.Equal(new Vector2(600, 400), Take(events).pointer);
        Mouse(MouseMotion, 610, 405);
        Assert.Equal(new Vector2(610, 405), Take(events).pointer);
        Mouse(MouseUp, 610, 405);
        Assert.Null(Take(events).tap); // a slow press: the polled state saw it held
    }

    [Fact]
    public void KeyTap_IsKept_AndTheKeyboardsRepeatIsNoNewPress()
    {
        var events = SdlInputEvents.TryInstall()!;
        KeyEvent(KeyDown, 27);
        KeyEvent(KeyUp, 27);
        KeyEvent(KeyDown, 'd');
        Take(events);
        Assert.True(keys[(int)Key.Escape]);
        Assert.True(keys[(int)Key.D]);
        Assert.False(keys[(int)Key.W]);
        Take(events);
        Assert.False(keys[(int)Key.Escape]);
        KeyEvent(KeyDown, 'd', repeat: true);
        Take(events);
        Assert.False(keys[(int)Key.D]);
    }

    [Fact]
    public void WindowKeys_EveryPressCounts_TapsShorterThanAFrameToo()
    {
        var events = SdlInputEvents.TryInstall()!;
        // Three quick F11 taps and one F12 tap inside one frame, with a held F12 repeating.
        for (int i = 0; i < 3; i++) { KeyEvent(KeyDown, SdlInputEvents.F11); KeyEvent(KeyUp, SdlInputEvents.F11); }
        KeyEvent(KeyDown, SdlInputEvents.F12);
        KeyEvent(KeyDown, SdlInputEvents.F12, repeat: true);
        Assert.Equal((3, 1), events.TakeWindowKeys());
        Assert.Equal((0, 0), events.TakeWindowKeys()); // handed over once
        Take(events);
        Assert.DoesNotContain(true, keys); // no game key from them
    }

    [Fact]
    public void ControllerButton_LandsOnTheControllersPadNumber()
    {
        // A virtual controller stands in for a plugged-in one; it is pad 0, as MonoGame numbers it.
        int device = Fn<AttachFn>("SDL_JoystickAttachVirtual")(1 /* game controller */, 6, 15, 0);
        Assert.True(device >= 0, "SDL could not make a virtual controller");
        int instance = Fn<IntFn>("SDL_JoystickGetDeviceInstanceID")(device);
        var events = SdlInputEvents.TryInstall()!;
        Push(ControllerButtonDown, e => { Marshal.WriteInt32(e, 8, instance); Marshal.WriteByte(e, 12, 6); }); // START
        Push(ControllerButtonDown, e => { Marshal.WriteInt32(e, 8, instance + 1000); Marshal.WriteByte(e, 12, 0); }); // no such controller
        Take(events);
        Assert.True(padButtons[(int)GamepadButton.Start]);
        Assert.Equal(1, padButtons.Count(b => b));
        Take(events);
        Assert.DoesNotContain(true, padButtons);
    }

    [Fact]
    public void KeysAndButtonsForSteering_Arrive_AsTheKeysTheyAre()
    {
        // The letters and buttons a player may choose in the controls panel, beside the usual ones.
        var events = SdlInputEvents.TryInstall()!;
        foreach (int sym in new[] { (int)'t', 'q', 'z', 'b', 8 }) KeyEvent(KeyDown, sym);
        Take(events);
        Key[] expected = { Key.T, Key.Q, Key.Z, Key.B, Key.Backspace };
        for (int k = 0; k < keys.Length; k++) Assert.Equal(expected.Contains((Key)k), keys[k]);

        int device = Fn<AttachFn>("SDL_JoystickAttachVirtual")(1 /* game controller */, 6, 15, 0);
        Assert.True(device >= 0, "SDL could not make a virtual controller");
        int instance = Fn<IntFn>("SDL_JoystickGetDeviceInstanceID")(device);
        events = SdlInputEvents.TryInstall()!;
        foreach (byte b in new byte[] { 2, 3, 9, 10 }) Push(ControllerButtonDown, e => { Marshal.WriteInt32(e, 8, instance); Marshal.WriteByte(e, 12, b); });
        Take(events);
        GamepadButton[] pressed = { GamepadButton.X, GamepadButton.Y, GamepadButton.LeftShoulder, GamepadButton.RightShoulder };
        for (int i = 0; i < padButtons.Length; i++) Assert.Equal(pressed.Any(p => (int)p == i), padButtons[i]);
    }
}
