using System.Globalization;
using System.Numerics;
using JointBrawl.Engine;
using JointBrawl.Leaderboards;

namespace JointBrawl.Game;

/// <summary>An empty class kept for scenes that name it.</summary>
public sealed class LeaderBoard { }
