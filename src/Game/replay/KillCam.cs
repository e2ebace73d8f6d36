using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The kill-cam. During play it records, 60 times a real second, the drawn pose and colour of
/// every sprite that rides on a rigid body (fighters' parts, weapons, bullets) and every text
/// that hangs in the world (the hit texts), plus the camera: the last 4 seconds, in a ring made
/// when the scene starts and grown only when the scene gains objects. It keeps recording for a
/// short tail after the final death (the level's win or loss) and then holds still, so the
/// knock-out stays in the ring until the end panel.
/// <para>
/// REPLAY on the end panel (or the "auto replay" setting) plays the last 3 seconds before the
/// death at 0.35 speed, the camera easing onto the killing blow, with the hit texts as they
/// appeared. Any key, click or button skips it. The replay draws from the recording only
/// (<see cref="ReplayPicture"/>): no body, flag, clock or saved key of the match is touched.
/// </para>
/// </summary>
public sealed partial class KillCam : Behaviour, IReplayPicture
{

    // Tuning
    /// <summary>Real seconds between samples: one a frame at 60 frames a second.</summary>
    public const float SampleSeconds = 1f / 60f;
    public const float RecordSeconds = 4f;
    public const int Capacity = 240; // RecordSeconds / SampleSeconds
    /// <summary>How much of the fight before the death is shown.</summary>
    public const float ReplaySeconds = 3f;
    /// <summary>Recorded after the death, so the knock-out's fall is seen (real seconds).</summary>
    public const float TailSeconds = 0.6f;
    public const float ReplaySpeed = 0.35f;
    /// <summary>Half the visible height at the killing blow: a fighter fills a third of the picture.</summary>
    public const float BlowCameraSize = 8.5f;

    public EndPanel? endPanel;
    public GameObject? overlay;
    public GameObject? replayButton;

    // ---- what is recorded ----
    private SpriteRenderer[] sprites = Array.Empty<SpriteRenderer>();
    /// <summary>True for a sprite on a rigid body (recorded); false for the still scenery (drawn as it is).</summary>
    private bool[] moving = Array.Empty<bool>();
    /// <summary>The sample at which each slot's sprite was first found gone (-1 while it is there).</summary>
    private long[] goneSince = Array.Empty<long>();
    private readonly Stack<int> freeSlots = new();
    private int[] drawOrder = Array.Empty<int>();
    private int spriteCount;
    private Label[] texts = Array.Empty<Label>();
    private int textCount;
    private readonly HashSet<SpriteRenderer> knownSprites = new();
    private readonly HashSet<Label> knownTexts = new();
    private readonly List<SpriteRenderer> scanSprites = new();
    private readonly List<Label> scanTexts = new();
    private int knownObjects = -1;

    // ---- the ring: frame f lives in slot f % Capacity ----
    private int spriteStride, textStride;
    private Vector2[] pOrigin = Array.Empty<Vector2>(), pAxisX = Array.Empty<Vector2>(), pAxisY = Array.Empty<Vector2>();
    private Color[] pColor = Array.Empty<Color>();
    private bool[] pShown = Array.Empty<bool>();
    private Vector2[] tPos = Array.Empty<Vector2>();
    private float[] tSize = Array.Empty<float>();
    private string[] tText = Array.Empty<string>();
    private Color[] tColor = Array.Empty<Color>();
    private bool[] tShown = Array.Empty<bool>();
    private readonly Vector2[] camPos = new Vector2[Capacity];
    private readonly float[] camSize = new float[Capacity];
    private readonly float[] frameTime = new float[Capacity];
    private long framesRecorded;
    private float nextSampleAt;

    // ---- the death ----
    private bool deathSeen;
    private float deathTime;
    private long deathFrame;

    // ---- playing ----
    private long startFrame, endFrame, shownFrame;
    private float playTime;
    private bool skipArmed;
    private bool autoPlayed;
    private Vector2 blowPoint;
    private readonly List<Canvas> hidden = new();

    /// <summary>Frames in the ring now.</summary>
    public int FrameCount => (int)Math.Min(framesRecorded, Capacity);
    /// <summary>Frames recorded since the scene started (the newest is this minus one).</summary>
    public long FramesRecorded => framesRecorded;
    /// <summary>The match has ended and its knock-out is in the ring.</summary>
    public bool HasKill => deathSeen && framesRecorded > 0;
    public bool Playing { get; private set; }
    /// <summary>The recorded frame being shown while playing.</summary>
    public long ShownFrame => shownFrame;
    public long DeathFrame => deathFrame;
    public long FirstShownFrame => startFrame;
    public long LastShownFrame => endFrame;
    public Vector2 BlowPoint => blowPoint;

    protected override void Awake() { GameSession.Current.KillCam = this; }

