namespace JointBrawl.Engine;

/// <summary>Something drawn in the world pass: a sprite or a particle emitter.</summary>
public interface IWorldDrawable
{
    int SortingOrder { get; }
    /// <summary>Creation order, the tie-break between equal sorting orders.</summary>
    long DrawSequence { get; }
}
