/*
 * Checks the engine's audio without a sound device: a HeadlessHost steps frames of a sixtieth of a
 * second, the mixer's output lands in a RecordingAudioBackend, and loudness is read back as an RMS
 * over the latest frames. The two classes about sources and clips boot an empty scene for each
 * test and swap the recorder out in Dispose. The synthesis tests call Synth and the filters
 * directly, with no host. The allocation test calls input and mixer itself, frame by frame, and
 * counts bytes. Most expected times are frame counts: six frames are 0.1 s.
 */
using JointBrawl.Engine;

namespace JointBrawl.Engine.Tests;

/// <summary>
/// xUnit makes a new instance for each test, so each starts with its own scene, recorder and
/// stopped source.
/// </summary>
public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly RecordingAudioBackend rec = new();
    private readonly GameObject go;
    private readonly AudioSource src;

    public AudioSourceTests()
    {
        // The scene list has to be set before Boot, which is given the name of a scene in it.
        SceneManager.SetSceneList(new[] { new SceneEntry("Empty", _ => { }) });
        host = new HeadlessHost(EngineLoop.Boot("Empty"));
        Audio.Backend = rec;
        // The loudness ranges below assume full master volume, and one test turns it down to 0.
        Audio.Mixer.MasterVolume = 1f;
        go = new GameObject("Speaker");
        src = go.AddComponent<AudioSource>();
    }

    /// <summary>
    /// The backend is reached through a static property, so the recorder would stay plugged in
    /// after the test if it were not replaced.
    /// </summary>
    public void Dispose() => Audio.Backend = new SilentAudioBackend();

    /// <summary>A steady tone of <paramref name="seconds"/> at 0.5 amplitude.</summary>
    private static AudioClip Tone(float seconds, float hz = 440f, int rate = AudioMixer.SampleRate)
    {
        // The clip's length follows from its own rate: 0.5 s at 22050 gives 11025 samples.
        int n = (int)(seconds * rate);
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = 0.5f * MathF.Sin(2 * MathF.PI * hz * i / rate);
        return new AudioClip("tone", s, rate);
    }

    /// <summary>
    /// Loudness from that many frames back up to the newest sample. Multiplying before dividing by
    /// 60 keeps the integer rounding to one step, however many frames are asked for.
    /// </summary>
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
        // One more frame is run so that the measured stretch lies wholly after the clip's end and
        // holds none of its last samples.
        host.Step();
        Assert.Equal(0f, RmsOfLastFrames(1));

        src.Loop = true;
        src.Play();
        host.RunFrames(30); // five times the clip's length
        Assert.True(src.IsPlaying);
        Assert.InRange(RmsOfLastFrames(10), 0.3f, 0.4f);
        src.Loop = false; // the current pass is the last
        // At most one pass of 0.1 s, six frames, can be left when looping is switched off, so
        // seven frames are enough to end it.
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
        // Twelve frames are 0.2 s of play.
        Assert.InRange(at, 0.19f, 0.21f);
        src.Pause();
        Assert.False(src.IsPlaying);
        Assert.True(src.IsPaused);
        host.RunFrames(30);
        Assert.Equal(at, src.Time);
        // Only 29 of the 30 paused frames are measured; the first one after Pause is left out, so
        // the test does not demand silence from the very first sample.
        Assert.Equal(0f, RmsOfLastFrames(29));
        src.UnPause();
        Assert.True(src.IsPlaying);
        host.RunFrames(6);
        // Six frames add 0.1 s to the held position; a restart from zero would read about 0.1 here
        // instead of 0.3.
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
        // No frame has run since Play, so a resumed clip would still stand at about 0.05 s; zero
        // shows that the paused position was dropped.
        Assert.Equal(0f, src.Time);
    }

    [Fact]
    public void PlayOneShot_LaysOverTheClip_AndCountsAsPlaying()
    {
        var shot = Tone(0.05f, 880f);
        src.PlayOneShot(shot);
        Assert.True(src.IsPlaying);
        Assert.Null(src.Clip);
        // The shot lasts 0.05 s, three frames, so it is over by the fourth.
        host.RunFrames(4);
        Assert.False(src.IsPlaying);

        src.Clip = Tone(1f);
        src.Play();
        src.PlayOneShot(shot);
        src.PlayOneShot(shot);
        // One voice for the clip and one for each shot: the same clip may sound several times at
        // once.
        Assert.Equal(3, Audio.Mixer.VoiceCount);
        host.RunFrames(4);
        Assert.True(src.IsPlaying);
        // Both shots have run out and only the one-second clip still holds a voice.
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
        // Ten frames are 0.167 s: the position moves on while muted, so unmuting joins the sound
        // where it would have been.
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
        // Half of the tone's 0.354 is 0.177.
        Assert.InRange(RmsOfLastFrames(3), 0.17f, 0.18f);
        src.Stop();
        src.PlayOneShot(Tone(1f), 0.5f);
        host.RunFrames(3);
        // The source's volume is still 0.5 and the shot's scale is 0.5, so a quarter remains:
        // 0.354 * 0.25 = 0.088.
        Assert.InRange(RmsOfLastFrames(3), 0.085f, 0.092f);
        src.Volume = 7f;
        // Volumes above 1 are clamped when set.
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
        // PlayOnAwake acts on being switched on again, not only on the first time; here it was set
        // after the source had already been active.
        Assert.True(src.IsPlaying);
        src.Enabled = false;
        Assert.False(src.IsPlaying);

        // Made inactive so that clip and PlayOnAwake are in place before the object is first
        // switched on.
        var other = new GameObject("Music", active: false);
        var music = other.AddComponent<AudioSource>();
        music.Clip = Tone(1f);
        music.PlayOnAwake = true;
        Assert.False(music.IsPlaying);
        other.SetActive(true);
        Assert.True(music.IsPlaying);
        EngineObject.Destroy(other);
        // The voice count is read after a full frame, by which time the destroyed object's sound
        // must be gone.
        host.Step();
        Assert.Equal(0, Audio.Mixer.VoiceCount);
    }

    [Fact]
    public void ChangingTheClip_StopsTheOldOne()
    {
        src.Clip = Tone(1f);
        src.Play();
        // Assigning another clip stops the source without starting the new one; a caller has to
        // call Play again.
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
        // Checked before any further frame: the load itself frees the voices, not the next mix.
        Assert.Equal(0, Audio.Mixer.VoiceCount);
        host.Step();
        Assert.Equal(0f, RmsOfLastFrames(1));
    }

    [Fact]
    public void ClipAtAnotherRate_PlaysForItsOwnLength()
    {
        src.Clip = Tone(0.5f, 440f, rate: 22050);
        src.Play();
        // The clip lasts 30 frames at its own rate. Were its 11025 samples read one for one at a
        // faster mixer rate, it would be over sooner; 27 frames and then 33 close in on the true
        // end from both sides.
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
        // A constant level makes the sum easy to foresee: three sources give 0.9 * 3 = 2.7 at each
        // sample, with no phases to cancel out.
        Array.Fill(loud, 0.9f);
        var clip = new AudioClip("dc", loud, AudioMixer.SampleRate);
        for (int i = 0; i < 3; i++) new GameObject("s" + i).AddComponent<AudioSource>().PlayOneShot(clip);
        host.RunFrames(2);
        float peak = 0f;
        foreach (var s in rec.Samples) peak = MathF.Max(peak, MathF.Abs(s));
        Assert.InRange(peak, 0.9f, 1f); // 2.7 bent under 1, still louder than one source

        // The three one-second shots from above still hold voices, so the cap is reached before
        // this loop is through; further requests do not raise the count.
        for (int i = 0; i < AudioMixer.MaxVoices + 10; i++) src.PlayOneShot(clip);
        Assert.Equal(AudioMixer.MaxVoices, Audio.Mixer.VoiceCount);

        Audio.Mixer.MasterVolume = 0f;
        // The voices are still in use here, so the silence comes from the master volume alone.
        host.Step();
        Assert.Equal(0f, RmsOfLastFrames(1));
    }

    [Fact]
    public void SilentBackend_LetsSoundsFinishInRealTime()
    {
        Audio.Backend = new SilentAudioBackend();
        src.Clip = Tone(0.5f);
        src.Play();
        // The clip is 30 frames long: after 29 it must still play, after 31 it must be over. Code
        // that waits for a sound to end therefore works without a device too.
        host.RunFrames(29);
        Assert.True(src.IsPlaying);
        host.RunFrames(2);
        Assert.False(src.IsPlaying);
    }
}

