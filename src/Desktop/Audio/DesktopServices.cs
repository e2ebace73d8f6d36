using JointBrawl.Engine;
using JointBrawl.Game;

namespace JointBrawl.Desktop;

/// <summary>
/// The desktop's sound, rumble and web-address opener, put in when a window opens and taken
/// out when it closes. Nothing about sound holds up the first frame: the game's sounds are made
/// on background threads once the first frame is on the screen (on the main thread they were
/// about an eighth of the start-up, and beside the window's opening they still slowed it by
/// about 50 ms), a sound asked for before it is made is skipped rather than waited for (looped
/// music waits for its clip), and the sound device is opened after the first frame too.
/// </summary>
public sealed class DesktopServices : IHostDevice
{
    private IAudioBackend? backend;
    private bool released;

    private DesktopServices() { }

    /// <param name="openWebAddresses">Whether addresses really open in the browser (not while taking a screenshot).</param>
    public static DesktopServices Install(DesktopHost host, bool openWebAddresses)
    {
        Audio.SkipSoundsNotReady = true;
        SoundBank.MakeInBackground(hold: true);
        AfterFirstFrame.Hold();
        Platform.Rumble = new GamepadRumble();
        if (openWebAddresses) Platform.Launcher = new SystemProcessLauncher();
        var services = new DesktopServices();
        host.AddDevice(services);
        return services;
    }

    // Polled before each engine frame; once one frame has been drawn the sounds start being made
    // and the device opens. Until then the mix runs silent (the engine frame hands each frame's
    // sound to the backend).
    public void Poll(DesktopHost host)
    {
        // (A window that opens unfocused draws its picture without running engine frames.)
        if (!released && (Time.FrameCount >= 1 || host.FrameRenderer is { FramesDrawn: > 0 }))
        {
            released = true;
            SoundBank.StartHeld();
            AfterFirstFrame.Release();
        }
        if (backend is not null || Time.FrameCount < 1) return;
        backend = OpenAlAudioBackend.CreateOrSilent();
        Audio.Backend = backend;
    }

    public void Shutdown()
    {
        // A window closed before its first frame drops what waited for it (signing in to the board
        // while the program ends would only delay its end), and the sounds are never made.
        AfterFirstFrame.Drop();
        Platform.Rumble?.Update(float.MaxValue); // a rumble in progress stops with the window
        Platform.Rumble = null;
        Platform.Launcher = new LogOnlyProcessLauncher();
        Audio.Backend = new SilentAudioBackend();
        Audio.SkipSoundsNotReady = false;
        (backend as IDisposable)?.Dispose();
        backend = null;
    }
}
