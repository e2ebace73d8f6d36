using JointBrawl.Engine;

namespace JointBrawl.Desktop;

/// <summary>
/// The desktop's sound, rumble and web-address opener, put in when a window opens and taken
/// out when it closes. The sounds are made here, before the first frame.
/// </summary>
public sealed class DesktopServices : IHostDevice
{
    private readonly IAudioBackend backend;

    private DesktopServices(IAudioBackend backend) { this.backend = backend; }

    /// <param name="openWebAddresses">Whether addresses really open in the browser (not while taking a screenshot).</param>
    public static DesktopServices Install(DesktopHost host, bool openWebAddresses)
    {
        SoundBank.EnsureMade();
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
        (backend as IDisposable)?.Dispose();
    }
}
