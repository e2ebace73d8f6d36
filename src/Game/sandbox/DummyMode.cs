using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>How the sandbox's computer fighter behaves.</summary>
public enum DummyMode
{
    /// <summary>No steering at all: it hangs where gravity takes it.</summary>
    Still,
    /// <summary>Slow steering back and forth.</summary>
    Drift,
    /// <summary>The real enemy controller: it chases the player.</summary>
    Fight,
}
