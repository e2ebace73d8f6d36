using System.Numerics;
using System.Runtime.InteropServices;
using JointBrawl.Engine;

namespace JointBrawl.Desktop;

/// <summary>
/// Hears the window's input events as SDL (under MonoGame's DesktopGL window) queues them, so
/// that nothing a player does between two frames is lost. MonoGame only gives polled states:
/// measured in an 800x600 window at 4 frames a second, a click and an Esc shorter than a frame
/// never showed in <c>Mouse.GetState</c> or <c>Keyboard.GetState</c>, and while the left button
/// was held the polled position stayed where the press began, whatever the pointer did (jumps
/// and small moves alike). The events carry all of it.
/// <para>
/// An SDL event watch is called on the thread that queues the event (the main thread, inside
/// the window's event pump); what it records is handed over once per frame by <see cref="Take"/>.
/// Without SDL (another backend, a missing export) <see cref="TryInstall"/> says so once in the
/// log and the window keeps its polled input.
/// </para>
/// </summary>
internal sealed class SdlInputEvents
{
    // SDL 2 event types and the offsets of the fields read (SDL_events.h).
    private const uint KeyDownEvent = 0x300;
    private const uint MouseMotionEvent = 0x400, MouseButtonDownEvent = 0x401, MouseButtonUpEvent = 0x402;
    private const uint ControllerButtonDownEvent = 0x651, ControllerDeviceAddedEvent = 0x653, ControllerDeviceRemovedEvent = 0x654;
    private const int LeftMouseButton = 1;

    // SDL's functions are called through plain function pointers and the watch is a static
    // unmanaged entry point: the precompiled program then needs no marshalling code made at run
    // time (the delegates made here cost the first frame about 6 ms of compiling).
    private static SdlInputEvents? current;

    private readonly object gate = new();
    private readonly unsafe delegate* unmanaged[Cdecl]<int, int> deviceInstanceId;
    private readonly int keyCount = Enum.GetValues<Key>().Length;
    private readonly int buttonCount = Enum.GetValues<GamepadButton>().Length;

    // Recorded since the last Take (under gate).
    private readonly bool[] keyPressed;
    private readonly bool[] padPressed;
    private readonly int[] windowKeyPresses = new int[2];
    private bool sawPosition, buttonHeld, pressedSinceTake, tap;
    private Vector2 position, pressAt, tapDown, tapUp;
    // SDL joystick instance id -> the pad index MonoGame gives that controller.
    private readonly Dictionary<int, int> padOfInstance = new();

    private unsafe SdlInputEvents(delegate* unmanaged[Cdecl]<int, int> deviceInstanceId)
    {
        this.deviceInstanceId = deviceInstanceId;
        keyPressed = new bool[keyCount];
        padPressed = new bool[2 * buttonCount];
    }

