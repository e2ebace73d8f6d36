using JointBrawl.Game;

namespace JointBrawl.Game.Tests;

/// <summary>Where the program finds its content: beside it, or in a Mac app bundle's Resources.</summary>
public class ContentFolderTests
{
    [Fact]
    public void ContentFolderFor_BesideTheProgram_ElseTheBundlesResources()
    {
        string root = Path.Combine(Path.GetTempPath(), "jb-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            string macOS = Path.Combine(root, "JointBrawl.app", "Contents", "MacOS");
            string resources = Path.Combine(root, "JointBrawl.app", "Contents", "Resources", "content");
            Directory.CreateDirectory(macOS);
            // Nothing anywhere: "content" beside the program (the built-in content is used).
            Assert.Equal(Path.Combine(macOS, "content"), LevelLoader.ContentFolderFor(macOS));
            Directory.CreateDirectory(resources);
            Assert.Equal(resources, LevelLoader.ContentFolderFor(macOS));
            Assert.Equal(resources, LevelLoader.ContentFolderFor(macOS + Path.DirectorySeparatorChar)); // AppContext.BaseDirectory ends in one
            // A folder beside the program wins.
            Directory.CreateDirectory(Path.Combine(macOS, "content"));
            Assert.Equal(Path.Combine(macOS, "content"), LevelLoader.ContentFolderFor(macOS));
            // Only a real bundle's MacOS folder looks in Resources.
            string plain = Path.Combine(root, "Other", "MacOS");
            Directory.CreateDirectory(plain);
            Directory.CreateDirectory(Path.Combine(root, "Other", "Resources", "content"));
            Assert.Equal(Path.Combine(plain, "content"), LevelLoader.ContentFolderFor(plain));
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
