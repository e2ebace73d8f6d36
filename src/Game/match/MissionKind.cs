using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>Kinds of mission.</summary>
public enum MissionKind
{
    KILL_ALL = 0,
    DO_NOT_USE_BOOSTER = 1,
    HEALTH_LEFT = 2,
    COMPLETE_IN = 3,
}
