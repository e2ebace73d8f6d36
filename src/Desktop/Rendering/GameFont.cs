using JointBrawl.Engine;

namespace JointBrawl.Desktop;

/// <summary>
/// The font every text is drawn with: the content folder's fonts/DejaVuSans-Bold.ttf, or the same
/// font built into the program when that file is missing or cannot be used (the program run
/// without its content folder beside it), so the window always opens with its texts.
/// </summary>
internal static class GameFont
{
    public const string FileName = "DejaVuSans-Bold.ttf";
    private const string ResourceName = "fonts/" + FileName;
    /// <summary>Largest font file read (the game's is about 700 KB).</summary>
    public const int MaxFileBytes = 32 << 20;

    /// <summary>The font's bytes, from <paramref name="contentFolder"/> when it holds a usable one, else the built-in copy.</summary>
    public static byte[] Read(string contentFolder) => Read(contentFolder, out _);

    public static byte[] Read(string contentFolder, out string source)
    {
        string path = Path.Combine(contentFolder, "fonts", FileName);
        var kind = SafeFile.KindOf(path);
        if (kind == SafeFile.Kind.Regular)
        {
            try
            {
                var bytes = SafeFile.ReadBytes(path, MaxFileBytes);
                if (LooksLikeAFont(bytes)) { source = path; return bytes; }
                Log.Warning($"Font {path} is not a TrueType or OpenType font; using the built-in font.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Font {path} cannot be read ({e.Message}); using the built-in font.");
            }
        }
        else if (kind != SafeFile.Kind.Missing)
            Log.Warning($"Font {path} is {SafeFile.Describe(kind)}, not a regular file; using the built-in font.");
        source = "(built in)";
        return BuiltIn();
    }

    /// <summary>The font built into the program.</summary>
    public static byte[] BuiltIn()
    {
        using var s = typeof(GameFont).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"the program was built without its font ({ResourceName})");
        var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }

    // TrueType (00 01 00 00, "true") and OpenType ("OTTO") files start with one of these tags.
    private static bool LooksLikeAFont(byte[] b) =>
        b.Length >= 12 && ((b[0] == 0 && b[1] == 1 && b[2] == 0 && b[3] == 0)
            || (b[0] == 'O' && b[1] == 'T' && b[2] == 'T' && b[3] == 'O')
            || (b[0] == 't' && b[1] == 'r' && b[2] == 'u' && b[3] == 'e'));
}
