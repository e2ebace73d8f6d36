using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>The old-TV overlay the fight camera plays when it starts a glide.</summary>
public sealed class OldTVScript : Behaviour
{
    public AlphaTween? twAl;

    public void PlayOldTV()
    {
        if (twAl == null) twAl = GetComponent<AlphaTween>();
        if (twAl == null) return;
        twAl.Enabled = true;
        twAl.Play();
    }

    public void OffOldTV() { GameObject.SetActive(false); }
}
