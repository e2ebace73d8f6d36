/*
 * Runs the built game as a separate process on a shared X display and judges its sound from
 * outside. One test has OpenAL Soft write a WAV file and measures the samples, the other names a
 * driver that does not exist and reads what the game says on stderr. Both go through RunWindowed,
 * which hands over the configuration path in ALSOFT_CONF, and both keep pictures and game data in
 * their WaveCapture's own folder.
 */
namespace JointBrawl.Desktop.Tests;

/// <summary>The built program in a real window, its sound sent to a WAV file by OpenAL Soft.</summary>
public class SoundOutputTests : IClassFixture<XDisplay>
{
    private readonly XDisplay x;

    public SoundOutputTests(XDisplay x) { this.x = x; }

    /// <summary>Runs jointbrawl with OpenAL Soft reading <paramref name="alsoftConf"/>, on the class's own X display.</summary>
    private (int code, string stdout, string stderr) RunWindowed(string alsoftConf, params string[] args)
    {
        var r = GameProcess.Run(new GameProcess.Options
        {
            Display = x.Display,
            Environment = new Dictionary<string, string> { ["ALSOFT_CONF"] = alsoftConf },
        }, args);
        return (r.Code, r.Stdout, r.Stderr);
    }

    [Fact]
    public void Sandbox_IsHeard_ThroughOpenAL()
    {
        using var cap = new WaveCapture();
        string png = Path.Combine(cap.Folder, "x.png");
        var (code, _, stderr) = RunWindowed(cap.ConfigFile,
            "screenshot", "--scene", "Sandbox", "--after", "2", "--out", png, "--data-dir", Path.Combine(cap.Folder, "data"));
        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.DoesNotContain("No sound device", stderr);
        Assert.True(File.Exists(cap.WaveFile), "OpenAL wrote no WAV file: " + stderr);
        var samples = WaveCapture.ReadSamples(cap.WaveFile);
        // All channels are counted together, so at 48 kHz in stereo this limit would be half a
        // second of sound.
        Assert.True(samples.Length > 48000, $"only {samples.Length} samples recorded");
        float rms = WaveCapture.Rms(samples);
        // The mean runs over the whole recording, quiet stretches included, which is why a low bar
        // is enough to tell sound from silence.
        Assert.True(rms > 0.01f, $"the recording is silent (RMS {rms})");
        float peak = 0f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        // Float samples can go past 1, so an overshoot stays visible here; the extra 0.0001 allows
        // for rounding.
        Assert.True(peak <= 1.0001f, $"the output clips (peak {peak})");
    }

    [Fact]
    public void NoSoundDevice_TheGameRunsSilent_AndSaysSoOnce()
    {
        using var cap = new WaveCapture();
        string conf = Path.Combine(cap.Folder, "none.conf");
        // With only an unknown driver listed, OpenAL Soft can open no device, whatever sound
        // hardware the machine has.
        File.WriteAllText(conf, "[general]\ndrivers=nosuchdriver\n");
        string png = Path.Combine(cap.Folder, "y.png");
        var (code, _, stderr) = RunWindowed(conf,
            "screenshot", "--scene", "Sandbox", "--after", "1", "--out", png, "--data-dir", Path.Combine(cap.Folder, "data"));
        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.True(File.Exists(png));
        int lines = stderr.Split('\n').Count(l => l.Contains("No sound device", StringComparison.Ordinal));
        Assert.Equal(1, lines);
        Assert.Contains("the game runs silent", stderr);
    }
}
