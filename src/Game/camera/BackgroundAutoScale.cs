using System.Collections;
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// A background sprite that stretches itself to cover exactly what the camera shows (width and
/// height fitted on their own), so no window shape ever leaves bare colour around it. The view
/// is the whole window: the world is drawn beside the letterboxed picture too.
/// </summary>
public sealed class BackgroundAutoScale : Behaviour
{
    /// <summary>Skip the width fit.</summary>
    public bool noneX;
    /// <summary>Skip the height fit.</summary>
    public bool noneY;
    /// <summary>Refit after every frame (a camera that zooms).</summary>
    public bool _update;
    public Vector3 xWidth;
    public Vector3 yHeight;

    /// <summary>The first fit waits this long, so the camera and the window are set (real seconds).</summary>
    private const float FirstFitDelay = 0.05f;

    protected override void Awake() => GameSession.Current.BackgroundAutoScale = this;

    protected override void Start() => StartRoutine(FirstFit());

    private IEnumerator FirstFit()
    {
        yield return CoroutineUtil.WaitForRealSeconds(FirstFitDelay);
        Fit();
    }

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() { if (_update) Fit(); }

    public void Fit()
    {
        var sprite = GetComponent<SpriteRenderer>();
        if (sprite == null) return;
        var cam = Camera.Main;
        if (cam == null) return;
        Transform.LocalScale = Vector2.One;
        var b = sprite.Bounds;
        float w = b.Max.X - b.Min.X, h = b.Max.Y - b.Min.Y;
        if (w <= 0f || h <= 0f) return;
        var over = WindowOverscan.Factor;
        float visibleHeight = 2f * cam.OrthographicSize * over.Y;
        float screenW = Screen.Width * over.X, screenH = Screen.Height * over.Y;
        if (screenH <= 0f) return;
        var s = Transform.LocalScale;
        if (!noneX)
        {
            xWidth = new Vector3(visibleHeight / screenH * screenW / w, s.Y, 1f);
            Transform.LocalScale = new Vector2(xWidth.X, xWidth.Y);
        }
        s = Transform.LocalScale;
        if (!noneY)
        {
            yHeight = new Vector3(s.X, visibleHeight / h, 1f);
            Transform.LocalScale = new Vector2(yHeight.X, yHeight.Y);
        }
    }
}
