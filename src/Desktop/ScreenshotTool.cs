using JointBrawl.Engine;
using Microsoft.Xna.Framework.Graphics;

namespace JointBrawl.Desktop;

/// <summary>
/// The authoring screenshot tool: F12 switches it on and off; while on, it saves the picture
/// every 0.5 s of game time (so a paused or slowed game gives fewer pictures, a fast one more)
/// as numbered PNG files in the "screenshots" folder of the user's data folder. The first switch
/// on tells where they go; numbering goes on after the pictures already there, so nothing is
/// overwritten.
/// </summary>
internal sealed class ScreenshotTool
{
    public const float IntervalGameSeconds = 0.5f;
    public const string FolderName = "screenshots";
    public const string Prefix = "shot-";

    private readonly string folder;
    private bool told;
    private int next = -1;
    private float nextAt;

    public ScreenshotTool(string dataFolder) { folder = Path.Combine(dataFolder, FolderName); }

    public bool On { get; private set; }
    public string Folder => folder;
    public int Saved { get; private set; }

    public void Toggle()
    {
        On = !On;
        if (!On)
        {
            Log.Debug($"Screenshot tool off ({Saved} pictures so far).");
            return;
        }
        nextAt = Time.GameTime;
        if (!told)
        {
            told = true;
            string msg = $"Screenshot tool on: a picture every {IntervalGameSeconds} s of game time into {folder} (F12 stops it).";
            Log.Info(msg);
        }
    }

    /// <summary>After a frame was drawn: saves it when the next picture is due. A failure switches the tool off with one line.</summary>
    public void AfterDraw(GraphicsDevice device)
    {
        if (!On || Time.GameTime < nextAt) return;
        nextAt = Time.GameTime + IntervalGameSeconds;
        try
        {
            Directory.CreateDirectory(folder);
            if (next < 0) next = FirstFreeNumber();
            string path = Path.Combine(folder, Prefix + next.ToString("0000", System.Globalization.CultureInfo.InvariantCulture) + ".png");
            BackBuffer.SavePng(device, path);
            next++;
            Saved++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error($"Screenshot tool stopped: could not save into {folder}: {e.Message}");
            On = false;
        }
    }

    /// <summary>One past the highest "shot-NNNN.png" in the folder (1 when there is none).</summary>
    internal int FirstFreeNumber()
    {
        int best = 0;
        if (Directory.Exists(folder))
            foreach (var f in Directory.EnumerateFiles(folder, Prefix + "*.png"))
            {
                var n = Path.GetFileNameWithoutExtension(f).AsSpan(Prefix.Length);
                if (int.TryParse(n, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int v)) best = Math.Max(best, v);
            }
        return best + 1;
    }
}

/// <summary>Reads the window's drawn picture back.</summary>
internal static class BackBuffer
{
    /// <summary>Saves the back buffer as an opaque PNG at <paramref name="path"/> (its folder is made).</summary>
    public static void SavePng(GraphicsDevice device, string path)
    {
        var pp = device.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        var data = new Microsoft.Xna.Framework.Color[w * h];
        device.GetBackBufferData(data);
        for (int i = 0; i < data.Length; i++) data[i].A = 255;
        using var tex = new Texture2D(device, w, h, false, SurfaceFormat.Color);
        tex.SetData(data);
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var f = File.Create(path);
        tex.SaveAsPng(f, w, h);
    }
}
