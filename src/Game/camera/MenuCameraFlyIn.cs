using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The menu camera's fly-in on a screen change: the camera shoots straight toward one of its
/// targets, at most <see cref="duration"/> world units a frame, and once it is there it jumps
/// back to its rest place <see cref="From"/>. It runs while the screen's fade clears, so the
/// player sees the backdrop rush past and settle.
/// </summary>
public sealed class MenuCameraFlyIn : Behaviour
{
    public Camera? camMain;
    /// <summary>The camera's rest position (z is the camera's depth and is not used by the 2D camera).</summary>
    public Vector3 From;
    /// <summary>The fly-in targets.</summary>
    public Vector3[] To = { Vector3.Zero, Vector3.Zero };
    /// <summary>Largest camera move in one frame, world units.</summary>
    public float duration = 1f;
    public bool playEffect;
    public Vector3 target;

    /// <summary>Within this distance of the target the fly-in ends.</summary>
    private const float Arrived = 0.1f;

    protected override void Start()
    {
        camMain = Camera.Main;
        GameSession.Current.MenuCameraFlyIn = this;
    }

    /// <summary>Starts a fly-in toward <c>To[index]</c>; the menu passes only indices it has.</summary>
    public void PlayEffect(int index)
    {
        playEffect = true;
        target = To[index];
    }

    protected override void Update()
    {
        if (!playEffect || camMain == null) return;
        var t = camMain.Transform;
        var p = t.Position;
        var aim = new Vector2(target.X, target.Y);
        var d = aim - p;
        float len = d.Length();
        t.Position = len <= duration ? aim : p + d / len * duration;
        if (Vector2.Distance(t.Position, aim) < Arrived)
        {
            playEffect = false;
            t.Position = new Vector2(From.X, From.Y);
        }
    }
}
