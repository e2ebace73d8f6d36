using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The one start-up of every command: opens the saved store and reads and checks the game's
/// content. A problem is turned into one or two plain lines naming the file and the reason
/// (never a stack trace); the caller prints them and exits 1.
/// </summary>
public static class GameStartup
{
    /// <summary>Starts the game's state; returns null when it started, or the lines to print.</summary>
    public static string? Start(string? dataDir, int? seed)
    {
        try
        {
            GameBoot.Initialize(dataDir, seed);
            return null;
        }
        catch (SaveFolderException e)
        {
            return $"the data folder '{e.Folder}' {e.Message}.\nChoose another with --data-dir DIR.";
        }
        catch (LevelFileException e)
        {
            return $"bad level file {e.Message}.";
        }
        catch (ContentFileException e)
        {
            return $"bad content file {e.Message}.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot open the saved store: {e.Message}";
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return $"the game could not start ({e.GetType().Name}: {e.Message}).";
        }
    }
}
