using System.Numerics;

namespace JointBrawl.Engine;

/// <summary>An on/off switch; a click flips it. <see cref="Checkmark"/> is shown exactly when on.</summary>
public sealed class Toggle : Behaviour
{
    private bool isOn;
    public bool Interactable { get; set; } = true;
    public bool IsOn { get => isOn; set => Set(value); }
    /// <summary>Object shown while the toggle is on (a check mark); may be none.</summary>
    public GameObject? Checkmark { get; set; }
    public event Action<bool>? ValueChanged;

    public void Set(bool on)
    {
        if (isOn == on) { SyncCheckmark(); return; }
        isOn = on;
        SyncCheckmark();
        ValueChanged?.Invoke(on);
    }

    /// <summary>Sets the state without raising <see cref="ValueChanged"/> (loading settings).</summary>
    public void SetWithoutNotify(bool on) { isOn = on; SyncCheckmark(); }

    /// <summary>Flips the toggle as a click would.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        Set(!isOn);
    }

    private void SyncCheckmark() { if (Checkmark is not null && Checkmark.IsAlive) Checkmark.SetActive(isOn); }
}
