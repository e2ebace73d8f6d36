using System.Numerics;
using System.Reflection;
using System.Text.Json;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>A template named in a level: the field that names it, the name and the kind the place takes.</summary>
public readonly record struct TemplateRef(string Field, string Name, TemplateKind Kind);
