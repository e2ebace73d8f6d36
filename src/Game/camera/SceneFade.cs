using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The full-screen fade that opens and closes every scene change. It counts on real time, so it
/// runs the same while the game stands still (time scale 0), and shows a touch blocker over the
/// whole screen while it runs: a press during a fade reaches nothing. A fade-out leaves the
/// blocker up, because the scene under it is about to go; a fade-in takes it down at its end.
/// A new fade restarts from its own start value whatever was running.
/// </summary>
public sealed class SceneFade : Behaviour
{
    /// <summary>Full-screen touch blocker, shown while a fade runs.</summary>
    public GameObject? blockClick;
    /// <summary>The full-screen fade image.</summary>
    public Image? img;
    /// <summary>Real seconds elapsed in the current fade-in.</summary>
    public float timer;
    /// <summary>Real seconds elapsed in the current fade-out.</summary>
    public float timerII;
    /// <summary>Duration of the current fade (real seconds).</summary>
    public float timeMax;
    public bool isLoadIn;
    public bool isLoadOut;
    /// <summary>The image's colour.</summary>
    public Color32 colorNormal = new(0, 0, 0, 255);
    /// <summary>The colour applied now: <see cref="colorNormal"/> with the fade's alpha.</summary>
    public Color32 colorTemp;

    /// <summary>Where the running fade-in starts (255 opaque); a level opens from a dimmed cover.</summary>
    private float loadInFrom = 255f;

    /// <summary>The fade image (older name).</summary>
    public Image? cover { get => img; set => img = value; }

    /// <summary>The blocker is up: presses reach nothing under it.</summary>
    public bool IsBlocking => blockClick != null && blockClick.ActiveSelf;

    protected override void Awake()
    {
        colorTemp = colorNormal;
        Show(blockClick, true);
    }

    /// <summary>Alpha byte of the applied colour = <paramref name="value"/>.</summary>
    public void setAlpha(byte value)
    {
        colorTemp = colorTemp with { A = value };
        if (img != null) img.Color = colorTemp.ToColor();
    }

    /// <summary>Opaque to transparent over <paramref name="duration"/> real seconds.</summary>
    public void loadIn(float duration) => loadIn(duration, 1f);

    /// <summary>From <paramref name="fromAlpha"/> (0 clear to 1 opaque) to transparent over <paramref name="duration"/> real seconds.</summary>
    public void loadIn(float duration, float fromAlpha)
    {
        isLoadIn = true;
        isLoadOut = false;
        loadInFrom = Math.Clamp(fromAlpha, 0f, 1f) * 255f;
        setAlpha((byte)loadInFrom);
        timeMax = duration;
        Show(blockClick, true);
        timer = 0f;
    }

    /// <summary>Transparent to opaque over <paramref name="duration"/> real seconds; the blocker stays up after it.</summary>
    public void loadOut(float duration)
    {
        isLoadIn = false;
        isLoadOut = true;
        setAlpha(0);
        timeMax = duration;
        Show(blockClick, true);
        timerII = 0f;
    }

    public void offblock() => Show(blockClick, false);

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (isLoadIn)
        {
            timer += dt;
            if (timer < timeMax) setAlpha((byte)((timeMax - timer) / timeMax * loadInFrom));
            else
            {
                // The end is written too: the last step of a 0.5 s fade at 60 frames a second
                // would leave a 3 % black film over the whole scene.
                setAlpha(0);
                isLoadIn = false;
                timer = 0f;
                offblock();
            }
            if (isLoadOut) isLoadIn = false;
        }
        else if (isLoadOut)
        {
            timerII += dt;
            if (timerII < timeMax) setAlpha((byte)(timerII / timeMax * 255f));
            else
            {
                // The screen stays covered (fully: the last step stops short of opaque) and
                // presses stay blocked until the scene changes.
                setAlpha(255);
                isLoadOut = false;
                timerII = 0f;
            }
            if (isLoadIn) isLoadOut = false;
        }
    }

    private static void Show(GameObject? go, bool on) { if (go != null && go.ActiveSelf != on) go.SetActive(on); }

    /// <summary>
    /// A fade on its own canvas above everything: the image and, above it, the full-screen
    /// blocker (clear, catching every press). Starts opaque with the blocker up.
    /// </summary>
    public static SceneFade Build(string name, Transform? parent, int sortOrder = 100)
    {
        var canvas = UiKit.CanvasObject(name, sortOrder, parent);
        var size = Canvas.ReferenceSize + new System.Numerics.Vector2(8, 8);
        var centre = new System.Numerics.Vector2(0.5f, 0.5f);
        var image = UiKit.Panel("Cover", canvas.Transform, size, centre, System.Numerics.Vector2.Zero, Color.Black, ShapeKind.Box, blocks: false);
        var block = UiKit.Panel("blockClick", canvas.Transform, size, centre, System.Numerics.Vector2.Zero, Color.Clear, ShapeKind.Box, blocks: true);
        var fade = canvas.AddComponent<SceneFade>();
        fade.img = image;
        fade.blockClick = block.GameObject;
        image.Color = fade.colorNormal.ToColor();
        return fade;
    }
}