/// <summary>Clips whose samples a recipe makes later: made on first use, or skipped by a window that must not wait.</summary>
public sealed class AudioClipNotReadyTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly RecordingAudioBackend rec = new();
    private readonly AudioSource src;
    private int recipeRuns;

    public AudioClipNotReadyTests()
    {
        SceneManager.SetSceneList(new[] { new SceneEntry("Empty", _ => { }) });
        host = new HeadlessHost(EngineLoop.Boot("Empty"));
        Audio.Backend = rec;
        Audio.Mixer.MasterVolume = 1f;
        src = new GameObject("Speaker").AddComponent<AudioSource>();
    }

    public void Dispose()
    {
        Audio.Backend = new SilentAudioBackend();
        // Also static: left on, it would make later tests skip sounds they expect to be made on
        // first use.
        Audio.SkipSoundsNotReady = false;
    }

    /// <summary>
    /// A clip with a recipe in place of samples. The recipe counts its runs, with Interlocked
    /// because some tests run it on a second thread, and gives a 0.5 sine, so the same 0.354 RMS
    /// applies.
    /// </summary>
    private AudioClip Later(float seconds = 1f) => new("later", () =>
    {
        Interlocked.Increment(ref recipeRuns);
        var s = new float[Synth.Samples(seconds)];
        for (int i = 0; i < s.Length; i++) s[i] = 0.5f * Synth.Sine(Synth.PhaseStep(440f) * i);
        return s;
    });

    private float RmsOfLastFrames(int frames) => rec.Rms(rec.Samples.Count - frames * AudioMixer.SampleRate / 60);

    private static void MakeOnAnotherThread(AudioClip clip)
    {
        // Bind ties the action to this test's engine run; a bare new thread would get a run of its
        // own (see TestRuns). Join makes sure the clip is finished when the method returns.
        var make = EngineRun.Bind(() => { clip.MakeNow(); });
        var t = new Thread(() => make());
        t.Start();
        t.Join();
    }

    [Fact]
    public void NotMadeYet_IsMadeOnFirstUse_WhenTheHostWaits()
    {
        var clip = Later();
        Assert.False(clip.IsReady);
        src.PlayOneShot(clip);
        // Ready as soon as the call returns, before any frame: the recipe ran within PlayOneShot.
        Assert.True(clip.IsReady);
        Assert.True(src.IsPlaying);
        host.RunFrames(3);
        Assert.InRange(RmsOfLastFrames(3), 0.3f, 0.4f);
        Assert.Equal(1f, clip.Length, 2);
        Assert.Equal(1, recipeRuns);
    }

    [Fact]
    public void NotMadeYet_IsSkipped_NeverWaitedFor_WhenTheHostSaysSo()
    {
        Audio.SkipSoundsNotReady = true;
        var clip = Later();
        // Compared as a difference, so the test does not depend on where the counter starts.
        int skipped = Audio.Mixer.SkippedNotReady;
        src.PlayOneShot(clip);
        src.Clip = clip;
        src.Play();
        Assert.False(src.IsPlaying);
        Assert.Equal(0, Audio.Mixer.VoiceCount);
        // One skip for the one-shot and one for Play; merely assigning the clip counts as none.
        Assert.Equal(skipped + 2, Audio.Mixer.SkippedNotReady);
        Assert.Equal(0, recipeRuns); // nothing was made on this thread
        host.RunFrames(2);
        Assert.Equal(0f, rec.Rms());

        // Made meanwhile elsewhere: the next ask plays it.
        MakeOnAnotherThread(clip);
        // A skipped sound that does not loop is not remembered, so it has to be asked for again;
        // the loop in the next test starts by itself.
        src.Play();
        Assert.True(src.IsPlaying);
        host.RunFrames(2);
        Assert.InRange(RmsOfLastFrames(2), 0.3f, 0.4f);
    }

    [Fact]
    public void LoopNotMadeYet_WaitsSilently_ThenStartsFromItsBeginning()
    {
        Audio.SkipSoundsNotReady = true;
        var clip = Later();
        src.Clip = clip;
        src.Loop = true;
        src.Play();
        Assert.True(src.IsPlaying); // the music is on; it sounds once it exists
        host.RunFrames(10);
        Assert.Equal(0f, rec.Rms());
        // The position does not run ahead while there is nothing to play.
        Assert.Equal(0f, src.Time);

        MakeOnAnotherThread(clip);
        host.RunFrames(6);
        // Six frames since the clip was made give 0.1 s. Counted from Play, ten frames earlier, it
        // would be about 0.27 s.
        Assert.InRange(src.Time, 0.09f, 0.11f);
        Assert.InRange(RmsOfLastFrames(5), 0.3f, 0.4f);
    }

    [Fact]
    public void FailingRecipe_LeavesASilentClip_AndOneLogLine()
    {
        // Emptied first, so the lines found below come from this clip.
        Log.Clear();
        var clip = new AudioClip("broken", () => throw new InvalidOperationException("no such note"));
        src.PlayOneShot(clip);
        src.PlayOneShot(clip);
        host.RunFrames(2);
        // A recipe that throws still leaves the clip ready, with no samples, and the exception
        // does not reach the caller of PlayOneShot.
        Assert.True(clip.IsReady);
        Assert.Empty(clip.Samples);
        Assert.False(src.IsPlaying);
        Assert.Equal(0f, rec.Rms());
        Assert.True(Log.Contains("Sound 'broken' could not be made"));
        Assert.True(Log.Contains("no such note"));
    }
}

