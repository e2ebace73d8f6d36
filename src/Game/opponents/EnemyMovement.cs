using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The brain of a computer fighter: every frame it steers its own fighter towards the
/// player until it is within attack range, then steers straight away again. In boxer
/// levels it dodges instead (back off, side-step, cool down). All fighting is physics.
/// </summary>
public sealed class EnemyMovement : Behaviour, ICooldownOwner
{
    public FighterMovement? movement;
    /// <summary>What the enemy steers at: the player's "FollowPoint", or the player's root in boxer levels.</summary>
    public Transform? transPlayer;
    public FighterHealth? targetMovement;
    public float rangeAttack;
    public float distance;
    public Vector3 direction;
    public Transform? pointCenter;
    public bool inRanger = true;
    public bool switchDirec;
    public bool moveBackward;
    public bool move90;
    public bool modeBoxer;
    public bool callStart;
    public bool blockSwitch;
    /// <summary>How this enemy plays at the chosen difficulty (none at Normal: the controller as designed).</summary>
    public EnemyStyleDriver? style;

    protected override void Start() => SetUp();

    /// <summary>Finds the player and the level flags once; spawners call it on pooled enemies before showing them.</summary>
    public void SetUp()
    {
        if (callStart) return;
        if (movement == null) movement = GetComponent<FighterMovement>();
        pointCenter = Transform.Find("CenterPoint");
        var player = GameObject.FindWithTag("Player");
        if (player is null) return;
        targetMovement = player.GetComponent<FighterHealth>();
        var gui = FindObjectOfType<LevelController>();
        if (gui is null) return;
        modeBoxer = gui.modeBoxer;
        player = GameObject.FindWithTag("Player");
        if (player is null) return;
        if (!modeBoxer)
        {
            var follow = player.Transform.Find("FollowPoint");
            if (follow is null) return;
            transPlayer = follow;
        }
        else transPlayer = player.Transform;
        callStart = true;
        var chosen = EnemyStyle.For(DifficultySetting.Current);
        if (chosen is not null && style is null)
        {
            style = new EnemyStyleDriver(chosen);
            rangeAttack *= chosen.RangeFactor;
            if (movement != null)
            {
                movement.moveSpeed *= chosen.SpeedFactor;
                movement.timeLockControl *= chosen.RecoveryFactor;
            }
            // The difficulty's lunge chance caps each part's own and its strike strength scales each
            // part's lunge (Normal keeps the template's).
            foreach (var part in GetComponentsInChildren<BodyPartContact>())
            {
                part.ratioAttack = MathF.Min(part.ratioAttack, chosen.AttackChance);
                part.ratioPowerAttack *= chosen.StrikeFactor;
            }
        }
    }

    protected override void Update()
    {
        if (targetMovement == null) return;
        if (!targetMovement.deathed)
        {
            if (!Alive(pointCenter) || !Alive(transPlayer)) return;
            var d = transPlayer!.Position - pointCenter!.Position;
            direction = Normalize(new Vector3(d.X, d.Y, 0f));
            if (movement == null) return;
            if (switchDirec)
            {
                if (moveBackward) direction = -direction;
                if (move90)
                {
                    if (MathF.Abs(direction.X) < MathF.Abs(direction.Y)) direction.X = -direction.X;
                    else direction.Y = -direction.Y;
                }
                movement.h = direction.X;
                movement.v = direction.Y;
            }
            else if (!inRanger)
            {
                movement.h = direction.X;
                movement.v = direction.Y;
            }
            else if (!modeBoxer)
            {
                movement.h = -direction.X;
                movement.v = -direction.Y;
            }
            else switchDirection();
            if (style is not null) style.Steer(movement, new Vector2(direction.X, direction.Y));
        }
        if (!Alive(pointCenter)) return;
        if (Alive(transPlayer)) distance = Vector2.Distance(pointCenter!.Position, transPlayer!.Position);
        inRanger = distance <= rangeAttack;
        if (modeBoxer && movement != null) movement.inranger = inRanger;
    }

    /// <summary>Starts a dodge unless one is running or cooling down.</summary>
    public void switchDirection()
    {
        if (blockSwitch || switchDirec) return;
        switchDirec = true;
        if (!GameObject.ActiveInHierarchy) return; // switched off: no dodge starts
        blockSwitch = true;
        moveBackward = true;
        move90 = false;
        // The dodge's stages run on the fighters' cool-down clock (real time), not a routine made
        // per dodge: a same-side bump starts one, hits or no hits.
        CooldownClock.RealSeconds(this, this, DodgeBackOff, BackOffSeconds);
    }

    /// <summary>The dodge: back off, then side-step, then a cool-down before the next; real seconds each.</summary>
    private const float BackOffSeconds = 0.5f, SideStepSeconds = 1f, DodgeCoolDownSeconds = 4f;
    private const int DodgeBackOff = 0, DodgeSideStep = 1, DodgeCoolDown = 2;

    void ICooldownOwner.CoolDownOver(int which)
    {
        switch (which)
        {
            case DodgeBackOff:
                moveBackward = false;
                move90 = true;
                CooldownClock.RealSeconds(this, this, DodgeSideStep, SideStepSeconds);
                break;
            case DodgeSideStep:
                move90 = false;
                switchDirec = false;
                moveBackward = false;
                CooldownClock.RealSeconds(this, this, DodgeCoolDown, DodgeCoolDownSeconds);
                break;
            case DodgeCoolDown:
                blockSwitch = false;
                break;
        }
    }

    protected override void OnDisable()
    {
        // Switched off (a pooled enemy put away): the dodge stops where it is, as a routine would.
        if (!GameObject.ActiveInHierarchy) CooldownClock.Cancel(this);
    }

    private static bool Alive(Transform? t) => t is not null && t.GameObject.IsAlive;

    private static Vector3 Normalize(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }
}
