using System.Globalization;
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// A fixed pool of one effect kind, filled when the scene starts. Playing an effect
/// shows the first hidden member at the requested place; a full pool drops the request.
/// Members hide themselves when their run is over.
/// </summary>
public sealed class EffectPoolBuilder : Behaviour
{
    public Template? pref;
    public GameObject?[] objectsPool = Array.Empty<GameObject?>();
    public int maxnumOb;

    protected override void Awake()
    {
        objectsPool = new GameObject?[Math.Max(0, maxnumOb)];
        if (pref is null) return;
        for (int i = 0; i < objectsPool.Length; i++)
        {
            var go = pref.Create(null, null, Transform);
            go.Name = pref.Name + i.ToString(CultureInfo.InvariantCulture);
            go.SetActive(false);
            objectsPool[i] = go;
        }
    }

    /// <summary>Shows one free member at <paramref name="pos"/>, or nothing when all are busy.</summary>
    public void _ChooseEffect(Vector2 pos)
    {
        for (int i = 0; i < objectsPool.Length; i++)
        {
            var go = objectsPool[i];
            if (go == null || go.ActiveInHierarchy) continue;
            go.Transform.Position = pos;
            go.Transform.SetParent(null);
            go.SetActive(true);
            return;
        }
    }
}