/// <summary>The synthesis kit the game's sounds are made with.</summary>
public sealed class SynthTests
{
    [Fact]
    public void Oscillators_SpanMinusOneToOne_OverOneCycle()
    {
        // (phase in cycles, sine, saw, square, triangle)
        (float cycles, float sine, float saw, float square, float tri)[] table =
        {
            (0f, 0f, -1f, 1f, -1f),
            (0.25f, 1f, -0.5f, 1f, 0f),
            (0.5f, 0f, 0f, -1f, 1f),
            (0.75f, -1f, 0.5f, -1f, 0f),
            (1.25f, 1f, -0.5f, 1f, 0f), // the next cycle repeats
        };
        foreach (var (cycles, sine, saw, square, tri) in table)
        {
            // The oscillators take their phase in radians, so one cycle is TwoPi. At exactly half
            // a cycle the square already counts as its low half.
            float p = cycles * Synth.TwoPi;
            Assert.Equal(sine, Synth.Sine(p), 3);
            Assert.Equal(saw, Synth.Saw(p), 3);
            Assert.Equal(square, Synth.Square(p), 3);
            Assert.Equal(tri, Synth.Triangle(p), 3);
        }
        // With a duty of 0.25 the square is high for the first quarter only, so 0.3 of a cycle is
        // low; the plain square would still be high there.
        Assert.Equal(-1f, Synth.Square(0.3f * Synth.TwoPi, duty: 0.25f));
        Assert.Equal(440f, Synth.NoteHz(69), 3);
        // Nine semitones below note 69: 440 * 2^(-9/12) = 261.63.
        Assert.Equal(261.63f, Synth.NoteHz(60), 1);
    }

