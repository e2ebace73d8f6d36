using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>Sums the stars of every shown mode card below it into the saved total.</summary>
public sealed class TotalStarsLabel : Behaviour
{
    public ModeButton[] bttnMode = Array.Empty<ModeButton>();

    protected override void Start()
    {
        bttnMode = GameObject.GetComponentsInChildren<ModeButton>();
        int sum = 0;
        foreach (var b in bttnMode) sum += b.numStarActive;
        GameSession.Current.Purse.totalStar = sum;
        GameSession.Current.Purse.UpTotalStar();
    }
}
