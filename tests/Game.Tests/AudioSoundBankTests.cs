/*
 * Checks the game's sound clips as raw samples and then as sounds played in a running engine. The
 * sound bank tests read each clip's samples for loudness, range, quiet ends, length and a smooth
 * loop, and one plays a track past its end to compare the two passes. The impact tests build a
 * small physics scene with a floor and two boxes and watch their audio sources. Tests that listen
 * put a recording backend in place after booting, run the host forward, and put a silent backend
 * back in a finally block.
 */
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game.Tests;

public sealed class SoundBankTests
{
    /// <summary>
    /// Root mean square: samples 0.3 and -0.3 give 0.3, where a plain average would give 0. The sum
    /// is kept in double so that a long track's small squares are not lost to rounding. An empty
    /// array gives NaN, which fails the loudness checks.
    /// </summary>
    private static float Rms(float[] s)
    {
        double sum = 0;
        foreach (var x in s) sum += x * (double)x;
        return (float)Math.Sqrt(sum / s.Length);
    }

    /// <summary>
    /// Must match the bank's own names exactly, since another test compares the two sorted lists: a
    /// clip added to the bank has to be added here too, and is then covered by the per-clip test.
    /// </summary>
    private static readonly string[] ClipNames =
        { "hit1", "hit2", "hit3", "hit4", "damage", "death", "shot", "saw", "tick", "go", "click", "coin", "music1", "music2" };

    public static TheoryData<string> AllClips()
    {
        var d = new TheoryData<string>();
        foreach (var n in ClipNames) d.Add(n);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void Clip_IsAudible_WithinRange_AndStartsAndEndsAtRest(string name)
    {
        var clip = SoundBank.Get(name);
        Assert.NotNull(clip);
        var s = clip.Samples;
        Assert.True(Rms(s) > 0.05f, $"{name} is too quiet ({Rms(s)})");
        foreach (var x in s) Assert.True(float.IsFinite(x) && MathF.Abs(x) <= 1f, $"{name} has a sample {x}");
        // A clip that began or ended far from zero would make the output jump, which is heard as a
        // click.
        Assert.True(MathF.Abs(s[0]) < 0.01f, $"{name} starts at {s[0]}");
        Assert.True(MathF.Abs(s[^1]) < 0.02f, $"{name} ends at {s[^1]}");
        Assert.Equal(AudioMixer.SampleRate, clip.SampleRate);
    }

    [Fact]
    public async Task SoundBank_AskedToMakeInTheBackgroundAgain_KeepsItsClips()
    {
        var hit = SoundBank.Get("hit1");
        // The time limit turns a background job that hangs into a failed test, as WaitAsync throws
        // after 30 s.
        await SoundBank.MakeInBackground().WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(SoundBank.AllReady);
        // Hit counts from 0 while the names count from 1, so Hit(0) is "hit1". The same object
        // must come back, as a clip made again would not be the one already handed out.
        Assert.Same(hit, SoundBank.Hit(0));
        Assert.Same(SoundBank.MakeInBackground(), SoundBank.MakeInBackground()); // made once
    }

    [Fact]
    public void SoundBank_KnowsEveryNameAndNoOther()
    {
        Assert.Equal(ClipNames.OrderBy(x => x), SoundBank.Names.OrderBy(x => x));
        Assert.Null(SoundBank.Get("nope"));
        Assert.Same(SoundBank.Get("hit2"), SoundBank.Hit(1));
    }

    [Fact]
    public void HitVariants_SoundDifferent()
    {
        // Starting b at a + 1 compares each pair once and never a clip with itself.
        for (int a = 0; a < SoundBank.HitVariants; a++)
            for (int b = a + 1; b < SoundBank.HitVariants; b++)
            {
                var x = SoundBank.Hit(a).Samples;
                var y = SoundBank.Hit(b).Samples;
                // Different lengths already prove two clips differ; the samples are compared only
                // when the lengths are equal.
                Assert.True(x.Length != y.Length || !x.SequenceEqual(y), $"hit {a} and {b} are the same");
            }
        foreach (var n in new[] { "hit1", "hit2", "hit3", "hit4", "click", "tick" })
            Assert.True(SoundBank.Get(n)!.Length < 0.3f, $"{n} should be short");
    }

    [Theory]
    [InlineData("music1")]
    [InlineData("music2")]
    [InlineData("saw")]
    public void Loop_JoinsItselfWithoutAClick(string name)
    {
        var s = SoundBank.Get(name)!.Samples;
        // The jump from the last sample back to the first is no bigger than the clip's ordinary steps.
        float seam = MathF.Abs(s[0] - s[^1]);
        var steps = new float[s.Length - 1];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        // The median step, which a few sharp attacks in the clip cannot raise as they would an
        // average. With a typical step of 0.005 the seam may be 0.02; with 0.001 the floor of 0.01
        // applies instead of 0.004.
        float typical = steps[steps.Length / 2];
        Assert.True(seam <= Math.Max(typical * 4, 0.01f), $"{name}: seam {seam}, typical step {typical}");
        // And the sound goes on over the join (no gap): the 100 ms around it is not quiet.
        int w = AudioMixer.SampleRate / 20;
        // The tail comes before the head, in the order a looping source plays them. Each half is
        // 50 ms (a twentieth of the sample rate).
        var around = s[^w..].Concat(s[..w]).ToArray();
        Assert.True(Rms(around) > 0.02f, $"{name} drops out at the loop point ({Rms(around)})");
    }

    [Theory]
    [InlineData("music1", 32f)]
    [InlineData("music2", 30.476f)]
    public void MusicTracks_AreWholeBarsOfTwentyToFortySeconds(string name, float seconds)
    {
        var clip = SoundBank.Get(name)!;
        Assert.InRange(clip.Length, 20f, 40f);
        // The last argument is a number of decimal places, so both lengths are rounded to
        // hundredths of a second before they are compared.
        Assert.Equal(seconds, clip.Length, 2);
        Assert.Equal(2, SoundBank.Music.Count);
        Assert.NotEqual(SoundBank.Music[0].Samples.Length, SoundBank.Music[1].Samples.Length);
    }

    [Fact]
    public void MusicTrack_LoopsOnASource()
    {
        SceneManager.SetSceneList(new[] { new SceneEntry("Empty", _ => { }) });
        var host = new HeadlessHost(EngineLoop.Boot("Empty"));
        var rec = new RecordingAudioBackend();
        Audio.Backend = rec;
        try
        {
            var clip = SoundBank.Music[1];
            var src = new GameObject("Music") { Tag = "MUSIC" }.AddComponent<AudioSource>();
            src.Clip = clip;
            src.Loop = true;
            src.Play();
            // Two seconds more than one pass leaves the source about 2 s into the second, which
            // the range below checks with 0.1 s to spare on either side.
            host.RunSeconds(clip.Length + 2f);
            Assert.True(src.IsPlaying);
            Assert.InRange(src.Time, 1.9f, 2.1f);
            // The second time round sounds like the first.
            int n = AudioMixer.SampleRate;
            // One clip length further on in the recording is the same place in the next pass, so
            // index i and index second + i should hold nearly the same sample.
            int second = clip.Samples.Length;
            double diff = 0;
            for (int i = 0; i < n; i++) diff += Math.Abs(rec.Samples[i] - rec.Samples[second + i]);
            Assert.True(diff / n < 1e-4, $"second pass differs by {diff / n}");
        }
        finally { Audio.Backend = new SilentAudioBackend(); }
    }
}

public sealed class ImpactSoundTests
{
    private const int GroundLayer = 8, BoxLayer = 9;