    [Fact]
    public void Envelopes_RiseThenFall()
    {
        Assert.Equal(0f, Synth.Attack(0f, 0.01f));
        // The attack is a straight ramp: 5 ms into 10 ms gives one half.
        Assert.Equal(0.5f, Synth.Attack(0.005f, 0.01f), 4);
        Assert.Equal(1f, Synth.Attack(1f, 0.01f));
        Assert.Equal(1f, Synth.Decay(0f, 10f));
        // The second argument is a rate per second: 0.1 s at rate 10 gives e^-1, about 0.37.
        Assert.Equal(MathF.Exp(-1f), Synth.Decay(0.1f, 10f), 4);
        // The decay starts where the attack ends. Had it started at zero, this would be e^-0.1,
        // about 0.90.
        Assert.Equal(1f, Synth.AttackDecay(0.01f, 0.01f, 10f), 4);
        // 0.19 s after the peak, e^-1.9 is about 0.15.
        Assert.True(Synth.AttackDecay(0.2f, 0.01f, 10f) < 0.2f);
    }

    [Fact]
    public void Filters_SplitLowFromHigh()
    {
        // A 50 Hz hum passes the low-pass and not the high-pass; a 10 kHz whine the other way round.
        static (float low, float high) Pass(float hz)
        {
            // The filters carry state from sample to sample, so each tone gets fresh ones.
            var lp = new LowPass(500f);
            var hp = new HighPass(500f);
            double lo = 0, hi = 0;
            int n = Synth.Rate / 2;
            for (int i = 0; i < n; i++)
            {
                float x = Synth.Sine(Synth.PhaseStep(hz) * i);
                float a = lp.Next(x), b = hp.Next(x);
                // Only the second half of the half-second run is summed, which leaves out the
                // filters' settling at the start.
                if (i > n / 2) { lo += a * a; hi += b * b; }
            }
            return ((float)Math.Sqrt(lo / (n / 2)), (float)Math.Sqrt(hi / (n / 2)));
        }
        var hum = Pass(50f);
        var whine = Pass(10000f);
        // An untouched sine of amplitude 1 has an RMS of 0.707, so above 0.6 means nearly all of
        // it came through.
        Assert.True(hum.low > 0.6f && hum.high < 0.15f, $"hum {hum}");
        Assert.True(whine.low < 0.1f && whine.high > 0.6f, $"whine {whine}");
    }

