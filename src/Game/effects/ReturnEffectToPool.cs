using System.Globalization;
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>Returns a particle effect to its pool once its particles have run out.</summary>
public sealed class ReturnEffectToPool : Behaviour
{
    public ParticleEmitter? pars;

    protected override void OnEnable() { if (pars == null) pars = GetComponent<ParticleEmitter>(); }

    protected override void Update()
    {
        if (pars != null && pars.IsStopped) GameObject.SetActive(false);
    }

    protected override void OnDisable() { if (pars != null) pars.Clear(); }
}
