using System.Numerics;

namespace JointBrawl.Engine;

/// <summary>
/// A picture of the world drawn from a recording instead of from the live objects (the game's
/// kill-cam). While one is showing, the renderer takes the camera, every world sprite and every
/// world text from it; the live objects are only read for their shapes, never moved.
/// </summary>
public interface IReplayPicture
{
    Vector2 CameraPosition { get; }
    /// <summary>Half the visible height in world units.</summary>
    float CameraSize { get; }
    /// <summary>Sprites in drawing order.</summary>
    int SpriteCount { get; }
    /// <summary>Sprite <paramref name="index"/> and the pose it is drawn at; false = not drawn in this picture.</summary>
    bool GetSprite(int index, out SpriteRenderer sprite, out Vector2 origin, out Vector2 axisX, out Vector2 axisY, out Color color);
    int TextCount { get; }
    /// <summary>World text <paramref name="index"/>: where it hangs, its height in world units, its text and colour; false = not drawn.</summary>
    bool GetText(int index, out Label label, out Vector2 position, out float worldSize, out string text, out Color color);
}

/// <summary>The recording being shown now, if any (none = the live world is drawn).</summary>
public static class ReplayPicture
{
    public static IReplayPicture? Showing { get => EngineRun.Current.ReplayShowing; set => EngineRun.Current.ReplayShowing = value; }
}
