namespace JointBrawl.Engine;

/// <summary>One entry of the scene list: its name and the code that fills it.</summary>
public sealed record SceneEntry(string Name, Action<Scene> Build);
