using JointBrawl.Game;
namespace JointBrawl.Desktop;

/// <summary>The program: picks the command from the first argument and hands over.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        string command = args.Length == 0 ? "play"
            : args[0] is "--help" ? "help"
            : args[0] is "--version" ? "version"
            : args[0].StartsWith("--", StringComparison.Ordinal) ? "play"
            : args[0];
        string[] rest = command == "play" ? args : args[1..];
        switch (command)
        {
            case "play":
                return WindowCommands.Play(rest);
            case "screenshot":
                return WindowCommands.Screenshot(rest);
            case "simulate":
                Autopilot.Install();
                return SimulateCommand.Run(rest, Console.Out, Console.Error);
            case "version":
                Console.Out.Write(VersionInfo.Text());
                return 0;
            case "icon":
                return IconCommand.Run(rest);
            case "help":
            case "-h":
                Console.Out.Write(CommandLine.Usage);
                return 0;
            default:
                Console.Error.WriteLine($"jointbrawl: unknown command '{command}'.");
                Console.Error.Write(CommandLine.Usage);
                return 2;
        }
    }
}
