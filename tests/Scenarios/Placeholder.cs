namespace JointBrawl.Scenarios;

/// <summary>Scene builders shared by tests and the benchmark.</summary>
public static class Scenarios { }
