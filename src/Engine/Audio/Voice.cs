namespace JointBrawl.Engine;

/// <summary>One clip playing on one source.</summary>
internal sealed class Voice
{
    public AudioSource? Source;
    public AudioClip? Clip;
    public double Position;   // in clip samples
    public double Step;       // clip samples per output sample
    public float Gain;        // the one-shot's own scale
    public bool Loop;
    public bool OneShot;
    public bool Paused;
    /// <summary>A loop asked for before its clip was made: it starts (from the beginning) once the clip is ready.</summary>
    public bool Waiting;
    public bool Active;
}
