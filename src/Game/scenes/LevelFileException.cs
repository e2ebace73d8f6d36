using System.Numerics;
using System.Reflection;
using System.Text.Json;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>A level file that cannot be used: which file, which field and why.</summary>
public sealed class LevelFileException : ContentFileException
{
    public LevelFileException(string file, string field, string reason) : base(file, field, reason) { }
}
