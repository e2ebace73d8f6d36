/*
 * Scans source text with regular expressions to hold the game's code to its layout rules.
 * `Problems` is the pure core: it takes a file name and text and returns a list of complaints. One
 * test feeds it the files found on disk beneath the solution folder, and the other feeds it small
 * made-up files, so the checker itself is checked too.
 */
using System.Text.RegularExpressions;

namespace JointBrawl.Game.Tests;

/// <summary>
/// The game's source stays easy to find one's way in: every file in src/Game has at most 400
/// lines and holds one public top-level type, named as the file (the parts of a partial type as
/// Type.Part.cs). Top-level types start at the left margin because every file uses a file-scoped
/// namespace; that is checked too, so the line rules below see every type.
/// </summary>
public class SourceLayoutTests
{
    private const int MaxLines = 400;

    /// <summary>
    /// Multiline mode lets `^` match at each line start, so an indented (nested) type is not seen.
    /// `record struct` and `record class` come before plain `record`, otherwise the captured name
    /// of `record struct P` would be `struct`.
    /// </summary>
    private static readonly Regex TopLevelType = new(
        @"^(?<mods>(?:(?:public|internal|private|protected|sealed|static|abstract|partial|readonly|file|unsafe)\s+)*)(?:record\s+struct|record\s+class|class|struct|record|enum|interface)\s+(?<name>[A-Za-z_][A-Za-z_0-9]*)",
        RegexOptions.Multiline);

    private static readonly Regex FileScopedNamespace = new(@"^namespace\s+[A-Za-z_][A-Za-z_0-9.]*\s*;", RegexOptions.Multiline);

    /// <summary>What is wrong with one source file's layout (nothing: an empty list).</summary>
    internal static List<string> Problems(string fileName, string text)
    {
        var problems = new List<string>();
        // A closing newline makes `Split` return one extra empty piece, which is taken off:
        // "a\nb\n" splits into 3 and counts as 2 lines.
        int lines = text.Split('\n').Length - (text.EndsWith('\n') ? 1 : 0);
        if (lines > MaxLines) problems.Add($"{lines} lines (at most {MaxLines})");
        if (!FileScopedNamespace.IsMatch(text)) problems.Add("no file-scoped namespace (namespace X;)");

        string stem = fileName.EndsWith(".cs", StringComparison.Ordinal) ? fileName[..^3] : fileName;
        // The type name ends at the first dot, so `Gun.Firing.cs` must hold a type `Gun`.
        string typeName = stem.Split('.')[0];
        var types = TopLevelType.Matches(text).Select(m => (name: m.Groups["name"].Value, pub: Regex.IsMatch(m.Groups["mods"].Value, @"\bpublic\b"))).ToList();
        var publicOnes = types.Where(t => t.pub).Select(t => t.name).ToList();
        if (publicOnes.Count > 1) problems.Add($"{publicOnes.Count} public top-level types ({string.Join(", ", publicOnes)}): one a file");
        else if (publicOnes.Count == 1 && publicOnes[0] != typeName) problems.Add($"its public type {publicOnes[0]} is not the file's name");
        // Looks at non-public types as well, so `Tracks.cs` passes with an internal `Tracks`. A
        // file whose public type has another name can collect this complaint on top of the one
        // above.
        if (!types.Any(t => t.name == typeName)) problems.Add($"no top-level type {typeName}");
        return problems;
    }

    private static string GameSourceFolder()
    {
        // Climbs from the test binaries towards the drive root until a folder holds the solution
        // file. Reaching the top leaves `dir` null, which the assertion reports.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "JointBrawl.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir!.FullName, "src", "Game");
    }

    [Fact]
    public void EveryGameFile_IsShortAndHoldsOnePublicTypeNamedAsTheFile()
    {
        string root = GameSourceFolder();
        // Build folders are matched on the path relative to `root`, so a checkout that itself lies
        // below a folder named `bin` is still scanned.
        var files = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !Path.GetRelativePath(root, f).Split(Path.DirectorySeparatorChar).Any(p => p is "bin" or "obj"))
            .ToList();
        // Without a lower bound, a wrong folder would yield no files and the test would pass
        // having checked nothing.
        Assert.True(files.Count > 100, $"only {files.Count} source files found under {root}");
        var bad = files
            .Select(f => (file: Path.GetRelativePath(root, f), problems: Problems(Path.GetFileName(f), File.ReadAllText(f))))
            .Where(x => x.problems.Count > 0)
            .Select(x => $"{x.file}: {string.Join("; ", x.problems)}")
            .ToList();
        Assert.True(bad.Count == 0, "source layout:\n" + string.Join("\n", bad));
    }

    /// <summary>
    /// The last row has 4 lines before the filler, 400 of filler and 1 closing brace, 405 in all,
    /// so it breaks the length rule alone.
    /// </summary>
    public static TheoryData<string, string, string?> Layouts => new()
    {
        // file name, text, the problem expected (null: none)
        { "Gun.cs", "namespace G;\n\npublic sealed class Gun\n{\n    public enum Inner { A }\n}\n", null },
        { "Gun.Firing.cs", "namespace G;\n\npublic sealed partial class Gun\n{\n}\n", null },
        { "Gun.cs", "namespace G;\n\npublic sealed class Gun { }\n\ninternal sealed class Helper { }\n", null },
        { "Tracks.cs", "namespace G;\n\ninternal static class Tracks { }\n", null },
        { "Gun.cs", "namespace G;\n\npublic sealed class Gun { }\n\npublic enum Kind { A }\n", "2 public top-level types" },
        { "Weapons.cs", "namespace G;\n\npublic sealed class Gun { }\n", "is not the file's name" },
        { "Gun.cs", "namespace G\n{\n    public sealed class Gun { }\n}\n", "file-scoped namespace" },
        { "Gun.cs", "namespace G;\n\npublic sealed class Gun\n{\n" + string.Concat(Enumerable.Repeat("    // a line\n", 400)) + "}\n", "lines (at most 400)" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void TheLayoutCheck_FindsWhatIsWrong(string fileName, string text, string? expected)
    {
        var problems = Problems(fileName, text);
        // Other complaints may accompany the expected one: the block-scoped row also reports that
        // no top-level `Gun` exists, because its class is indented.
        if (expected is null) Assert.Empty(problems);
        else Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }
}
