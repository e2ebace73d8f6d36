namespace JointBrawl.Engine;

/// <summary>
/// Plays clips on its object: <see cref="Play"/> starts <see cref="Clip"/> from the beginning
/// (looping when <see cref="Loop"/>), also after a pause; <see cref="Pause"/>/<see cref="UnPause"/> hold and resume it,
/// <see cref="Stop"/> ends it and every one-shot, <see cref="PlayOneShot"/> lays a clip over
/// whatever plays. A muted source keeps playing silently. Switching the source or its object
/// off stops it; switching it on again plays <see cref="Clip"/> when <see cref="PlayOnAwake"/>.
/// Playback runs on real time (a paused game still sounds).
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? clip;
    private float volume = 1f;
    internal Voice? mainVoice;
    internal int oneShotVoices;
    internal bool paused;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the current one.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            if (mainVoice is not null) { Audio.Mixer.StopVoice(mainVoice); mainVoice = null; }
            clip = value;
        }
    }

    /// <summary>Whether <see cref="Clip"/> starts over at its end.</summary>
    public bool Loop
    {
        get => loop;
        set { loop = value; if (mainVoice is not null) mainVoice.Loop = value; }
    }
    private bool loop;

    /// <summary>Silences the source; it goes on playing and can be unmuted at any moment.</summary>
    public bool Mute { get; set; }

    /// <summary>0..1 (values outside are clamped).</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Play <see cref="Clip"/> whenever the source becomes active.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>The clip or a one-shot is sounding (false while paused or stopped).</summary>
    public bool IsPlaying => !paused && (mainVoice is not null || oneShotVoices > 0);

    /// <summary>Paused with something to resume.</summary>
    public bool IsPaused => paused && (mainVoice is not null || oneShotVoices > 0);

    /// <summary>Position in <see cref="Clip"/>, seconds (0 when it is not playing).</summary>
    public float Time => mainVoice is null || clip is null ? 0f : (float)(mainVoice.Position / clip.SampleRate);

    /// <summary>Plays <see cref="Clip"/> from the beginning (nothing without a clip or while switched off).</summary>
    public void Play()
    {
        if (clip is null || !IsActiveAndEnabled) return;
        paused = false;
        if (mainVoice is not null) Audio.Mixer.StopVoice(mainVoice);
        mainVoice = Audio.Mixer.StartVoice(this, clip, 1f, loop, oneShot: false);
        Audio.Mixer.SetPaused(this, false);
    }

    /// <summary>Ends the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        paused = false;
        Audio.Mixer.StopSource(this);
        mainVoice = null;
        oneShotVoices = 0;
    }

    /// <summary>Holds the clip and the one-shots where they are.</summary>
    public void Pause()
    {
        if (mainVoice is null && oneShotVoices == 0) return;
        paused = true;
        Audio.Mixer.SetPaused(this, true);
    }

    /// <summary>Resumes after <see cref="Pause"/>.</summary>
    public void UnPause()
    {
        if (!paused) return;
        paused = false;
        Audio.Mixer.SetPaused(this, false);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever this source plays, at <paramref name="volumeScale"/> of its volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        if (!float.IsFinite(volumeScale)) volumeScale = 1f;
        if (paused) UnPause();
        if (Audio.Mixer.StartVoice(this, clip, Math.Clamp(volumeScale, 0f, 1f), loop: false, oneShot: true) is not null)
            oneShotVoices++;
    }

    internal void OnVoiceEnded(Voice v)
    {
        if (ReferenceEquals(v, mainVoice)) mainVoice = null;
        else if (v.OneShot && oneShotVoices > 0) oneShotVoices--;
        if (mainVoice is null && oneShotVoices == 0) paused = false;
    }

    internal override void OnEnableInternal()
    {
        if (PlayOnAwake && clip is not null) Play();
    }

    internal override void OnDisableInternal() => Stop();

    internal override void OnDestroyInternal() => Stop();
}