    private static HeadlessHost BootPhysics(Action<Scene> build)
    {
        Log.Sink = null;
        Physics2D.ResetSettings();
        Layers.Define(GroundLayer, "TestGround");
        Layers.Define(BoxLayer, "TestBox");
        SceneManager.SetSceneList(new[] { new SceneEntry("PhysicsTest", build) });
        // A bare game of its own: the impact sounds count in their game.
        var loop = EngineLoop.Boot();
        // The session is attached before the scene loads, so the components that the build
        // callback creates already have a game to count in.
        loop.Host = new GameSession();
        loop.LoadNow("PhysicsTest");
        return new HeadlessHost(loop);
    }

    /// <summary>A fixed floor whose top is at y = 0 (2 units thick).</summary>
    private static void Floor()
    {
        var go = new GameObject("Floor", new Vector2(0f, -1f)) { Layer = GroundLayer };
        go.AddComponent<BoxCollider2D>().Size = new Vector2(40f, 2f);
    }

    /// <summary>
    /// The position is the box's centre: a box 1 unit high at y = 0.5 has its underside at 0,
    /// exactly on the floor's top.
    /// </summary>
    private static Rigidbody2D BoxBody(string name, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, position) { Layer = BoxLayer };
        var rb = go.AddComponent<Rigidbody2D>();
        rb.Mass = 1f;
        go.AddComponent<BoxCollider2D>().Size = size;
        return rb;
    }

    [Fact]
    public void ImpactSound_KnocksOnAHardLanding_NotWhileResting()
    {
        var rec = new RecordingAudioBackend();
        AudioSource? fallerSource = null, resterSource = null;
        var host = BootPhysics(_ =>
        {
            Floor();
            var faller = BoxBody("Faller", new Vector2(-3f, 6f), new Vector2(1f, 1f));
            faller.GameObject.AddComponent<ImpactSound>();
            // Nothing here adds an AudioSource itself, so this relies on ImpactSound having one in
            // place as soon as it is added.
            fallerSource = faller.GetComponent<AudioSource>();
            // Sits on the floor from the start: touches, but never hard.
            var rester = BoxBody("Rester", new Vector2(3f, 0.5f), new Vector2(1f, 1f));
            rester.GameObject.AddComponent<ImpactSound>();
            resterSource = rester.GetComponent<AudioSource>();
        });
        Audio.Backend = rec;
        try
        {
            // The count is compared as a difference, so knocks from before this point do not
            // matter.
            int before = ImpactSound.Played;
            // Stops at the first moment the faller is heard, so the next line checks the resting
            // box while that knock is still sounding.
            bool heardFaller = host.RunUntil(() => fallerSource!.IsPlaying, 3f);
            Assert.True(heardFaller, "the falling box made no sound");
            Assert.False(resterSource!.IsPlaying);
            host.RunSeconds(1.5f); // settled on the floor: quiet again
            Assert.False(fallerSource!.IsPlaying);
            Assert.False(resterSource.IsPlaying);
            Assert.InRange(ImpactSound.Played - before, 1, 3); // a bounce or two at most
            Assert.True(rec.Rms() > 0.001f);
        }
        finally { Audio.Backend = new SilentAudioBackend(); }
    }
}
