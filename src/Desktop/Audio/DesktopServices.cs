using JointBrawl.Engine;
using JointBrawl.Game;

namespace JointBrawl.Desktop;

/// <summary>
/// The desktop's sound, rumble and web-address opener, put in when a window opens and taken
/// out when it closes. The game's sounds are made on background threads while the window opens
/// (they took about an eighth of the start-up on the main thread); a sound asked for before it
/// is made is skipped rather than waited for.
/// </summary>
public sealed class DesktopServices : IHostDevice
{
    private readonly IAudioBackend backend;

    private DesktopServices(IAudioBackend backend) { this.backend = backend; }

    /// <param name="openWebAddresses">Whether addresses really open in the browser (not while taking a screenshot).</param>
    public static DesktopServices Install(DesktopHost host, bool openWebAddresses)
    {
        Audio.SkipSoundsNotReady = true;
        SoundBank.MakeInBackground();
        var backend = OpenAlAudioBackend.CreateOrSilent();
        Audio.Backend = backend;
        Platform.Rumble = new GamepadRumble();
        if (openWebAddresses) Platform.Launcher = new SystemProcessLauncher();
        var services = new DesktopServices(backend);
        host.AddDevice(services);
        return services;
    }

    // The engine frame itself hands each frame's sound to the backend.
    public void Poll(DesktopHost host) { }

    public void Shutdown()
    {
        Platform.Rumble?.Update(float.MaxValue); // a rumble in progress stops with the window
        Platform.Rumble = null;
        Platform.Launcher = new LogOnlyProcessLauncher();
        Audio.Backend = new SilentAudioBackend();
        Audio.SkipSoundsNotReady = false;
        (backend as IDisposable)?.Dispose();
    }
}