    /// <summary>Starts hearing SDL's events (replacing a watch from an earlier window); none when SDL cannot be reached.</summary>
    public static unsafe SdlInputEvents? TryInstall()
    {
        try
        {
            if (!TryLoadSdl(out var lib)) return Refuse("the SDL library was not found");
            if (!NativeLibrary.TryGetExport(lib, "SDL_AddEventWatch", out var add)
                || !NativeLibrary.TryGetExport(lib, "SDL_DelEventWatch", out var del))
                return Refuse("SDL has no event watch");
            var instanceId = NativeLibrary.TryGetExport(lib, "SDL_JoystickGetDeviceInstanceID", out var idFn)
                ? (delegate* unmanaged[Cdecl]<int, int>)idFn : null;
            var events = new SdlInputEvents(instanceId);
            events.MapConnectedPads(lib);
            current = events;
            delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> watch = &OnEvent;
            ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)del)((IntPtr)watch, IntPtr.Zero);
            ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)add)((IntPtr)watch, IntPtr.Zero);
            return events;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or MarshalDirectiveException)
        {
            return Refuse(e.Message);
        }
    }

    private static SdlInputEvents? Refuse(string why)
    {
        Log.Warning($"Window input events are not available ({why}); presses shorter than a frame may be missed.");
        return null;
    }

    // The same places MonoGame's DesktopGL looks for it, so both use the one library already loaded.
    private static bool TryLoadSdl(out IntPtr lib)
    {
        string name = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";
        string rid = OperatingSystem.IsWindows() ? (Environment.Is64BitProcess ? "win-x64" : "win-x86")
            : OperatingSystem.IsMacOS() ? "osx"
            : RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "linux-arm64" : "linux-x64";
        foreach (var path in new[] { Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", name), Path.Combine(AppContext.BaseDirectory, name) })
            if (File.Exists(path) && NativeLibrary.TryLoad(path, out lib)) return true;
        return NativeLibrary.TryLoad(name, out lib);
    }

    // Controllers plugged in before the window opened, in SDL's device order: MonoGame numbers
    // them 0, 1, ... in that order (each new controller takes the lowest free number).
    private unsafe void MapConnectedPads(IntPtr lib)
    {
        if (deviceInstanceId is null) return;
        if (!NativeLibrary.TryGetExport(lib, "SDL_NumJoysticks", out var countFn) || !NativeLibrary.TryGetExport(lib, "SDL_IsGameController", out var isFn)) return;
        int count = ((delegate* unmanaged[Cdecl]<int>)countFn)();
        var isController = (delegate* unmanaged[Cdecl]<int, int>)isFn;
        for (int device = 0; device < count; device++)
            if (isController(device) == 1) AddPad(deviceInstanceId(device));
    }

    private void AddPad(int instance)
    {
        if (instance < 0 || padOfInstance.ContainsKey(instance)) return;
        int slot = 0;
        while (padOfInstance.ContainsValue(slot)) slot++;
        padOfInstance[instance] = slot;
    }

    /// <summary>
    /// Hands over what happened since the last call: keys and pad buttons that went down, the
    /// pointer's latest position in window pixels (when an event gave one), and a whole press of
    /// the left button that began and ended in between (a tap), with where it began and ended.
    /// </summary>
    public void Take(bool[] keysPressed, bool[] padButtonsPressed, out Vector2? pointer, out (Vector2 down, Vector2 up)? pointerTap)
    {
        lock (gate)
        {
            Array.Copy(keyPressed, keysPressed, keyCount);
            Array.Copy(padPressed, padButtonsPressed, padPressed.Length);
            Array.Clear(keyPressed);
            Array.Clear(padPressed);
            pointer = sawPosition ? position : null;
            pointerTap = tap ? (tapDown, tapUp) : null;
            tap = false;
            pressedSinceTake = false;
        }
    }

    /// <summary>SDL key codes of the keys the window itself reads: F11 (full screen) and F12 (the picture series).</summary>
    public const int F11 = 0x40000044, F12 = 0x40000045;

    /// <summary>
    /// How often F11 and F12 went down since the last call (presses shorter than a frame
    /// included; the keyboard's own repeat is no new press), and starts counting again.
    /// </summary>
    public (int f11, int f12) TakeWindowKeys()
    {
        lock (gate)
        {
            var taken = (windowKeyPresses[0], windowKeyPresses[1]);
            Array.Clear(windowKeyPresses);
            return taken;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static int OnEvent(IntPtr userData, IntPtr e)
    {
        // An exception must never cross back into SDL: it would end the process.
        try { current?.Record(e); }
        catch (Exception) { }
        return 1;
    }

    private unsafe void Record(IntPtr e)
    {
        uint type = (uint)Marshal.ReadInt32(e, 0);
        lock (gate)
        {
            switch (type)
            {
                case MouseMotionEvent:
                    position = new Vector2(Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24));
                    sawPosition = true;
                    break;
                case MouseButtonDownEvent:
                case MouseButtonUpEvent:
                {
                    if (Marshal.ReadByte(e, 16) != LeftMouseButton) break;
                    position = new Vector2(Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24));
                    sawPosition = true;
                    if (type == MouseButtonDownEvent)
                    {
                        if (!buttonHeld) { pressAt = position; pressedSinceTake = true; }
                        buttonHeld = true;
                    }
                    else
                    {
                        if (buttonHeld && pressedSinceTake) { tap = true; tapDown = pressAt; tapUp = position; }
                        buttonHeld = false;
                    }
                    break;
                }
                case KeyDownEvent:
                {
                    if (Marshal.ReadByte(e, 13) != 0) break; // the keyboard's own repeat is no new press
                    int sym = Marshal.ReadInt32(e, 20);
                    if (sym == F11) windowKeyPresses[0]++;
                    else if (sym == F12) windowKeyPresses[1]++;
                    else if (KeyOf(sym) is { } k) keyPressed[(int)k] = true;
                    break;
                }
                case ControllerButtonDownEvent:
                {
                    int instance = Marshal.ReadInt32(e, 8);
                    var button = ButtonOf(Marshal.ReadByte(e, 12));
                    if (button is { } b && padOfInstance.TryGetValue(instance, out int pad) && pad < 2)
                        padPressed[pad * buttonCount + (int)b] = true;
                    break;
                }
                case ControllerDeviceAddedEvent:
                    if (deviceInstanceId is not null) AddPad(deviceInstanceId(Marshal.ReadInt32(e, 8)));
                    break;
                case ControllerDeviceRemovedEvent:
                    padOfInstance.Remove(Marshal.ReadInt32(e, 8));
                    break;
            }
        }
    }

    // SDL key codes (layout-dependent, as MonoGame's Keys are) of the keys the game reads.
    private static Key? KeyOf(int sym) => sym switch
    {
        'w' => Key.W, 'a' => Key.A, 's' => Key.S, 'd' => Key.D,
        'i' => Key.I, 'j' => Key.J, 'k' => Key.K, 'l' => Key.L,
        0x4000004F => Key.Right, 0x40000050 => Key.Left, 0x40000051 => Key.Down, 0x40000052 => Key.Up,
        27 => Key.Escape, 13 => Key.Enter, 0x40000058 => Key.Enter, ' ' => Key.Space, 8 => Key.Backspace,
        9 => Key.Tab, 0x400000E1 => Key.Shift, 0x400000E5 => Key.Shift,
        'b' => Key.B, 'c' => Key.C, 'e' => Key.E, 'f' => Key.F, 'g' => Key.G, 'h' => Key.H,
        'm' => Key.M, 'n' => Key.N, 'o' => Key.O, 'p' => Key.P, 'q' => Key.Q, 'r' => Key.R,
        't' => Key.T, 'u' => Key.U, 'v' => Key.V, 'x' => Key.X, 'y' => Key.Y, 'z' => Key.Z,
        _ => null,
    };

    // SDL_GameControllerButton numbers.
    private static GamepadButton? ButtonOf(byte button) => button switch
    {
        0 => GamepadButton.A,
        1 => GamepadButton.B,
        2 => GamepadButton.X,
        3 => GamepadButton.Y,
        4 => GamepadButton.Back,
        6 => GamepadButton.Start,
        9 => GamepadButton.LeftShoulder,
        10 => GamepadButton.RightShoulder,
        11 => GamepadButton.DPadUp,
        12 => GamepadButton.DPadDown,
        13 => GamepadButton.DPadLeft,
        14 => GamepadButton.DPadRight,
        _ => null,
    };
}
