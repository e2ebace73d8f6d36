/*
 * Tells completed house ads from skipped ones.
 */
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// An unset value reads as Completed, the zero member.
/// </summary>
public enum HouseAdResult { Completed, Skipped }
