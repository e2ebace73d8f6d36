namespace JointBrawl.Engine;

/// <summary>The keys the game reads. New keys go at the end: the order is the index of the input tables.</summary>
public enum Key
{
    W, A, S, D,
    Up, Down, Left, Right,
    I, J, K, L,
    Escape, Enter, Space,
    // The rest of the letters, for steering keys chosen in the controls panel.
    B, C, E, F, G, H, M, N, O, P, Q, R, T, U, V, X, Y, Z,
    Backspace,
    // Tab and Shift+Tab step the focus through a panel's controls in reading order.
    Tab, Shift,
}
