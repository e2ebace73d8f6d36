using JointBrawl.Engine;

namespace JointBrawl.Engine.Tests;

public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly RecordingAudioBackend rec = new();
    private readonly GameObject go;
    private readonly AudioSource src;

    public AudioSourceTests()
    {
        SceneManager.SetSceneList(new[] { new SceneEntry("Empty", _ => { }) });
        host = new HeadlessHost(EngineLoop.Boot("Empty"));
        Audio.Backend = rec;
        Audio.Mixer.MasterVolume = 1f;
        go = new GameObject("Speaker");
        src = go.AddComponent<AudioSource>();
    }

    public void Dispose() => Audio.Backend = new SilentAudioBackend();

    /// <summary>A steady tone of <paramref name="seconds"/> at 0.5 amplitude.</summary>
    private static AudioClip Tone(float seconds, float hz = 440f, int rate = AudioMixer.SampleRate)
    {
        int n = (int)(seconds * rate);
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = 0.5f * MathF.Sin(2 * MathF.PI * hz * i / rate);
        return new AudioClip("tone", s, rate);
    }

    private float RmsOfLastFrames(int frames) => rec.Rms(rec.Samples.Count - frames * AudioMixer.SampleRate / 60);

    [Fact]
    public void Play_WithoutClip_DoesNothing()
    {
        src.Play();
        host.Step();
        Assert.False(src.IsPlaying);
        Assert.Equal(0f, rec.Rms());
    }

    [Fact]
    public void Play_SoundsUntilTheClipEnds_LoopKeepsGoing()
    {
        src.Clip = Tone(0.1f);
        src.Play();
        Assert.True(src.IsPlaying);
        host.Step();
        Assert.True(src.IsPlaying);
        Assert.InRange(RmsOfLastFrames(1), 0.3f, 0.4f); // a 0.5 sine has an RMS of 0.354
        host.RunFrames(6); // 0.117 s in all
        Assert.False(src.IsPlaying);
        host.Step();
        Assert.Equal(0f, RmsOfLastFrames(1));

        src.Loop = true;
        src.Play();
        host.RunFrames(30); // five times the clip's length
        Assert.True(src.IsPlaying);
        Assert.InRange(RmsOfLastFrames(10), 0.3f, 0.4f);
        src.Loop = false; // the current pass is the last
        host.RunFrames(7);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Pause_HoldsThePosition_UnPauseResumes_StopRewinds()
    {
        src.Clip = Tone(1f);
        src.Play();
        host.RunFrames(12);
        float at = src.Time;
        Assert.InRange(at, 0.19f, 0.21f);
        src.Pause();
        Assert.False(src.IsPlaying);
        Assert.True(src.IsPaused);
        host.RunFrames(30);
        Assert.Equal(at, src.Time);
        Assert.Equal(0f, RmsOfLastFrames(29));
        src.UnPause();
        Assert.True(src.IsPlaying);
        host.RunFrames(6);
        Assert.InRange(src.Time, at + 0.09f, at + 0.11f);
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.False(src.IsPaused);
        Assert.Equal(0f, src.Time);
        // Play after a pause starts over.
        src.Play();
        host.RunFrames(3);
        src.Pause();
        src.Play();
        Assert.Equal(0f, src.Time);
    }

    [Fact]
    public void PlayOneShot_LaysOverTheClip_AndCountsAsPlaying()
    {
        var shot = Tone(0.05f, 880f);
        src.PlayOneShot(shot);
        Assert.True(src.IsPlaying);
        Assert.Null(src.Clip);
        host.RunFrames(4);
        Assert.False(src.IsPlaying);

        src.Clip = Tone(1f);
        src.Play();
        src.PlayOneShot(shot);
        src.PlayOneShot(shot);
        Assert.Equal(3, Audio.Mixer.VoiceCount);
        host.RunFrames(4);
        Assert.True(src.IsPlaying);
        Assert.Equal(1, Audio.Mixer.VoiceCount);
        // Stop ends the one-shots too.
        src.PlayOneShot(shot);
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Equal(0, Audio.Mixer.VoiceCount);
    }

    [Fact]
    public void Mute_SilencesButKeepsPlaying()
    {
        src.Clip = Tone(1f);
        src.Loop = true;
        src.Mute = true;
        src.Play();
        host.RunFrames(10);
        Assert.True(src.IsPlaying);
        Assert.Equal(0f, rec.Rms());
        float at = src.Time;
        Assert.True(at > 0.15f);
        src.Mute = false;
        host.RunFrames(2);
        Assert.True(RmsOfLastFrames(2) > 0.3f);
    }

    [Fact]
    public void Volume_ScalesAndOneShotScaleMultiplies()
    {
        src.Clip = Tone(1f);
        src.Volume = 0.5f;
        src.Play();
        host.RunFrames(3);
        Assert.InRange(RmsOfLastFrames(3), 0.17f, 0.18f);
        src.Stop();
        src.PlayOneShot(Tone(1f), 0.5f);
        host.RunFrames(3);
        Assert.InRange(RmsOfLastFrames(3), 0.085f, 0.092f);
        src.Volume = 7f;
        Assert.Equal(1f, src.Volume);
    }

    [Fact]
    public void SwitchingOff_Stops_AndPlayOnAwakePlaysWhenSwitchedOnAgain()
    {
        src.Clip = Tone(1f);
        src.Play();
        go.SetActive(false);
        Assert.False(src.IsPlaying);
        src.Play(); // an inactive source cannot start
        Assert.False(src.IsPlaying);
        src.PlayOnAwake = true;
        go.SetActive(true);
        Assert.True(src.IsPlaying);
        src.Enabled = false;
        Assert.False(src.IsPlaying);

        var other = new GameObject("Music", active: false);
        var music = other.AddComponent<AudioSource>();
        music.Clip = Tone(1f);
        music.PlayOnAwake = true;
        Assert.False(music.IsPlaying);
        other.SetActive(true);
        Assert.True(music.IsPlaying);
        EngineObject.Destroy(other);
        host.Step();
        Assert.Equal(0, Audio.Mixer.VoiceCount);
    }

    [Fact]
    public void ChangingTheClip_StopsTheOldOne()
    {
        src.Clip = Tone(1f);
        src.Play();
        src.Clip = Tone(1f, 220f);
        Assert.False(src.IsPlaying);
        Assert.Equal(0, Audio.Mixer.VoiceCount);
    }

    [Fact]
    public void SceneLoad_StopsTheOldScenesSounds()
    {
        src.Clip = Tone(2f);
        src.Play();
        EngineLoop.Current.LoadNow("Empty");
        Assert.Equal(0, Audio.Mixer.VoiceCount);
        host.Step();
        Assert.Equal(0f, RmsOfLastFrames(1));
    }

    [Fact]
    public void ClipAtAnotherRate_PlaysForItsOwnLength()
    {
        src.Clip = Tone(0.5f, 440f, rate: 22050);
        src.Play();
        host.RunFrames(27); // 0.45 s
        Assert.True(src.IsPlaying);
        Assert.InRange(RmsOfLastFrames(10), 0.3f, 0.4f);
        host.RunFrames(6);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Mixer_AddsSources_LimitsPeaks_AndCapsVoices()
    {
        var loud = new float[AudioMixer.SampleRate];
        Array.Fill(loud, 0.9f);
        var clip = new AudioClip("dc", loud, AudioMixer.SampleRate);
        for (int i = 0; i < 3; i++) new GameObject("s" + i).AddComponent<AudioSource>().PlayOneShot(clip);
        host.RunFrames(2);
        float peak = 0f;
        foreach (var s in rec.Samples) peak = MathF.Max(peak, MathF.Abs(s));
        Assert.InRange(peak, 0.9f, 1f); // 2.7 bent under 1, still louder than one source

        for (int i = 0; i < AudioMixer.MaxVoices + 10; i++) src.PlayOneShot(clip);
        Assert.Equal(AudioMixer.MaxVoices, Audio.Mixer.VoiceCount);

        Audio.Mixer.MasterVolume = 0f;
        host.Step();
        Assert.Equal(0f, RmsOfLastFrames(1));
    }

    [Fact]
    public void SilentBackend_LetsSoundsFinishInRealTime()
    {
        Audio.Backend = new SilentAudioBackend();
        src.Clip = Tone(0.5f);
        src.Play();
        host.RunFrames(29);
        Assert.True(src.IsPlaying);
        host.RunFrames(2);
        Assert.False(src.IsPlaying);
    }
}

public sealed class SoundBankTests
{
    private static float Rms(float[] s)
    {
        double sum = 0;
        foreach (var x in s) sum += x * (double)x;
        return (float)Math.Sqrt(sum / s.Length);
    }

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
        Assert.True(MathF.Abs(s[0]) < 0.01f, $"{name} starts at {s[0]}");
        Assert.True(MathF.Abs(s[^1]) < 0.02f, $"{name} ends at {s[^1]}");
        Assert.Equal(AudioMixer.SampleRate, clip.SampleRate);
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
        for (int a = 0; a < SoundBank.HitVariants; a++)
            for (int b = a + 1; b < SoundBank.HitVariants; b++)
            {
                var x = SoundBank.Hit(a).Samples;
                var y = SoundBank.Hit(b).Samples;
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
        float typical = steps[steps.Length / 2];
        Assert.True(seam <= Math.Max(typical * 4, 0.01f), $"{name}: seam {seam}, typical step {typical}");
        // And the sound goes on over the join (no gap): the 100 ms around it is not quiet.
        int w = AudioMixer.SampleRate / 20;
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
            host.RunSeconds(clip.Length + 2f);
            Assert.True(src.IsPlaying);
            Assert.InRange(src.Time, 1.9f, 2.1f);
            // The second time round sounds like the first.
            int n = AudioMixer.SampleRate;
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
    [Fact]
    public void ImpactSound_KnocksOnAHardLanding_NotWhileResting()
    {
        var rec = new RecordingAudioBackend();
        AudioSource? fallerSource = null, resterSource = null;
        var host = PhysicsTestKit.Run(_ =>
        {
            PhysicsTestKit.Floor();
            var faller = PhysicsTestKit.BoxBody("Faller", new System.Numerics.Vector2(-3f, 6f), new System.Numerics.Vector2(1f, 1f));
            faller.GameObject.AddComponent<ImpactSound>();
            fallerSource = faller.GetComponent<AudioSource>();
            // Sits on the floor from the start: touches, but never hard.
            var rester = PhysicsTestKit.BoxBody("Rester", new System.Numerics.Vector2(3f, 0.5f), new System.Numerics.Vector2(1f, 1f));
            rester.GameObject.AddComponent<ImpactSound>();
            resterSource = rester.GetComponent<AudioSource>();
        });
        Audio.Backend = rec;
        try
        {
            int before = ImpactSound.Played;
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

public sealed class SteadyStateAllocationTests
{
    [Fact]
    public void InputFrameAndMixing_AllocateNothingOnceWarm()
    {
        SceneManager.SetSceneList(new[] { new SceneEntry("Empty", _ => { }) });
        var host = new HeadlessHost(EngineLoop.Boot("Empty"));
        var device = new FakeInputDevice();
        device.Connected[0] = true;
        device.Sticks[0] = new System.Numerics.Vector2(0.7f, 0.1f);
        device.Keys.Add(Key.D);
        Input.Device = device;
        try
        {
            Input.Joystick.Side = JoystickSide.Anywhere;
            var src = new GameObject("Music").AddComponent<AudioSource>();
            src.Clip = SoundBank.Music[0];
            src.Loop = true;
            src.Play();
            var shot = new GameObject("Fx").AddComponent<AudioSource>();
            var block = new float[1024];
            void Frame(int i)
            {
                // A drag that starts, moves and ends; one-shots come and go.
                device.PointerDown = i % 40 < 30;
                device.PointerPos = new System.Numerics.Vector2(300 + i % 40 * 3, 300);
                Input.BeginFrame();
                float sum = Input.GetAxis("Horizontal") + Input.GetAxis("Vertical2");
                if (i % 20 == 0) shot.PlayOneShot(SoundBank.Hit(i % 4), 0.8f);
                Audio.Mixer.Mix(block);
                Assert.True(float.IsFinite(sum));
            }
            for (int i = 0; i < 200; i++) Frame(i);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 200; i < 600; i++) Frame(i);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, allocated);
        }
        finally { Input.Device = null; }
    }
}