    protected override void Start()
    {
        if (overlay != null) overlay.SetActive(false);
        // The scene is scanned (and the ring made, a few MB for a full level) at the first sample,
        // not here: a level opens on its mission panel, paused, and its first frame is on the
        // screen 6-9 ms sooner.
    }

    protected override void OnDisable() => StopShowing();

    protected override void OnDestroy()
    {
        StopShowing();
        if (ReferenceEquals(GameSession.Current.KillCam, this)) GameSession.Current.KillCam = null;
    }

    protected override void LateUpdate()
    {
        if (Playing)
        {
            Advance();
            return;
        }
        if (replayButton != null && replayButton.ActiveSelf != HasKill) replayButton.SetActive(HasKill);

        bool ended = GameSession.Current.MatchFlags.win || GameSession.Current.MatchFlags.lose;
        // A continue brings the player back: the fight goes on and so does the recording.
        if (!ended && deathSeen) { deathSeen = false; autoPlayed = false; }
        float now = Time.RealtimeSinceStartup;
        bool recording = deathSeen ? now <= deathTime + TailSeconds : !GameSession.Current.MatchFlags.pause;
        if (recording && now + SampleSeconds * 0.25f >= nextSampleAt)
        {
            Sample();
            nextSampleAt = MathF.Max(nextSampleAt + SampleSeconds, now - SampleSeconds);
        }
        if (ended && !deathSeen && framesRecorded > 0)
        {
            deathSeen = true;
            deathTime = now;
            deathFrame = framesRecorded - 1;
        }

        // The automatic replay waits for an advertisement over the end panel to close: it is there to be seen.
        bool adShowing = GameSession.Current.HouseAdPanel is { IsShowing: true };
        if (HasKill && !autoPlayed && !adShowing && endPanel != null && endPanel.GameObject.ActiveInHierarchy && GameSession.Current.MatchFlags.pause && ComfortSettings.AutoReplay)
        {
            autoPlayed = true;
            Play();
        }
    }

    // ---------------- playing ----------------

    /// <summary>Plays the knock-out; false when there is none to play or one is playing.</summary>
    public bool Play()
    {
        if (Playing || !HasKill) return false;
        long oldest = Math.Max(0, framesRecorded - Capacity);
        endFrame = framesRecorded - 1;
        float from = TimeOf(deathFrame) - ReplaySeconds;
        startFrame = oldest;
        while (startFrame < deathFrame && TimeOf(startFrame) < from) startFrame++;
        shownFrame = startFrame;
        playTime = TimeOf(startFrame);
        blowPoint = FindBlow(oldest);
        skipArmed = false;
        Playing = true;

        // The panels and the play display's banners step aside; the fades above the replay stay.
        var own = overlay != null ? overlay.GetComponent<Canvas>() : null;
        int above = own != null ? own.SortOrder : int.MaxValue;
        hidden.Clear();
        foreach (var c in FindObjectsOfType<Canvas>())
        {
            if (!c.Enabled || ReferenceEquals(c, own) || c.SortOrder > above) continue;
            c.Enabled = false;
            hidden.Add(c);
        }
        if (overlay != null) overlay.SetActive(true);
        ReplayPicture.Showing = this;
        return true;
    }

    /// <summary>Ends the replay at once (the skip).</summary>
    public void Skip() => StopShowing();

    private void Advance()
    {
        // A skip is a new press: what was held when the replay began (the REPLAY click) must be let go first.
        bool down = AnyPressDown();
        if (!skipArmed) skipArmed = !down;
        else if (down)
        {
            StopShowing();
            return;
        }
        playTime += Time.UnscaledDeltaTime * ReplaySpeed;
        while (shownFrame < endFrame && TimeOf(shownFrame + 1) <= playTime) shownFrame++;
        if (shownFrame >= endFrame && playTime >= TimeOf(endFrame) + SampleSeconds) StopShowing();
    }

    private void StopShowing()
    {
        if (!Playing) return;
        Playing = false;
        if (ReferenceEquals(ReplayPicture.Showing, this)) ReplayPicture.Showing = null;
        if (overlay != null) overlay.SetActive(false);
        foreach (var c in hidden) if (c != null) c.Enabled = true;
        hidden.Clear();
    }

    private float TimeOf(long frame) => frameTime[(int)(frame % Capacity)];

    /// <summary>Where the last hit text before the death appeared; the camera's aim at the death when there was none.</summary>
    private Vector2 FindBlow(long oldest)
    {
        for (long f = deathFrame; f > oldest; f--)
        {
            int tb = (int)(f % Capacity) * textStride, pb = (int)((f - 1) % Capacity) * textStride;
            for (int i = textCount - 1; i >= 0; i--)
                if (tShown[tb + i] && (!tShown[pb + i] || !ReferenceEquals(tText[tb + i], tText[pb + i]))) return tPos[tb + i];
        }
        return camPos[(int)(deathFrame % Capacity)];
    }

