using System.Globalization;
using System.Reflection;
using JointBrawl.Engine;

namespace JointBrawl.Game;

// Where the content files are found: the content folder beside the program, and the built-in copies.
public static partial class LevelLoader
{
    /// <summary>
    /// The content folder the game reads its levels and modes from: "content" beside the
    /// program, or in a Mac app bundle <c>Contents/Resources/content</c> (the program is in
    /// <c>Contents/MacOS</c>). Tests and tools may point it elsewhere; where it does not exist the
    /// built-in content is used.
    /// </summary>
    public static string ContentFolder { get; set; } = ContentFolderFor(AppContext.BaseDirectory);

    /// <summary>The content folder of a program in <paramref name="programFolder"/> (see <see cref="ContentFolder"/>).</summary>
    public static string ContentFolderFor(string programFolder)
    {
        string beside = Path.Combine(programFolder, "content");
        if (Directory.Exists(beside)) return beside;
        var dir = new DirectoryInfo(programFolder.TrimEnd('/', '\\'));
        if (dir.Name == "MacOS" && dir.Parent is { Name: "Contents" } contents)
        {
            string resources = Path.Combine(contents.FullName, "Resources", "content");
            if (Directory.Exists(resources)) return resources;
        }
        return beside;
    }

    internal static bool IsModeKey(string s)
    {
        if (s.Length == 0 || !char.IsAsciiLetter(s[0])) return false;
        foreach (char c in s) if (!char.IsAsciiLetterOrDigit(c)) return false;
        return true;
    }

    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    // ---- the level files shipped with the game ----

    private const string ResourcePrefix = "levels/";

    /// <summary>Names of the level files built into the game (e.g. "Classic_1.json").</summary>
    public static IEnumerable<string> BuiltInFiles()
    {
        var asm = typeof(LevelLoader).Assembly;
        foreach (var n in asm.GetManifestResourceNames())
            if (n.StartsWith(ResourcePrefix, StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal))
                yield return n.Substring(ResourcePrefix.Length);
    }

    public static LevelFile LoadBuiltIn(string fileName)
    {
        var asm = typeof(LevelLoader).Assembly;
        using var s = asm.GetManifestResourceStream(ResourcePrefix + fileName)
            ?? throw new LevelFileException(fileName, "", "is not one of the game's level files");
        using var sr = new StreamReader(s);
        return Parse(fileName, sr.ReadToEnd());
    }

    /// <summary>Reads a content file other than a level (modes.json): the content folder's, else the built-in one.</summary>
    internal static (string? text, string source) ReadContentText(string fileName)
    {
        string path = Path.Combine(ContentFolder, fileName);
        if (SafeFile.KindOf(path, followLinks: false) != SafeFile.Kind.Missing)
            return (ReadContentFile(path, path, MaxModesFileBytes, (f, r) => new ContentFileException(f, "", r)), path);
        return (ReadBuiltInText(fileName), fileName);
    }

    /// <summary>
    /// Reads a content file that must be a regular file (or a link to one) of at most
    /// <paramref name="maxBytes"/>: a pipe would wait for ever, a device never ends.
    /// </summary>
    private static string ReadContentFile(string path, string name, int maxBytes, Func<string, string, Exception> fail)
    {
        var kind = SafeFile.KindOf(path);
        if (kind == SafeFile.Kind.Missing) throw fail(name, File.Exists(path) || new FileInfo(path).LinkTarget is null ? "cannot be read: it does not exist" : "is a link to nothing");
        if (kind != SafeFile.Kind.Regular) throw fail(name, $"is {SafeFile.Describe(kind)}, not a regular file; it is not read");
        try { return SafeFile.ReadText(path, maxBytes); }
        catch (UnsafeFileException) { throw fail(name, $"is larger than {SafeFile.Size(maxBytes)}, more than a content file may be"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw fail(name, "cannot be read: " + e.Message);
        }
    }

    /// <summary>Reads a built-in content file other than a level (modes.json).</summary>
    internal static string? ReadBuiltInText(string logicalName)
    {
        var asm = Assembly.GetExecutingAssembly();
        using var s = asm.GetManifestResourceStream(logicalName);
        if (s is null) return null;
        using var sr = new StreamReader(s);
        return sr.ReadToEnd();
    }
}
