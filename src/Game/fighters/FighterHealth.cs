using System.Collections;
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// Counts the damage a fighter has taken against its capacity, tints the damage overlay,
/// breaks the fighter apart when it is beaten and brings the player back on a continue. It
/// tells the game through <see cref="GameEvents.FighterDamaged"/> and
/// <see cref="GameEvents.FighterDied"/>; what a death means to the match (the lose flag, the
/// game over, the registry's count, a replacement, the sound, slow motion, the camera) is done
/// by those who listen.
/// </summary>
public sealed class FighterHealth : Behaviour
{
    public int health;
    /// <summary>Damage taken so far.</summary>
    public int dame;
    public bool isPlayer;
    public FighterMovement? movement;
    public bool deathed;
    public Transform? centerTrans;
    /// <summary>The two damage overlay sprites.</summary>
    public SpriteRenderer?[] SPR_S_C = new SpriteRenderer?[2];
    /// <summary>Overlay colour as 8-bit channels: red, green, blue, alpha.</summary>
    public Color32 colorDame;
    public bool endlessMode;
    public CameraFollowPoint? autoCheckOut;
    public Transform? headTrans;
    public FixedJoint2D[] fixedJoint2D = Array.Empty<FixedJoint2D>();
    public HingeJoint2D[] hingeJoint2D = Array.Empty<HingeJoint2D>();
    public BodyPartContact[] swapColorOnHits = Array.Empty<BodyPartContact>();
    public bool inRevive;
    public Vector3 posHead;
    public float[] valueInertia = Array.Empty<float>();

    private FighterTuning? setup;

    // ---- tuning ----
    /// <summary>A beaten enemy's root goes after this many game seconds (an endless-mode enemy's sooner, so its replacement comes in).</summary>
    private const float EnemyRootSeconds = 4f, EndlessRootSeconds = 2f;
    /// <summary>A beaten enemy's body parts go after this many game seconds.</summary>
    private const float EnemyPartSeconds = 4f, EndlessPartSeconds = 3f;
    /// <summary>The revive: wait, hold at the origin, then hold on with the parts still locked (real seconds).</summary>
    private const float ReviveDelaySeconds = 0.5f, ReviveSettleSeconds = 0.25f, ReviveHoldSeconds = 6f;
    /// <summary>Rotational inertia of every part while the revive holds the fighter still.</summary>
    private const float ReviveInertia = 1f;
    /// <summary>Drawing order of the damage overlay: over the body's sprites.</summary>
    private const int OverlayOrder = 3;

    protected override void Awake()
    {
        deathed = false;
        fixedJoint2D = GetComponentsInChildren<FixedJoint2D>(true);
        hingeJoint2D = GetComponentsInChildren<HingeJoint2D>(true);
        swapColorOnHits = GetComponentsInChildren<BodyPartContact>(true);
        movement = GetComponent<FighterMovement>();
        setup = GetComponent<FighterTuning>();
        colorDame = Color32.From(setup?.colorHit ?? Color.Red);
    }

    protected override void Start()
    {
        // the lower legs add their knee hinges while they are set up, after this component was created
        fixedJoint2D = GetComponentsInChildren<FixedJoint2D>(true);
        hingeJoint2D = GetComponentsInChildren<HingeJoint2D>(true);
        setup ??= GetComponent<FighterTuning>();
        isPlayer = setup != null && setup.nameLayer_body == "Player";
        centerTrans = Transform.Find(isPlayer ? "FollowPoint" : "CenterPoint");
        autoCheckOut = centerTrans?.GameObject.GetComponent<CameraFollowPoint>();
        colorDame = Color32.From(setup?.colorHit ?? Color.Red) with { A = 0 };
        for (int i = 0; i < 2 && i < SPR_S_C.Length; i++)
        {
            var s = SPR_S_C[i];
            if (s == null) continue;
            s.Color = colorDame.ToColor();
            s.SortingOrder = OverlayOrder;
        }
        headTrans = Transform.Find("HeadPlayer");
    }

    protected override void Update()
    {
        if (!inRevive) return;
        HoldAtOrigin();
    }

    private void HoldAtOrigin()
    {
        Transform.Position = new Vector2(posHead.X, posHead.Y);
        if (headTrans is not null) headTrans.LocalPosition = Vector2.Zero;
    }

    public void changeHealth(int value) => changeHealth(value, "");

    /// <summary>Takes <paramref name="value"/> damage on the part tagged <paramref name="part"/> (empty: not through a part).</summary>
    public void changeHealth(int value, string part)
    {
        int d = dame + value;
        int pct = health > 0 ? (int)((float)d / health * 100f) : 100;
        dame = d;
        // past 100 per cent (overkill) the overlay stays fully opaque instead of wrapping round
        colorDame = colorDame with { A = (byte)Math.Clamp((int)(pct * 255f / 100f), 0, 255) };
        changeColorWithPerDame();
        if (value > 0) GameSession.Current.GameEvents.RaiseFighterDamaged(new FighterDamage(this, value, part, ByPlayerSide: !isPlayer));
        if (dame >= health) death();
    }

    /// <summary>Damage taken in per cent, truncated toward zero.</summary>
    public int perCurDame() => (int)((float)dame / health * 100f);

    /// <summary>Remaining health in per cent, truncated toward zero (negative after overkill).</summary>
    public int perHealthLeft() => (int)((float)(health - dame) / health * 100f);