    private static readonly ImmutableArray<Key> AllKeys = [.. Enum.GetValues<Key>()];
    private static readonly ImmutableArray<GamepadButton> AllButtons = [.. Enum.GetValues<GamepadButton>()];

    /// <summary>
    /// Anything held down or pressed this frame: a key, the pointer, a gamepad button or the back
    /// button. A press that went down and up between two frames (a touchpad's tap, a quick key)
    /// counts too.
    /// </summary>
    private static bool AnyPressDown()
    {
        if (Pointer.IsDown || Pointer.WentDown || Input.BackHeld || Input.BackPressed) return true;
        var d = Input.Device;
        if (d is null) return false;
        foreach (var k in AllKeys) if (d.IsKeyDown(k) || Input.GetKeyDown(k)) return true;
        for (int pad = 0; pad < 2; pad++)
        {
            if (!d.IsGamepadConnected(pad)) continue;
            foreach (var b in AllButtons) if (d.IsGamepadButtonDown(pad, b) || Input.GetGamepadButtonDown(pad, b)) return true;
        }
        return false;
    }

    // ---------------- the picture ----------------

    Vector2 IReplayPicture.CameraPosition
    {
        get
        {
            var rec = camPos[(int)(shownFrame % Capacity)];
            float span = MathF.Max(1e-3f, TimeOf(deathFrame) - TimeOf(startFrame));
            float u = Math.Clamp((TimeOf(shownFrame) - TimeOf(startFrame)) / span, 0f, 1f);
            u = u * u * (3f - 2f * u);
            return Vector2.Lerp(rec, blowPoint, MathF.Min(1f, 0.35f + u));
        }
    }

    float IReplayPicture.CameraSize => MathF.Min(camSize[(int)(shownFrame % Capacity)], BlowCameraSize);

    int IReplayPicture.SpriteCount => spriteCount;

    bool IReplayPicture.GetSprite(int index, out SpriteRenderer sprite, out Vector2 origin, out Vector2 axisX, out Vector2 axisY, out Color color)
    {
        int i = drawOrder[index];
        sprite = sprites[i];
        if (!moving[i])
        {
            // Still scenery is drawn as it stands (it never moves).
            origin = axisX = axisY = default;
            color = sprite.Color;
            if (!sprite.IsActiveAndEnabled) return false;
            PoseOf(sprite.Transform, out origin, out axisX, out axisY);
            return true;
        }
        int k = (int)(shownFrame % Capacity) * spriteStride + i;
        origin = pOrigin[k]; axisX = pAxisX[k]; axisY = pAxisY[k]; color = pColor[k];
        return pShown[k];
    }

    int IReplayPicture.TextCount => textCount;

    bool IReplayPicture.GetText(int index, out Label label, out Vector2 position, out float worldSize, out string text, out Color color)
    {
        label = texts[index];
        int k = (int)(shownFrame % Capacity) * textStride + index;
        position = tPos[k]; worldSize = tSize[k]; text = tText[k] ?? ""; color = tColor[k];
        return tShown[k];
    }

    // ---------------- set-up ----------------

    /// <summary>
    /// The kill-cam of a level scene: the recorder, the REPLAY button on the end panel and the
    /// replay's own canvas (its badge, the skip hint and a cover that keeps presses off the panel).
    /// </summary>
    public static KillCam Create(EndPanel? endPanel)
    {
        var go = new GameObject("KillCam", active: false);
        var kc = go.AddComponent<KillCam>();
        kc.endPanel = endPanel;

        var canvas = UiKit.CanvasObject("KillCamCanvas", 45, active: false);
        var t = canvas.Transform;
        UiKit.Panel("Cover", t, Canvas.ReferenceSize, new Vector2(0.5f, 0.5f), Vector2.Zero, Color.Clear, ShapeKind.Box, blocks: true);
        UiKit.Panel("Badge", t, new Vector2(220, 64), new Vector2(0f, 1f), new Vector2(140, -56), UiKit.Bad, outline: UiKit.Ink, outlineWidth: 4f);
        UiKit.Text("txtReplay", t, "REPLAY", 38, new Vector2(0f, 1f), new Vector2(140, -56), new Vector2(210, 56), Color.White, outline: UiKit.Ink);
        UiKit.Text("txtSkip", t, "any key, click or button skips", 24, new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(700, 40), Color.White, outline: UiKit.Ink);
        kc.overlay = canvas;

        if (endPanel != null)
        {
            var b = UiKit.MakeButton("btnReplay", endPanel.Transform, "REPLAY", new Vector2(1f, 1f), new Vector2(-130, -56), new Vector2(210, 70), UiKit.Gold, () => kc.Play(), fontSize: 30);
            b.GameObject.SetActive(false);
            kc.replayButton = b.GameObject;
        }
        go.SetActive(true);
        return kc;
    }
}
