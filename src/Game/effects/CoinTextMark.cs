using System.Globalization;
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>Marks the coin-text effect.</summary>
public sealed class CoinTextMark : Behaviour { }
