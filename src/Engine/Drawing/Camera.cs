using System.Numerics;

namespace JointBrawl.Engine;

/// <summary>
/// An orthographic camera looking at its object's position. <see cref="OrthographicSize"/> is half
/// the visible height in world units; the visible width follows the game picture's aspect
/// (<see cref="Screen.Aspect"/>). The most recently switched-on camera is <see cref="Main"/>.
/// </summary>
public sealed class Camera : Component
{
    // This run's switched-on cameras (see EngineRun).
    internal sealed class State
    {
        public readonly List<Camera> enabledCameras = new();
        public Camera? main;
    }

    private static List<Camera> enabledCameras => EngineRun.Current.Cameras.enabledCameras;
    private static Camera? main { get => EngineRun.Current.Cameras.main; set => EngineRun.Current.Cameras.main = value; }

    /// <summary>The camera the game picture is drawn with; none when no camera is switched on.</summary>
    public static Camera? Main
    {
        get => main is not null && main.destroyed ? null : main;
        internal set => main = value;
    }

    public float OrthographicSize { get; set; } = 16f;
    public Color BackgroundColor { get; set; } = new(0.1f, 0.1f, 0.12f);
    /// <summary>Camera offset for screen shake (world units), added when drawing only.</summary>
    public Vector2 ShakeOffset { get; set; }

    /// <summary>Half the visible width in world units.</summary>
    public float HalfWidth => OrthographicSize * Screen.Aspect;

    /// <summary>World point to viewport (0..1 across the game picture, origin lower left, y up).</summary>
    public Vector2 WorldToViewportPoint(Vector2 world)
    {
        var c = Transform.Position;
        float hh = OrthographicSize, hw = HalfWidth;
        if (hh == 0f || hw == 0f) return new Vector2(0.5f, 0.5f);
        return new Vector2((world.X - c.X + hw) / (2f * hw), (world.Y - c.Y + hh) / (2f * hh));
    }

    /// <summary>Viewport point (0..1, y up) to world.</summary>
    public Vector2 ViewportToWorldPoint(Vector2 viewport)
    {
        var c = Transform.Position;
        float hh = OrthographicSize, hw = HalfWidth;
        return new Vector2(c.X + (viewport.X * 2f - 1f) * hw, c.Y + (viewport.Y * 2f - 1f) * hh);
    }

    /// <summary>World point to game-picture pixels (origin lower left, y up).</summary>
    public Vector2 WorldToScreenPoint(Vector2 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector2(v.X * Screen.Width, v.Y * Screen.Height);
    }

    public Vector2 ScreenToWorldPoint(Vector2 pixels)
        => ViewportToWorldPoint(new Vector2(Screen.Width == 0 ? 0 : pixels.X / Screen.Width, Screen.Height == 0 ? 0 : pixels.Y / Screen.Height));

    /// <summary>World point to canvas units (reference 1280x720, y up), for UI that follows the world.</summary>
    public Vector2 WorldToCanvasPoint(Vector2 world) => WorldToViewportPoint(world) * Canvas.ReferenceSize;

    /// <summary>The visible world rectangle (without shake).</summary>
    public Bounds2D ViewBounds
    {
        get
        {
            var c = Transform.Position;
            var e = new Vector2(HalfWidth, OrthographicSize);
            return new Bounds2D(c - e, c + e);
        }
    }

    internal override void OnEnableInternal()
    {
        enabledCameras.Remove(this);
        enabledCameras.Add(this);
        main = this;
    }

    internal override void OnDisableInternal()
    {
        enabledCameras.Remove(this);
        if (ReferenceEquals(main, this)) main = enabledCameras.Count > 0 ? enabledCameras[^1] : null;
    }
}
