using Microsoft.Xna.Framework;

namespace JointBrawl.Desktop;

/// <summary>
/// <c>jointbrawl icon --out DIR</c>: draws the game's icon at every size the desktops want and
/// writes <c>jointbrawl-SIZE.png</c> for each, <c>jointbrawl.ico</c> (Windows) and
/// <c>jointbrawl.icns</c> (macOS). It draws on the graphics card, so it opens a small window
/// for a moment and needs a display, like <c>screenshot</c>.
/// </summary>
public static class IconCommand
{
    public const string BaseName = "jointbrawl";

    public static int Run(string[] args)
    {
        string? outDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
            else
            {
                Console.Error.WriteLine(args[i] == "--out" ? "jointbrawl: --out needs a folder." : $"jointbrawl: unknown option '{args[i]}'.");
                Console.Error.WriteLine("usage: jointbrawl icon --out DIR");
                return 2;
            }
        }
        if (outDir is null)
        {
            Console.Error.WriteLine("jointbrawl: icon needs --out DIR.");
            return 2;
        }
        try
        {
            Directory.CreateDirectory(outDir);
            using var painter = new IconWindow();
            painter.Run();
            if (painter.Failure is not null) throw painter.Failure;
            var images = painter.Images;
            foreach (var (size, img) in images)
                File.WriteAllBytes(Path.Combine(outDir, $"{BaseName}-{size}.png"), IconFiles.Png(img));
            File.WriteAllBytes(Path.Combine(outDir, BaseName + ".ico"), IconFiles.Ico(IconFiles.IcoSizes.Select(s => images[s]).ToList()));
            File.WriteAllBytes(Path.Combine(outDir, BaseName + ".icns"), IconFiles.Icns(s => images[s]));
            Console.Out.WriteLine($"jointbrawl: wrote {images.Count} PNG sizes ({string.Join(", ", images.Keys)}), " +
                $"{BaseName}.ico and {BaseName}.icns to {Path.GetFullPath(outDir)}");
            return 0;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Console.Error.WriteLine($"jointbrawl: could not draw the icon ({e.GetType().Name}: {e.Message}). Is there a display (DISPLAY) with OpenGL?");
            return 1;
        }
    }

    /// <summary>A window that only lends its graphics device: it draws every size once and closes.</summary>
    private sealed class IconWindow : Microsoft.Xna.Framework.Game
    {
        private readonly GraphicsDeviceManager graphics;
        public SortedDictionary<int, IconImage> Images { get; } = new();
        public Exception? Failure { get; private set; }

        public IconWindow()
        {
            graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 64, PreferredBackBufferHeight = 64 };
            Window.Title = "JointBrawl";
        }

        protected override void LoadContent()
        {
            try
            {
                foreach (int s in AppIcon.Sizes) Images[s] = AppIcon.Paint(GraphicsDevice, s);
            }
            catch (Exception e) { Failure = e; }
            Exit();
        }
    }
}
