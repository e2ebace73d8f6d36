namespace JointBrawl.Engine;

/// <summary>The keys the game reads.</summary>
public enum Key
{
    W, A, S, D,
    Up, Down, Left, Right,
    I, J, K, L,
    Escape, Enter, Space,
}