    [Fact]
    public void MixInto_AddsInPlace_AndLeavesOutWhatFallsPastTheEnds()
    {
        var into = new float[] { 1, 1, 1, 1 };
        // Index 2 becomes 1 + 2... no sample shift: 1 * 0.5 lands on index 2 giving 1.5, 2 * 0.5
        // on index 3 giving 2, and the third sample falls past the end.
        Synth.MixInto(into, new float[] { 1, 2, 3 }, at: 2, gain: 0.5f);
        Assert.Equal(new float[] { 1, 1, 1.5f, 2 }, into);
        // The first 4 would land at index -1 and is dropped; the second lands on index 0, giving 1
        // + 4 = 5.
        Synth.MixInto(into, new float[] { 4, 4 }, at: -1);
        Assert.Equal(new float[] { 5, 1, 1.5f, 2 }, into);
        Synth.MixInto(into, new float[] { 9 }, at: 7);
        Assert.Equal(new float[] { 5, 1, 1.5f, 2 }, into);
    }

    [Fact]
    public void ToClip_RestsAtZero_PeaksWhereAsked_AndStartsAndEndsSilent()
    {
        var s = new float[Synth.Samples(0.1f)];
        // Both the 0.3 offset and the amplitude of 2 have to be corrected by ToClip. 300 Hz over
        // 0.1 s is 30 whole cycles, so the sine itself averages to zero.
        for (int i = 0; i < s.Length; i++) s[i] = 0.3f + 2f * Synth.Sine(Synth.PhaseStep(300f) * i);
        var clip = Synth.ToClip("tone", s, peak: 0.8f);
        Assert.Equal(Synth.Rate, clip.SampleRate);
        Assert.True(clip.IsReady);
        Assert.Equal(0.8f, clip.Samples.Max(MathF.Abs), 3);
        Assert.Equal(0f, clip.Samples[0]);
        Assert.Equal(0f, clip.Samples[^1]);
        // Scaled to the peak but not centred, the offset would still leave an average of about
        // 0.1.
        Assert.InRange(clip.Samples.Average(), -0.02f, 0.02f);
    }
}

