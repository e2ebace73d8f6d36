using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game.Tests;

/// <summary>Boots the game as the program does, on a temporary data folder, with a scene list of the given scenes.</summary>
public static class TestGame
{
    public static HeadlessHost Boot(TempDataDir dir, params SceneEntry[] scenes)
    {
        Log.Sink = null;
        Log.Clear();
        foreach (var s in scenes) JointBrawl.Game.GameScenes.Add(s);
        GameBoot.Initialize(dir.Path, 1);
        var first = scenes.Length > 0 ? scenes[0].Name : null;
        return new HeadlessHost(first is null ? GameBoot.StartEngine(null, saveBanner: false) : GameBoot.StartEngine(first));
    }
}

/// <summary>A mouse for scene tests: a position on the canvas and a button held or not.</summary>
internal sealed class TestMouse : IInputDevice
{
    public Vector2 At;
    public bool Down;
    public void Poll() { }
    public bool IsKeyDown(Key key) => false;
    public bool IsGamepadConnected(int pad) => false;
    public Vector2 GetGamepadStick(int pad) => Vector2.Zero;
    public bool IsGamepadButtonDown(int pad, GamepadButton button) => false;
    public bool TryGetPointer(out Vector2 canvasPosition, out bool down) { canvasPosition = At; down = Down; return true; }
}

/// <summary>The texts a floating-text pool (hit texts, coin texts) shows now, in pool order.</summary>
internal static class PoolTexts
{
    public static List<string> Shown(FloatingTextPool pool)
    {
        var l = new List<string>();
        foreach (var g in pool.Gos)
            if (g != null && g.ActiveInHierarchy) l.Add(g.GetComponent<FloatingText>()!.txtTitle!.Text);
        return l;
    }
}

/// <summary>
/// Bytes allocated on this thread over frames, counting only the frames during which no garbage
/// collection ran: a collection (started by any thread of the process) counts the unused rest of
/// this thread's allocation buffer as allocated, up to a few kilobytes that nothing allocated.
/// </summary>
internal static class ThreadAllocations
{
    /// <summary>Runs <paramref name="frame"/> <paramref name="frames"/> times; the bytes of the frames without a collection, and how many those were.</summary>
    public static (long bytes, int counted) OverFrames(int frames, Action frame)
    {
        long bytes = 0;
        int counted = 0;
        for (int i = 0; i < frames; i++)
        {
            int collections = GC.CollectionCount(0);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            frame();
            long a = GC.GetAllocatedBytesForCurrentThread() - a0;
            if (GC.CollectionCount(0) == collections) { bytes += a; counted++; }
        }
        return (bytes, counted);
    }
}
