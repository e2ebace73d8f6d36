using JointBrawl.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Audio;

namespace JointBrawl.Desktop;

/// <summary>
/// Plays the engine's mix through MonoGame's OpenAL: one streaming mono voice kept a few
/// blocks ahead of the speaker. Fed on the main thread once per frame.
/// </summary>
public sealed class OpenAlAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Samples per block (about 23 ms).</summary>
    public const int BlockSamples = 1024;

    /// <summary>Blocks kept queued: about 93 ms of sound, enough to ride out a slow frame.</summary>
    public const int QueuedBlocks = 4;

    private readonly DynamicSoundEffectInstance voice;
    private readonly float[] mix = new float[BlockSamples];
    private readonly byte[] pcm = new byte[BlockSamples * 2];
    private bool started;

    public string Name => "OpenAL";

    private OpenAlAudioBackend(DynamicSoundEffectInstance voice) { this.voice = voice; }

    /// <summary>
    /// The OpenAL output, or the silent one (with one log line) when this machine has no
    /// sound device or no OpenAL library.
    /// </summary>
    public static IAudioBackend CreateOrSilent()
    {
        try
        {
            var v = new DynamicSoundEffectInstance(AudioMixer.SampleRate, AudioChannels.Mono);
            return new OpenAlAudioBackend(v);
        }
        catch (Exception e) when (e is NoAudioHardwareException or DllNotFoundException or TypeInitializationException or InvalidOperationException or EntryPointNotFoundException)
        {
            string details = Log.SinkLevel == Log.Level.Debug ? "" : " (--log-level debug shows the sound library's own messages)";
            Log.Warning($"No sound device ({Innermost(e).Message}); the game runs silent{details}.");
            return new SilentAudioBackend();
        }
    }

    private static Exception Innermost(Exception e)
    {
        while (e.InnerException is not null) e = e.InnerException;
        return e;
    }

    public void Pump(AudioMixer mixer, float realDelta)
    {
        // Lets MonoGame take back the blocks OpenAL has finished with (a window's frame does this too).
        FrameworkDispatcher.Update();
        while (voice.PendingBufferCount < QueuedBlocks)
        {
            mixer.Mix(mix);
            for (int i = 0; i < BlockSamples; i++)
            {
                int s = (int)MathF.Round(Math.Clamp(mix[i], -1f, 1f) * 32767f);
                pcm[2 * i] = (byte)s;
                pcm[2 * i + 1] = (byte)(s >> 8);
            }
            voice.SubmitBuffer(pcm, 0, pcm.Length);
        }
        if (!started)
        {
            voice.Play();
            started = true;
        }
    }

    public void Dispose()
    {
        try { voice.Stop(); } catch (InvalidOperationException) { }
        voice.Dispose();
    }
}
