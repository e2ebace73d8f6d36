using System.Text;
using System.Text.Json;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The autopilot: a bot that plays as a person would, set by the code that provides it
/// (during <see cref="GameBoot.Initialize"/> at the latest). It is called after the engine has
/// booted on the first scene and before the first frame.
/// </summary>
public static class SimulationDrivers
{
    public static Action<EngineLoop>? Autopilot { get; set; }
}
