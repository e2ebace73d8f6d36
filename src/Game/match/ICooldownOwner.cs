using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>A component whose cool-downs and locks <see cref="CooldownClock"/> ends.</summary>
public interface ICooldownOwner
{
    /// <summary>The wait <paramref name="which"/> (the owner's own numbering) is over.</summary>
    void CoolDownOver(int which);
}
