/*
 * Checks how Platform opens web addresses, vibrates and shakes the picture, without starting a
 * real program or needing a gamepad. The constructor boots an empty scene and puts a recording
 * launcher in the static Platform.Launcher, so a test can read back the ProcessStartInfo that
 * OpenUrl handed over. Rumble and shake follow the engine clock: a test asks for an effect, steps
 * the HeadlessHost by whole frames and compares the amplitude that is left. Dispose puts the
 * static launcher, system override and rumble back, so they do not leak into the next test.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using JointBrawl.Engine;

namespace JointBrawl.Engine.Tests;

/// <summary>
/// Tests of one xunit collection run one after another, so no other test in it can swap the static
/// launcher or rumble halfway through.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class PlatformTests : IDisposable
{
    private sealed class RecordingLauncher : IProcessLauncher
    {
        public readonly List<ProcessStartInfo> Started = new();
        public void Start(ProcessStartInfo info) => Started.Add(info);
    }

    private sealed class RecordingRumble : IRumble
    {
        public readonly List<(float strength, float seconds)> Calls = new();
        public readonly List<float> Updates = new();
        public void Rumble(float strength, float seconds) => Calls.Add((strength, seconds));
        public void Update(float realTime) => Updates.Add(realTime);
    }

    private readonly RecordingLauncher launcher = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the launcher that was set
    /// before the recording one replaces it.
    /// </summary>
    private readonly IProcessLauncher before = Platform.Launcher;
    private readonly HeadlessHost host;

    /// <summary>
    /// The scene list must be set before Boot can find "Empty" by name. The log is cleared last, so
    /// that lines written while booting cannot satisfy a later Log.Contains.
    /// </summary>
    public PlatformTests()
    {
        SceneManager.SetSceneList(new[] { new SceneEntry("Empty", _ => { }) });
        host = new HeadlessHost(EngineLoop.Boot("Empty"));
        Platform.Launcher = launcher;
        Log.Clear();
    }

    public void Dispose()
    {
        Platform.Launcher = before;
        Platform.OperatingSystemOverride = null;
        Platform.Rumble = null;
    }

    /// <summary>
    /// The reason matters as well as the refusal. "/privacy.html" must be called not absolute,
    /// although .NET on Unix parses a rooted path as an absolute file address.
    /// </summary>
    [Theory]
    [InlineData("", "empty address")]
    [InlineData("   ", "empty address")]
    [InlineData(null, "empty address")]
    [InlineData("file:///etc/passwd", "scheme \"file\"")]
    [InlineData("javascript:alert(1)", "scheme \"javascript\"")]
    [InlineData("ftp://example.com/x", "scheme \"ftp\"")]
    [InlineData("mailto:a@example.com", "scheme \"mailto\"")]
    [InlineData("/privacy.html", "not an absolute web address")]
    [InlineData("privacy.html", "not an absolute web address")]
    [InlineData("www.example.com", "not an absolute web address")]
    [InlineData("http://", "not an absolute web address")]
    public void OpenUrl_RefusesAnythingButHttpAndHttps(string? url, string why)
    {
        Assert.False(Platform.OpenUrl(url));
        Assert.Empty(launcher.Started);
        Assert.True(Log.Contains($"Refused to open \"{url}\": {why}"), string.Join("\n", Log.Recent.Select(l => l.Text)));
    }

    public static TheoryData<string, string, OSPlatform, string, bool> GoodUrls => new()
    {
        { "https://example.com/privacy", "https://example.com/privacy", OSPlatform.Linux, "xdg-open", false },
        { "http://example.com", "http://example.com/", OSPlatform.OSX, "open", false },
        // Characters a shell would act on stay inside the one argument, escaped.
        { "https://example.com/a b;rm -rf ~&x=`y`", "https://example.com/a%20b;rm%20-rf%20~&x=%60y%60", OSPlatform.Linux, "xdg-open", false },
        { "HTTPS://Example.com/Share?x=1", "https://example.com/Share?x=1", OSPlatform.Windows, "https://example.com/Share?x=1", true },
    };

    [Theory]
    [MemberData(nameof(GoodUrls))]
    public void OpenUrl_OpensHttpAddressesWithTheDesktopOpener(string url, string opened, OSPlatform os, string program, bool shell)
    {
        // The override picks the opener, so the Linux, macOS and Windows cases can be checked on
        // whatever system runs the tests.
        Platform.OperatingSystemOverride = os;
        Assert.True(Platform.OpenUrl(url));
        var info = Assert.Single(launcher.Started);
        Assert.Equal(program, info.FileName);
        Assert.Equal(shell, info.UseShellExecute);
        // With the shell the address itself is the FileName and there are no arguments. Otherwise
        // it is one ArgumentList entry, which .NET passes on whole, so a space or semicolon cannot
        // split it.
        if (shell) Assert.Empty(info.ArgumentList);
        else Assert.Equal(new[] { opened }, info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }

    [Fact]
    public void OpenUrl_ReportsAnOpenerThatFails()
    {
        Platform.Launcher = new ThrowingLauncher();
        Assert.False(Platform.OpenUrl("https://example.com"));
        Assert.True(Log.Contains("Could not open https://example.com/"));
    }

    private sealed class ThrowingLauncher : IProcessLauncher
    {
        /// <summary>
        /// Process.Start throws this exception type when a program cannot be started; OpenUrl must
        /// turn it into false and a log line.
        /// </summary>
        public void Start(ProcessStartInfo info) => throw new System.ComponentModel.Win32Exception("no opener");
    }

    [Fact]
    public void Vibrate_RumblesAndShakesTheScreenBriefly()
    {
        var rumble = new RecordingRumble();
        Platform.Rumble = rumble;
        Assert.Equal(0f, Platform.ShakeAmplitude);
        Platform.Vibrate();
        // a buzz of 0.6 strength for 0.15 s, and the picture shaken by 0.35 world units for 0.2 s
        Assert.Equal((0.6f, 0.15f), Assert.Single(rumble.Calls));
        Assert.Equal(0.35f, Platform.ShakeAmplitude, 4);
        host.RunFrames(6); // 0.1 s of 0.2: half strength
        Assert.Equal(0.175f, Platform.ShakeAmplitude, 2);
        // 6 + 7 = 13 frames of 1/60 s are about 0.217 s, just past the 0.2 s shake, so the
        // amplitude is exactly 0.
        host.RunFrames(7);
        Assert.Equal(0f, Platform.ShakeAmplitude);
        // The rumble hears the clock every frame, so it can stop itself in time.
        Assert.Equal(13, rumble.Updates.Count);
        Assert.Equal(Time.RealtimeSinceStartup, rumble.Updates[^1]);
    }

    [Fact]
    public void Shake_AWeakerRequestDoesNotCutAStrongerOneShort()
    {
        Platform.RequestShake(1f, 1f);
        host.RunFrames(6);
        float now = Platform.ShakeAmplitude;
        // By now the first shake has faded for 0.1 s but is still stronger than 0.2, so this
        // request changes nothing. The next one, 2, is stronger and takes over at full strength;
        // NaN and a negative strength are ignored.
        Platform.RequestShake(0.2f, 0.1f);
        Assert.Equal(now, Platform.ShakeAmplitude);
        Platform.RequestShake(2f, 0.5f);
        Assert.Equal(2f, Platform.ShakeAmplitude, 4);
        Platform.RequestShake(float.NaN, 1f);
        Platform.RequestShake(-1f, 1f);
        Assert.Equal(2f, Platform.ShakeAmplitude, 4);
        // A new engine run forgets the shake.
        EngineLoop.Boot("Empty");
        Assert.Equal(0f, Platform.ShakeAmplitude);
    }
}
