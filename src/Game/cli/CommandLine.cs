namespace JointBrawl.Game;

/// <summary>The program's commands and their usage text.</summary>
public static class CommandLine
{
    public const string Usage =
        "usage:\n" +
        "  jointbrawl [play] [--scene NAME] [--size WxH] [--seed N] [--data-dir DIR]\n" +
        "                                     play in a window\n" +
        "  jointbrawl screenshot --scene NAME --after SECONDS --out FILE.png [--size WxH] [--seed N] [--data-dir DIR] [--input FILE]\n" +
        "                                     run a scene in a real window, save the picture\n" +
        "  jointbrawl simulate --scene NAME [--seconds N] [--seed N] [--data-dir DIR] [--autopilot] [--input FILE]\n" +
        "                                     run headless; prints one JSON line at the end\n" +
        "  jointbrawl icon --out DIR          draw the game's icon at every size (PNG, .ico, .icns)\n" +
        "  jointbrawl --version               version, commit, .NET and MonoGame versions\n" +
        "  jointbrawl help                    this text (also --help)\n";
}