    public void changeColorWithPerDame()
    {
        var c = colorDame.ToColor();
        for (int i = 0; i < 2 && i < SPR_S_C.Length; i++)
        {
            var s = SPR_S_C[i];
            if (s != null) s.Color = c;
        }
    }

    public void checkHealth()
    {
        if (dame >= health) death();
    }

    public void resetDame()
    {
        dame = 0;
        colorDame = colorDame with { A = 0 };
        changeColorWithPerDame();
        if (dame >= health) death();
    }

    /// <summary>The death sequence; runs once.</summary>
    public void death()
    {
        if (deathed) return;
        if (movement != null) movement.Enabled = false;
        // Those who listen do their part (a missing one only skips its own): the fighter always dies.
        GameSession.Current.GameEvents.RaiseFighterDied(this);
        if (!isPlayer) EngineObject.Destroy(GameObject, endlessMode ? EndlessRootSeconds : EnemyRootSeconds);
        StartRoutine(_delay());
        deathed = true;
    }

    private IEnumerator _delay()
    {
        if (autoCheckOut != null) autoCheckOut._findParentHead();
        // the death effects play at the ends of these two frames (they listen to the death)
        yield return WaitForEndOfFrame.Instance;
        yield return WaitForEndOfFrame.Instance;
        yield return WaitForEndOfFrame.Instance;
        for (int i = 0; i < fixedJoint2D.Length; i++)
            if (fixedJoint2D[i] != null) fixedJoint2D[i].Enabled = false;
        yield return WaitForEndOfFrame.Instance;
        for (int i = 0; i < hingeJoint2D.Length; i++)
            if (hingeJoint2D[i] != null) hingeJoint2D[i].Enabled = false;
        yield return WaitForEndOfFrame.Instance;
        float t = endlessMode ? EndlessPartSeconds : EnemyPartSeconds;
        for (int i = 0; i < swapColorOnHits.Length; i++)
        {
            var part = swapColorOnHits[i];
            if (part == null) continue;
            // An enemy's head rides on the root's body: it gets one of its own first, so that it
            // is thrown and leaves with the other parts rather than vanishing with the root.
            if (!isPlayer) part.TakeOwnBody();
            part.add_froceOnDeath();
            if (!isPlayer && part.CanDetach) part.Transform.SetParent(null, true);
            part.Enabled = false;
            part.BlockDame_Death();
            if (!isPlayer) part.Destroythisgo(t);
        }
        GameSession.Current.GameEvents.RaiseFighterBrokenApart(this);
        yield return WaitForEndOfFrame.Instance;
    }

    /// <summary>Where the fighter's death shows: its centre point, or its root without one.</summary>
    public Vector2 DeathCentre => centerTrans is null ? Transform.Position : centerTrans.Position;

    public void RevivePlayer() => StartRoutine(delay_revivePlayer());

    private IEnumerator delay_revivePlayer()
    {
        yield return CoroutineUtil.WaitForRealSeconds(ReviveDelaySeconds);
        var cam = GameSession.Current.FightCamera;
        if (cam != null) cam.slowCam();
        var slow = GameSession.Current.SlowMotionZoom;
        if (slow != null) slow.slowing = true;
        inRevive = true;
        posHead = Vector3.Zero;
        HoldAtOrigin();
        if (autoCheckOut != null) autoCheckOut.findParentPlayer();
        int own = Layers.NameToLayer("Player1");
        if (own >= 0) Physics2D.IgnoreLayerCollision(own, own, true);
        resetDame();
        for (int i = 0; i < hingeJoint2D.Length; i++)
            if (hingeJoint2D[i] != null) hingeJoint2D[i].Enabled = true;
        for (int i = 0; i < fixedJoint2D.Length; i++)
            if (fixedJoint2D[i] != null) fixedJoint2D[i].Enabled = true;
        if (valueInertia.Length != swapColorOnHits.Length) valueInertia = new float[swapColorOnHits.Length];
        for (int i = 0; i < swapColorOnHits.Length; i++)
        {
            var rb = swapColorOnHits[i] == null ? null : swapColorOnHits[i].rg2d;
            if (rb == null) continue;
            rb.Velocity = Vector2.Zero;
            valueInertia[i] = rb.Inertia;
            rb.Inertia = ReviveInertia;
        }
        yield return CoroutineUtil.WaitForRealSeconds(ReviveSettleSeconds);
        slow = GameSession.Current.SlowMotionZoom;
        if (slow != null) slow.slowing = true;
        yield return CoroutineUtil.WaitForRealSeconds(ReviveHoldSeconds);
        if (own >= 0) Physics2D.IgnoreLayerCollision(own, own, false);
        deathed = false;
        for (int i = 0; i < swapColorOnHits.Length; i++)
        {
            var part = swapColorOnHits[i];
            if (part == null) continue;
            part.Enabled = true;
            part.revivePlayer();
            if (part.rg2d != null) part.rg2d.Inertia = valueInertia[i];
        }
        inRevive = false;
        var screen = GameSession.Current.LevelHud;
        if (screen != null && screen.GUIPlay != null) screen.GUIPlay.SetActive(true);
        if (movement != null)
        {
            movement.revivePlayer();
            movement.Enabled = true;
        }
    }
}