/// <summary>
/// Guards the per-frame path against garbage: after a warm-up, reading input, starting one-shots
/// and mixing must not allocate a single byte on this thread.
/// </summary>
public sealed class SteadyStateAllocationTests
{
    [Fact]
    public void InputFrameAndMixing_AllocateNothingOnceWarm()
    {
        SceneManager.SetSceneList(new[] { new SceneEntry("Empty", _ => { }) });
        var host = new HeadlessHost(EngineLoop.Boot("Empty"));
        var device = new FakeInputDevice();
        // A stick, a held key and a moving pointer are all active, so the input code has real work
        // in the measured frames.
        device.Connected[0] = true;
        device.Sticks[0] = new System.Numerics.Vector2(0.7f, 0.1f);
        device.Keys.Add(Key.D);
        Input.Device = device;
        try
        {
            Input.Joystick.Side = JoystickSide.Anywhere;
            var src = new GameObject("Music").AddComponent<AudioSource>();
            src.Clip = LoopOfTones();
            src.Loop = true;
            src.Play();
            var shot = new GameObject("Fx").AddComponent<AudioSource>();
            var hits = new AudioClip[4];
            for (int h = 0; h < hits.Length; h++) hits[h] = Blip(0.1f + 0.03f * h, 200f + 90f * h);
            // One buffer serves every mix, so the test adds no allocation of its own.
            var block = new float[1024];
            // What each part of a frame allocated in the measured frames, and the first frame that
            // allocated at all: a failure names the part instead of a bare total.
            var parts = new long[4];
            int firstFrame = -1;
            bool measuring = false;
            void Frame(int i)
            {
                // The counter covers this thread only, so work on other threads does not disturb
                // the result. The five readings bracket the four parts.
                long t0 = GC.GetAllocatedBytesForCurrentThread();
                // A drag that starts, moves and ends; one-shots come and go.
                device.PointerDown = i % 40 < 30;
                // Over each 40 frames x runs from 300 to 417 in steps of 3, and the pointer is up
                // for the last ten.
                device.PointerPos = new System.Numerics.Vector2(300 + i % 40 * 3, 300);
                Input.BeginFrame();
                long t1 = GC.GetAllocatedBytesForCurrentThread();
                float sum = Input.GetAxis("Horizontal") + Input.GetAxis("Vertical2");
                long t2 = GC.GetAllocatedBytesForCurrentThread();
                if (i % 20 == 0) shot.PlayOneShot(hits[i % 4], 0.8f);
                long t3 = GC.GetAllocatedBytesForCurrentThread();
                // The mixer is called directly instead of through the host, so the rest of the
                // engine's frame is not part of the measurement.
                Audio.Mixer.Mix(block);
                long t4 = GC.GetAllocatedBytesForCurrentThread();
                Assert.True(float.IsFinite(sum));
                // Warm-up frames run the same code but leave the totals alone.
                if (!measuring) return;
                parts[0] += t1 - t0; parts[1] += t2 - t1; parts[2] += t3 - t2; parts[3] += t4 - t3;
                if (firstFrame < 0 && t4 != t0) firstFrame = i;
            }
            // 200 frames are five whole drags and ten one-shots, enough to run each path before
            // counting begins.
            for (int i = 0; i < 200; i++) Frame(i);
            measuring = true;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 200; i < 600; i++) Frame(i);
            // Taken around the whole loop, so it also catches bytes allocated between the parts,
            // which the failure message gives separately.
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (allocated != 0)
                Assert.Fail($"{allocated} bytes in the measured frames (from frame {firstFrame}): input {parts[0]}, axes {parts[1]}, one-shots {parts[2]}, mixing {parts[3]}, between the parts {allocated - parts.Sum()}");
            Assert.Equal(0, allocated);
        }
        finally { Input.Device = null; }
    }

    /// <summary>Two seconds of a tune of falling blips, made with the engine's synthesis kit.</summary>
    private static AudioClip LoopOfTones()
    {
        var s = new float[Synth.Samples(2f)];
        // Eight blips start 0.25 s apart, on notes 60 to 74 in steps of two. The last starts at
        // 1.75 s and lasts 0.2 s, so it ends inside the two seconds and nothing is cut at the loop
        // point.
        for (int n = 0; n < 8; n++) Synth.MixInto(s, Blip(0.2f, Synth.NoteHz(60 + n * 2)).Samples, Synth.Samples(n * 0.25f), 0.6f);
        return new AudioClip("tones", s, Synth.Rate);
    }

    private static AudioClip Blip(float seconds, float hz)
    {
        var s = new float[Synth.Samples(seconds)];
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            // The phase is summed up step by step, and the 2 ms attack brings the blip in from
            // near silence.
            phase += Synth.PhaseStep(hz);
            s[i] = Synth.Sine(phase) * Synth.AttackDecay(Synth.SecondsAt(i), 0.002f, 20f);
        }
        return Synth.ToClip("blip", s);
    }
}
