using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// Turns the steering direction written by a driver into motion of the driven body part,
/// turns the gravity of the fighter's parts round whenever it crosses world height 0, and applies
/// whole-fighter knock-back pushes that take control away for a while.
/// </summary>
public sealed class FighterMovement : Behaviour, ICooldownOwner
{
    public Rigidbody2D? rigi2d;
    public float moveSpeed;
    /// <summary>Horizontal steering, normally -1..1; written every frame by the driver.</summary>
    public float h;
    /// <summary>Vertical steering, normally -1..1; written every frame by the driver.</summary>
    public float v;
    public float angleTemp;
    public float speedTemp;
    public Rigidbody2D[] rigi2dAll = Array.Empty<Rigidbody2D>();
    public float gravity = 1f;
    public bool isUp;
    public float power;
    public bool isAdded;
    public float timeLockControl;
    public float speedRo = 1f;
    public EnemyMovement? enemyMovemet;
    public bool inranger;
    public float speedVelocity;
    public bool addForceFixAI;
    public int countAdd;
    public int countAddLate;
    public bool delayAddForce;

    public void setHV(float hTemp, float vTemp)
    {
        h = hTemp;
        v = vTemp;
    }

    protected override void Start()
    {
        // The scene's clock for this fighter's cool-downs is made now, not at the first push of the fight.
        CooldownClock.Ensure();
        rigi2dAll = GetComponentsInChildren<Rigidbody2D>(true);
        enemyMovemet = GetComponent<EnemyMovement>();
        delayAddForce = false;
        checkGravity();
        inranger = false;
        speedRo = 1f;
        var gui = GameSession.Current.LevelController;
        if (gui != null && gui.modeBoxer) power += 200f;
        speedVelocity = GameSession.Current.MatchFlags.speedVelocity;
        if (speedVelocity == 0f) speedVelocity = 0.1f;
    }

    /// <summary>The real frame length the steering's per-frame amounts were tuned at.</summary>
    public const float TunedFrameSeconds = 1f / 60f;

    protected override void Update()
    {
        if (isAdded) return;
        var rb = rigi2d;
        if (rb == null) return;

        angleTemp = MathF.Atan2(v, h) * 57.29578f;
        rb.MoveRotation(rb.Rotation + angleTemp * Time.DeltaTime * speedRo);

        // The speed-up and the steering's push are tuned per frame of 1/60 s of real time; a frame
        // of another length gives its share, so a fighter gathers speed as fast at 30 or 144
        // frames a second (a whole frame of 1/60 s gives exactly the tuned amounts).
        float frames = Time.UnscaledDeltaTime / TunedFrameSeconds;
        if (speedTemp < moveSpeed) speedTemp += speedVelocity * frames;

        if (!inranger && !delayAddForce)
        {
            var vel = rb.Velocity;
            if (MathF.Abs(vel.X) < moveSpeed) rb.Velocity = new Vector2(vel.X + h * speedTemp * frames, vel.Y);
            vel = rb.Velocity;
            if (MathF.Abs(vel.Y) < moveSpeed) rb.Velocity = new Vector2(vel.X, vel.Y + v * speedTemp * frames);
        }

        if (rb.Position.Y > 0f && !isUp)
        {
            isUp = true;
            SetGravity(-gravity);
        }
        if (rb.Position.Y < 0f && isUp)
        {
            isUp = false;
            SetGravity(gravity);
        }
    }

    /// <summary>Sets every part's gravity scale to <paramref name="value"/>; the driven part gets twice that.</summary>
    public void SetGravity(float value)
    {
        var all = rigi2dAll;
        for (int i = 0; i < all.Length; i++)
            if (all[i] != null) all[i].GravityScale = value;
        if (rigi2d != null) rigi2d.GravityScale = rigi2d.GravityScale * 2f;
    }

    public void checkGravity()
    {
        if (rigi2d == null) return;
        if (rigi2d.Position.Y > 0f)
        {
            isUp = true;
            SetGravity(-gravity);
        }
        else
        {
            isUp = false;
            SetGravity(gravity);
        }
    }

