using JointBrawl.Engine;

namespace JointBrawl.Desktop.Tests;

/// <summary>The window without its content folder beside the program: the built-in levels and the built-in font.</summary>
public sealed class BuiltInContentTests : IClassFixture<XDisplay>, IDisposable
{
    private readonly XDisplay x;
    private readonly TempDataDir dir = new("jb-builtin-");

    public BuiltInContentTests(XDisplay x) { this.x = x; Log.Sink = null; Log.Clear(); }

    public void Dispose() => dir.Dispose();

    private static string ShippedFont => Path.Combine(AppContext.BaseDirectory, "content", "fonts", GameFont.FileName);

    [Fact]
    public void Font_IsTheContentFolders_ElseTheSameFontBuiltIn()
    {
        Assert.Equal(File.ReadAllBytes(ShippedFont), GameFont.Read(Path.Combine(AppContext.BaseDirectory, "content"), out var source));
        Assert.Equal(ShippedFont, source);

        Assert.Equal(File.ReadAllBytes(ShippedFont), GameFont.Read(Path.Combine(dir.Path, "no-content-here"), out source));
        Assert.Equal("(built in)", source);
        Assert.Empty(Log.Recent); // no content folder is no fault

        // A font file that is not a font is told, and the built-in one drawn with.
        Directory.CreateDirectory(Path.Combine(dir.Path, "fonts"));
        File.WriteAllText(Path.Combine(dir.Path, "fonts", GameFont.FileName), "not a font");
        Assert.Equal(File.ReadAllBytes(ShippedFont), GameFont.Read(dir.Path, out source));
        Assert.Equal("(built in)", source);
        Assert.Contains(Log.Recent, l => l.Text.Contains("not a TrueType or OpenType font"));
    }

    [WindowFact]
    public void Window_WithoutTheContentFolder_OpensOnTheBuiltInLevelsAndFont()
    {
        Assert.True(x.Display is not null, x.Problem);
        // The program as a player might unpack it without its content/ folder.
        string program = Path.Combine(dir.Path, "program");
        Directory.CreateDirectory(program);
        foreach (var f in Directory.GetFiles(AppContext.BaseDirectory)) File.Copy(f, Path.Combine(program, Path.GetFileName(f)));
        string runtimes = Path.Combine(AppContext.BaseDirectory, "runtimes");
        if (Directory.Exists(runtimes))
            foreach (var f in Directory.GetFiles(runtimes, "*", SearchOption.AllDirectories))
            {
                string to = Path.Combine(program, Path.GetRelativePath(AppContext.BaseDirectory, f));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(f, to);
            }
        Assert.False(Directory.Exists(Path.Combine(program, "content")));

        string png = Path.Combine(dir.Path, "shot.png");
        var r = GameProcess.Run(new GameProcess.Options
        {
            Display = x.Display,
            ProgramFolder = program,
            Environment = new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "null" },
        }, "screenshot", "--scene", "Classic_1", "--after", "0.5", "--out", png, "--data-dir", Path.Combine(dir.Path, "data"));
        Assert.True(r.Code == 0, $"exit {r.Code}: {r.Output}");
        Assert.True(new FileInfo(png).Length > 0);
        Assert.DoesNotContain("DirectoryNotFound", r.Output);
    }
}

/// <summary>The run's log file on a full disk: lines are dropped, the game never crashes for it.</summary>
[Collection(ProcessWide.Name)] // a log sink of its own beside the process's
public sealed class RunLogFullDiskTests
{
    [Fact]
    public void LogOnAFullDisk_DropsLines_AndClosesWithoutAnError()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/dev/full")) return;
        // /dev/full answers every write with "no space left on device".
        var stream = new FileStream("/dev/full", FileMode.Open, FileAccess.Write);
        var echo = new StringWriter();
        var sink = new RunLog.FileSink("/dev/full", stream, echo);
        for (int i = 0; i < 100; i++) sink.WriteLine("a line of the log " + i);
        sink.Write("part of a line");
        sink.Dispose(); // threw "No space left on device" as the game quit
        Assert.Contains("a line of the log 99", echo.ToString()); // standard error still has every line
    }
}
