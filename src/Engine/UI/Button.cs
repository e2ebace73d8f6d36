using System.Numerics;

namespace JointBrawl.Engine;

/// <summary>
/// A clickable element: needs a raycast-target UI element on its object (usually an image).
/// A press and release over the button clicks it; clicks reach its listeners in order.
/// </summary>
public sealed class Button : Behaviour
{
    private readonly List<Action> listeners = new();
    internal bool pressed;
    internal float keyPressedUntil = -1f;
    public bool Interactable { get; set; } = true;
    /// <summary>Held down by the pointer, or just pressed with Enter / Space / A (drawn darker).</summary>
    public bool IsPressed => (pressed || Time.RealtimeSinceStartup < keyPressedUntil) && Interactable;
    /// <summary>The pointer rests over the button and nothing else is held (drawn lighter).</summary>
    public bool IsHovered => Interactable && !pressed && ReferenceEquals(UiSystem.Hovered, this) && IsActiveAndEnabled;
    /// <summary>The keyboard / gamepad focus is on the button and shown (drawn with a ring).</summary>
    public bool IsFocused => UiNavigation.IsFocusShownOn(this);

    /// <summary>
    /// Called before the listeners of every button click anywhere (the game plays its click
    /// sound here). One hook for every screen, so no panel has to remember it.
    /// </summary>
    public static Action<Button>? AnyClick { get => EngineRun.Current.AnyClick; set => EngineRun.Current.AnyClick = value; }
    public int ListenerCount => listeners.Count;
    public void AddListener(Action onClick) => listeners.Add(onClick);
    public void RemoveListener(Action onClick) => listeners.Remove(onClick);
    public void RemoveAllListeners() => listeners.Clear();
    /// <summary>Presses the button as a click would (scripted input and tests).</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        var any = AnyClick;
        if (any is not null)
        {
            try { any(this); }
            catch (Exception e) { Log.Error($"Click hook on '{GameObject.Name}' failed: {e.Message}"); }
        }
        for (int i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](); }
            catch (Exception e) { Log.Error($"Click on '{GameObject.Name}' failed: {e}"); }
        }
    }
}
