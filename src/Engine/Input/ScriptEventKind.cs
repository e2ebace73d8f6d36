namespace JointBrawl.Engine;

/// <summary>What an input-script event does.</summary>
public enum ScriptEventKind { Axis, Click, Back, PointerDown, PointerMove, PointerUp }
