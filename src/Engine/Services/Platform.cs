using System.Diagnostics;
using System.Runtime.InteropServices;

namespace JointBrawl.Engine;

/// <summary>Device services: vibration (rumble plus a short screen shake), opening web addresses, quitting.</summary>
public static class Platform
{
    /// <summary>Strength and length of one <see cref="Vibrate"/>.</summary>
    public const float VibrateStrength = 0.6f;
    public const float VibrateSeconds = 0.15f;
    /// <summary>Screen shake of one <see cref="Vibrate"/>: peak offset in world units, length in real seconds.</summary>
    public const float VibrateShakeWorldUnits = 0.35f;
    public const float VibrateShakeSeconds = 0.2f;

    // This run's shake, rumble and vibration count (see EngineRun).
    internal sealed class State
    {
        public float shakeAmplitude, shakeSeconds, shakeEndsAt, shakeStrength = 1f;
        public IRumble? rumble;
        public int vibrateCount;
    }

    private static State S => EngineRun.Current.Platform;
    private static float shakeAmplitude { get => S.shakeAmplitude; set => S.shakeAmplitude = value; }
    private static float shakeSeconds { get => S.shakeSeconds; set => S.shakeSeconds = value; }
    private static float shakeEndsAt { get => S.shakeEndsAt; set => S.shakeEndsAt = value; }
    private static float shakeStrength { get => S.shakeStrength; set => S.shakeStrength = value; }

    /// <summary>The controller rumble (none headless).</summary>
    public static IRumble? Rumble { get => S.rumble; set => S.rumble = value; }

    /// <summary>How web addresses are opened; log-only until the desktop host puts in the real one. One per process (one desktop).</summary>
    public static IProcessLauncher Launcher { get; set; } = new LogOnlyProcessLauncher();

    /// <summary>Which desktop we are on (tests pick one). One per process.</summary>
    public static OSPlatform? OperatingSystemOverride { get; set; }

    /// <summary>Number of <see cref="Vibrate"/> calls since start-up (the game's own count for tests and logs).</summary>
    public static int VibrateCount { get => S.vibrateCount; private set => S.vibrateCount = value; }

    /// <summary>A short buzz: gamepad rumble and a short screen shake.</summary>
    public static void Vibrate()
    {
        VibrateCount++;
        try { Rumble?.Rumble(VibrateStrength, VibrateSeconds); }
        catch (Exception e) { Log.Warning($"Rumble failed: {e.Message}"); }
        RequestShake(VibrateShakeWorldUnits, VibrateShakeSeconds);
    }

    /// <summary>
    /// The player's screen-shake setting, 0 (the picture never shakes) to 1 (as designed); every
    /// shake asked for is scaled by it. The rumble is the vibration switch's, not this.
    /// </summary>
    public static float ShakeStrength
    {
        get => shakeStrength;
        set => shakeStrength = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>
    /// Asks the camera for a shake of <paramref name="amplitudeWorldUnits"/> fading out over
    /// <paramref name="seconds"/> of real time. A weaker request does not cut a stronger one short.
    /// </summary>
    public static void RequestShake(float amplitudeWorldUnits, float seconds)
    {
        amplitudeWorldUnits *= ShakeStrength;
        if (!float.IsFinite(amplitudeWorldUnits) || !float.IsFinite(seconds) || amplitudeWorldUnits <= 0 || seconds <= 0) return;
        if (ShakeAmplitude >= amplitudeWorldUnits) return;
        shakeAmplitude = amplitudeWorldUnits;
        shakeSeconds = seconds;
        shakeEndsAt = Time.RealtimeSinceStartup + seconds;
    }

    /// <summary>
    /// The screen shake the camera should apply now: its largest offset in world units,
    /// fading linearly to 0 (real time). The camera picks the direction.
    /// </summary>
    public static float ShakeAmplitude
    {
        get
        {
            float left = shakeEndsAt - Time.RealtimeSinceStartup;
            if (left <= 0 || shakeSeconds <= 0) return 0f;
            return shakeAmplitude * MathF.Min(1f, left / shakeSeconds);
        }
    }

    /// <summary>
    /// Opens an http or https address in the system browser; anything else is refused and
    /// logged. The address goes to the desktop's opener as one argument, never through a shell.
    /// </summary>
    public static bool OpenUrl(string? url)
    {
        if (!TryParseWebAddress(url, out var uri, out string why))
        {
            Log.Warning($"Refused to open \"{url}\": {why}.");
            return false;
        }
        var info = OpenerFor(uri.AbsoluteUri);
        try
        {
            Launcher.Start(info);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"Could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    /// <summary>Accepts absolute http and https addresses with a host name only.</summary>
    public static bool TryParseWebAddress(string? url, out Uri uri, out string why)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url)) { why = "empty address"; return false; }
        string text = url.Trim();
        // On Unix "/x.html" parses as a file path; it is a relative address here.
        if (!Uri.TryCreate(text, UriKind.Absolute, out var u) || u is null
            || (u.IsFile && !text.StartsWith("file:", StringComparison.OrdinalIgnoreCase)))
        {
            why = "not an absolute web address";
            return false;
        }
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) { why = $"scheme \"{u.Scheme}\" is not http or https"; return false; }
        if (string.IsNullOrEmpty(u.Host)) { why = "no host name"; return false; }
        uri = u;
        why = "";
        return true;
    }

    /// <summary>The opener for this desktop: xdg-open (Linux), open (macOS) or the Windows shell, the address as a single argument.</summary>
    public static ProcessStartInfo OpenerFor(string absoluteUrl)
    {
        var os = OperatingSystemOverride ?? Current();
        if (os == OSPlatform.Windows)
        {
            // The shell's own handler for the address; no command interpreter is involved.
            return new ProcessStartInfo(absoluteUrl) { UseShellExecute = true };
        }
        var info = new ProcessStartInfo(os == OSPlatform.OSX ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(absoluteUrl);
        return info;
    }

    private static OSPlatform Current()
    {
        if (OperatingSystem.IsWindows()) return OSPlatform.Windows;
        if (OperatingSystem.IsMacOS()) return OSPlatform.OSX;
        return OSPlatform.Linux;
    }

    public static void Quit() => EngineLoop.Current.Quit();

    /// <summary>Called by the engine at the start of each frame.</summary>
    internal static void BeginFrame()
    {
        var r = Rumble;
        if (r is null) return;
        try { r.Update(Time.RealtimeSinceStartup); }
        catch (Exception e) { Log.Warning($"Rumble failed: {e.Message}"); Rumble = null; }
    }

    /// <summary>A new engine run: no shake pending.</summary>
    internal static void Reset()
    {
        var s = S;
        s.shakeAmplitude = s.shakeSeconds = s.shakeEndsAt = 0f;
        s.shakeStrength = 1f;
    }
}
