using System.Numerics;
using System.Reflection;
using System.Text.Json;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>What a template is, for the places in a level that name one.</summary>
public enum TemplateKind { Player, Enemy, Weapon }
