using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>A command line the program does not understand: the reason and the usage of the command it was for.</summary>
public sealed record CommandLineError(string Problem, string Usage);
