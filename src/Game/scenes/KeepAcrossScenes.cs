using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>Keeps its object alive across scene loads.</summary>
public sealed class KeepAcrossScenes : Behaviour
{
    protected override void Awake() => EngineObject.DontDestroyOnLoad(GameObject);
}
