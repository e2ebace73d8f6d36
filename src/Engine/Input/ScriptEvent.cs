using System.Numerics;

namespace JointBrawl.Engine;

/// <summary>One event of an input script, due <see cref="Time"/> real seconds after the script began.</summary>
public sealed record ScriptEvent(float Time, ScriptEventKind Kind, string Target, float Value, Vector2 Position, float TimeoutSeconds);
