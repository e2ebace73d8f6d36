using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>Shows one of three backgrounds, picked at random each time the scene starts.</summary>
public sealed class RandomBackground : Behaviour
{
    public int randomBackgroundNumber;
    public GameObject? background1, background2, background3;

    protected override void Start()
    {
        randomBackgroundNumber = Rng.Range(0, 3);
        if (background1 != null) background1.SetActive(randomBackgroundNumber == 0);
        if (background2 != null) background2.SetActive(randomBackgroundNumber == 1);
        if (background3 != null) background3.SetActive(randomBackgroundNumber == 2);
    }
}