    /// <summary>Knock-back of the whole fighter; takes control away until a quiet lock period has passed.</summary>
    public void add_force(Vector2 direction)
    {
        if (!delayAddForce)
        {
            delayAddForce = true;
            countAdd++;
            var n = FighterMath.Normalized(direction);
            var rb = rigi2d;
            if (rb != null)
            {
                var old = rb.Velocity;
                rb.Velocity = new Vector2(n.X * old.X, n.Y * old.Y);
                speedTemp = 0f;
                rb.AddForce(n * power * GameSession.Current.MatchFlags.rangerMoveScript);
            }
            else speedTemp = 0f;
            CooldownClock.RealSeconds(this, this, PushCoolDownWait, PushCoolDownSeconds);
        }
        if (!isAdded)
        {
            isAdded = true;
            countAddLate = countAdd;
            CooldownClock.GameSeconds(this, this, ControlLockWait, timeLockControl);
        }
    }

    // ---------------------------------------------------------------- cool-downs
    // On the scene's CooldownClock rather than a timed routine each (pushes come many times a
    // second), each ending where that routine would end.

    /// <summary>Push cool-down, real seconds; then it ends at the end of that frame.</summary>
    private const float PushCoolDownSeconds = 0.2f;
    /// <summary>Cool-down of the half push, real seconds.</summary>
    private const float HalfPushCoolDownSeconds = 0.5f;

    private const int PushCoolDownWait = 0, PushCoolDownFrameEnd = 1, ControlLockWait = 2, HalfPushWait = 3;

    void ICooldownOwner.CoolDownOver(int which)
    {
        switch (which)
        {
            case PushCoolDownWait:
                CooldownClock.EndOfFrame(this, this, PushCoolDownFrameEnd);
                break;
            case PushCoolDownFrameEnd:
                delayAddForce = false;
                break;
            case ControlLockWait:
                // The control lock: game time, so slow motion stretches it; it runs on while
                // pushes keep coming, and control comes back after a lock period without one.
                if (countAddLate == countAdd)
                {
                    checkGravity();
                    isAdded = false;
                    countAdd = 0;
                    countAddLate = 0;
                }
                else
                {
                    countAddLate = countAdd;
                    CooldownClock.GameSeconds(this, this, ControlLockWait, timeLockControl);
                }
                break;
            case HalfPushWait:
                addForceFixAI = false;
                break;
        }
    }

    protected override void OnDisable()
    {
        // Switching the fighter off ends its waits, as it stops its routines; switching only this
        // component off (a dead fighter) does not.
        if (!GameObject.ActiveInHierarchy) CooldownClock.Cancel(this);
    }

    /// <summary>Half-strength push without control lock; an enemy then turns round.</summary>
    public void add_force_FixAI(Vector2 direction)
    {
        if (!addForceFixAI)
        {
            try
            {
                var n = FighterMath.Normalized(direction);
                var rb = rigi2d!;
                var old = rb.Velocity;
                rb.Velocity = new Vector2(n.X * old.X, n.Y * old.Y);
                speedTemp = 0f;
                rb.AddForce(n * power * 0.5f * GameSession.Current.MatchFlags.rangerMoveScript);
                CooldownClock.RealSeconds(this, this, HalfPushWait, HalfPushCoolDownSeconds);
                addForceFixAI = true;
            }
            catch (Exception)
            {
                // a body that is gone simply takes no push
            }
        }
        if (enemyMovemet != null) enemyMovemet.switchDirection();
    }

    /// <summary>Back to free movement after the fighter is brought back.</summary>
    public void revivePlayer()
    {
        delayAddForce = false;
        checkGravity();
        speedTemp = 0f;
        addForceFixAI = false;
        isAdded = false;
        speedRo = 1f;
        countAdd = 0;
        countAddLate = 0;
    }
}
