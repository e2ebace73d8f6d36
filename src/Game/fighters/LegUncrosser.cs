using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// Keeps a fighter's legs from crossing and locking together: when the two thigh points come
/// closer than <see cref="minRange"/>, each leg is pushed back towards the stance it had at the start.
/// </summary>
public sealed class LegUncrosser : Behaviour, ICooldownOwner
{
    public BodyPartContact? swapMain;
    public BodyPartContact? swapMain_2;
    public BodyPartContact? swapDual;
    public BodyPartContact? swapDual_2;
    public Transform? pointMain;
    public Transform? pointDual;
    public float minRange = 0.9f;
    public float distance;
    public bool checking;
    public Transform? transMainDirec;
    public Transform? transDualDirec;
    public Template? pref;
    public bool ignore;

    protected override void Awake() => pref = Templates.Load("PosFixLeg");

    public void SetOnStart()
    {
        if (pref is null || pointMain is null || pointDual is null || swapMain == null || swapDual == null) return;
        var a = EngineObject.Instantiate(pref, pointDual.Position, 0f);
        a.Name = "PosFixLeg";
        a.Transform.SetParent(pointMain, true);
        transMainDirec = a.Transform;
        var b = EngineObject.Instantiate(pref, pointMain.Position, 0f);
        b.Name = "PosFixLegDual";
        b.Transform.SetParent(pointDual, true);
        transDualDirec = b.Transform;
        swapMain_2 = Sibling(swapMain, "3Quad_Leg_Left (1)");
        swapDual_2 = Sibling(swapDual, "3Quad_Leg_Right (1)");
    }

    private static BodyPartContact? Sibling(BodyPartContact part, string name)
    {
        var parent = part.Transform.Parent;
        var t = parent?.Find(name);
        return t?.GameObject.GetComponent<BodyPartContact>();
    }

    protected override void Update()
    {
        if (!checking || swapMain == null || !swapMain.Enabled) return;
        if (pointMain is null || pointDual is null) return;
        distance = Vector2.Distance(pointMain.Position, pointDual.Position);
        if (distance < minRange) fixing();
    }

    /// <summary>One correction: each leg pushed from where the other foot stood at the start towards this foot.</summary>
    public void fixing()
    {
        if (ignore) return;
        if (pointMain is null || pointDual is null || transMainDirec is null || transDualDirec is null) return;
        var dMain = pointMain.Position - transMainDirec.Position;
        if (swapMain != null) swapMain.add_froce_fixStay(dMain, 1f);
        if (swapMain_2 != null) swapMain_2.add_froce_fixStay(dMain, 0.6f);
        var dDual = pointDual.Position - transDualDirec.Position;
        if (swapDual != null) swapDual.add_froce_fixStay(dDual, 1f);
        if (swapDual_2 != null) swapDual_2.add_froce_fixStay(dDual, 0.6f);
        ignore = true;
        // The rest ends on the fighters' cool-down clock, where a real-seconds wait started with
        // the correction would end: corrections come every half second or so.
        CooldownClock.RealSeconds(this, this, 0, RestSeconds);
    }

    /// <summary>Real seconds after a correction before the next may come.</summary>
    private const float RestSeconds = 0.5f;

    void ICooldownOwner.CoolDownOver(int which) => ignore = false;

    protected override void OnDisable()
    {
        // Switching the fighter off ends the rest's wait, as it stops a routine.
        if (!GameObject.ActiveInHierarchy) CooldownClock.Cancel(this);
    }
}
