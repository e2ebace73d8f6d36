using System.Numerics;
using System.Reflection;
using System.Text.Json;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>A content file (a level, the modes file) that cannot be used: which file, which field and why.</summary>
public class ContentFileException : Exception
{
    public string File { get; }
    public string Field { get; }
    public string Reason { get; }

    public ContentFileException(string file, string field, string reason)
        : base($"{file}: {(field.Length == 0 ? "(file)" : field)}: {reason}")
    {
        File = file;
        Field = field;
        Reason = reason;
    }
}
