using System.Text.Json;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>How one local ad network behaves: how long a load takes and which step fails on purpose.</summary>
public sealed class AdNetworkSettings
{
    /// <summary>Real seconds from a load request to "loaded" (or "failed to load").</summary>
    public float LoadSeconds { get; set; } = 1f;
    /// <summary>Initialisation reports a failure (the unit-based network only).</summary>
    public bool FailInit { get; set; }
    /// <summary>Every load reports "failed to load".</summary>
    public bool FailLoad { get; set; }
    /// <summary>Every show of a loaded ad reports a show failure.</summary>
    public bool FailShow { get; set; }

    public AdNetworkSettings Copy() => (AdNetworkSettings)MemberwiseClone();
}
