using System.Globalization;

namespace JointBrawl.Game;

/// <summary>
/// How modes, levels and scenes are named, in one place. The saved keys formed from a mode and
/// a level (progress value, unlock flag, mission flags) are built by <see cref="SavedKeys"/>;
/// the scene names are here. Level numbers are written in decimal without leading zeros.
/// </summary>
public static class LevelNames
{
    /// <summary>The mode that must exist; it is open from the first run.</summary>
    public const string ClassicMode = "Classic";

    /// <summary>Consent and start, position 0 of the scene list.</summary>
    public const string FirstScene = "FirstScene";
    /// <summary>The main menu, position 1 of the scene list (a level goes back to it by position).</summary>
    public const string MainMenu = "Start";
    public const string EndlessMode = "EndlessMode";
    public const string TwoPlayer = "2 Player";
    public const string TwoPlayerBoxer = "2PlayerBoxer";

    public const int FirstScenePosition = 0;
    public const int MainMenuPosition = 1;

    /// <summary>Scene of a level: mode key + "_" + level number ("Classic_1").</summary>
    public static string LevelScene(string modeKey, int level) => modeKey + "_" + SavedKeys.LevelText(level);

    /// <inheritdoc cref="LevelScene(string, int)"/>
    public static string LevelScene(string modeKey, string level) => modeKey + "_" + level;

    /// <summary>A level number from its text; 0 when it is not decimal digits of a positive number.</summary>
    public static int ParseLevel(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        for (int i = 0; i < text.Length; i++) if (text[i] < '0' || text[i] > '9') return 0;
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }
}
