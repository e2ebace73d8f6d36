/*
 * Turns the command line into one command's run, whose result becomes the process exit code. A
 * parse error ends the run before the log setup and before any command starts.
 */
using JointBrawl.Engine;
using JointBrawl.Game;
namespace JointBrawl.Desktop;

/// <summary>The program: reads the command line with the one parser and hands over to the command.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        StartupTrace.Mark("main");
        WindowsConsole.AttachToParent();
        var (o, error) = CommandLine.Parse(args);
        if (error is not null)
        {
            Console.Error.WriteLine("jointbrawl: " + error.Problem);
            Console.Error.Write(error.Usage);
            return CommandLine.UsageExitCode;
        }
        // The null-forgiving marks here and below rely on the parser giving options whenever it
        // gives no error.
        LogLevelChoice.Apply(o!);
        SoundLibraryLog.KeepOutOfTerminal();
        StartupTrace.Mark("command line read");
        switch (o!.Command)
        {
            case "play":
            {
                int code = WindowCommands.Play(o);
                StartupTrace.Mark("closing: window closed");
                return code;
            }
            case "screenshot":
                return WindowCommands.Screenshot(o);
            case "simulate":
                Autopilot.Install();
                return SimulateCommand.Run(o, Console.Out, Console.Error);
            case "version":
                Console.Out.Write(VersionInfo.Text());
                return 0;
            case "icon":
                // IconCommand parses arguments itself, so the folder is repacked as an option
                // pair; a null folder makes it return 2.
                return IconCommand.Run(new[] { "--out", o.Out! });
            // Any other command value prints help, general when HelpFor is null, and counts as
            // success.
            default:
                Console.Out.Write(o.HelpFor is { } c ? CommandLine.UsageOf(c) : CommandLine.Usage);
                return 0;
        }
    }
}
