namespace JointBrawl.Engine;

/// <summary>
/// Adds up the playing voices into one mono stream at <see cref="SampleRate"/>, then applies
/// the master volume and a soft limiter so that many hits at once do not crackle.
/// Nothing is allocated while mixing or starting a sound: the voice pool is made whole up front.
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = 44100;

    /// <summary>At most this many voices sound at once; the oldest one-shot makes room for a new one.</summary>
    public const int MaxVoices = 48;

    private readonly List<Voice> voices = new(MaxVoices + 1);
    private readonly Stack<Voice> pool = new(MaxVoices + 1);

    public AudioMixer()
    {
        // Every voice the mixer may ever sound at once is made now: grown on demand, the pool
        // made a voice at each new busiest moment, in the middle of a fight (a clash over a whoosh).
        for (int i = 0; i <= MaxVoices; i++) pool.Push(new Voice());
    }

    /// <summary>0..1 over everything.</summary>
    public float MasterVolume
    {
        get => master;
        set => master = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }
    private float master = 1f;

    /// <summary>Voices sounding or paused.</summary>
    public int VoiceCount => voices.Count;

    /// <summary>Output samples produced or skipped since start-up.</summary>
    public long SamplesDone { get; private set; }

    /// <summary>Sounds skipped because their clip was not made yet (see <see cref="Audio.SkipSoundsNotReady"/>).</summary>
    public int SkippedNotReady { get; private set; }

    /// <summary>A new voice, or none when the clip is not made yet and the sound is skipped.</summary>
    internal Voice? StartVoice(AudioSource source, AudioClip clip, float gain, bool loop, bool oneShot)
    {
        bool waiting = false;
        if (!clip.IsReady)
        {
            if (!Audio.SkipSoundsNotReady) clip.MakeNow();
            else if (loop && !oneShot) waiting = true;
            else
            {
                if (SkippedNotReady++ == 0) Log.Debug($"Sound '{clip.Name}' was asked for before it was made; skipped (and any others like it).");
                return null;
            }
        }
        if (voices.Count >= MaxVoices) DropOldestOneShot();
        var v = pool.Count > 0 ? pool.Pop() : new Voice();
        v.Source = source;
        v.Clip = clip;
        v.Position = 0;
        v.Step = (double)clip.SampleRate / SampleRate;
        v.Gain = gain;
        v.Loop = loop;
        v.OneShot = oneShot;
        v.Paused = false;
        v.Waiting = waiting;
        v.Active = true;
        voices.Add(v);
        return v;
    }

    private void DropOldestOneShot()
    {
        for (int i = 0; i < voices.Count; i++)
            if (voices[i].OneShot) { End(i); return; }
        End(0);
    }

    internal void StopVoice(Voice v)
    {
        int i = voices.IndexOf(v);
        if (i >= 0) Recycle(i);
    }

    internal void StopSource(AudioSource s)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
            if (ReferenceEquals(voices[i].Source, s)) Recycle(i);
    }

    internal void SetPaused(AudioSource s, bool paused)
    {
        for (int i = 0; i < voices.Count; i++)
            if (ReferenceEquals(voices[i].Source, s)) voices[i].Paused = paused;
    }

    internal void StopAll()
    {
        for (int i = voices.Count - 1; i >= 0; i--) End(i);
    }

    // Removes a voice and tells its source.
    private void End(int i)
    {
        var v = voices[i];
        var s = v.Source;
        Recycle(i);
        s?.OnVoiceEnded(v);
    }

    // Removes a voice without telling its source (the source is the one asking).
    private void Recycle(int i)
    {
        var v = voices[i];
        voices.RemoveAt(i);
        v.Active = false;
        v.Source = null;
        v.Clip = null;
        pool.Push(v);
    }

    /// <summary>Mixes the next <c>output.Length</c> samples into <paramref name="output"/> (overwriting it) and moves every voice on.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        int n = output.Length;
        for (int vi = voices.Count - 1; vi >= 0; vi--)
        {
            var v = voices[vi];
            if (v.Paused || (v.Waiting && !StartsNow(v))) continue;
            var src = v.Source!;
            float gain = src.Mute ? 0f : src.Volume * v.Gain;
            bool ended = gain > 0f ? MixVoice(v, output, gain) : AdvanceVoice(v, n);
            if (ended) End(vi);
        }
        float m = master;
        for (int i = 0; i < n; i++) output[i] = SoftLimit(output[i] * m);
        SamplesDone += n;
    }

    /// <summary>Moves every voice on by <paramref name="samples"/> output samples without producing sound.</summary>
    public void Advance(int samples)
    {
        if (samples <= 0) return;
        for (int vi = voices.Count - 1; vi >= 0; vi--)
        {
            var v = voices[vi];
            if (v.Paused || (v.Waiting && !StartsNow(v))) continue;
            if (AdvanceVoice(v, samples)) End(vi);
        }
        SamplesDone += samples;
    }

    // A waiting loop starts with the first mix after its clip is made.
    private static bool StartsNow(Voice v)
    {
        if (!v.Clip!.IsReady) return false;
        v.Waiting = false;
        return true;
    }

    private static bool AdvanceVoice(Voice v, int samples)
    {
        int len = v.Clip!.Samples.Length;
        v.Position += v.Step * samples;
        if (v.Position < len) return false;
        if (!v.Loop || len == 0) return true;
        v.Position %= len;
        return false;
    }

    // Returns true when the voice has ended.
    private static bool MixVoice(Voice v, Span<float> output, float gain)
    {
        var data = v.Clip!.Samples;
        int len = data.Length;
        if (len == 0) return true;
        double pos = v.Position, step = v.Step;
        int n = output.Length;
        if (step == 1.0)
        {
            int p = (int)pos;
            int i = 0;
            while (i < n)
            {
                int run = Math.Min(n - i, len - p);
                for (int k = 0; k < run; k++) output[i + k] += data[p + k] * gain;
                i += run;
                p += run;
                if (p >= len)
                {
                    if (!v.Loop) { v.Position = len; return true; }
                    p = 0;
                }
            }
            v.Position = p;
            return false;
        }
        for (int i = 0; i < n; i++)
        {
            int p0 = (int)pos;
            if (p0 >= len)
            {
                if (!v.Loop) { v.Position = len; return true; }
                pos -= len;
                p0 = (int)pos;
            }
            int p1 = p0 + 1 < len ? p0 + 1 : (v.Loop ? 0 : p0);
            float f = (float)(pos - p0);
            output[i] += (data[p0] + (data[p1] - data[p0]) * f) * gain;
            pos += step;
        }
        if (pos >= len && !v.Loop) { v.Position = len; return true; }
        v.Position = v.Loop && pos >= len ? pos - len : pos;
        return false;
    }

    // Transparent below 0.7, then bends smoothly towards 1.
    private static float SoftLimit(float x)
    {
        const float knee = 0.7f;
        float a = MathF.Abs(x);
        if (a <= knee) return x;
        float over = (a - knee) / (1f - knee);
        float bent = knee + (1f - knee) * over / (1f + over);
        return x < 0 ? -bent : bent;
    }
}
