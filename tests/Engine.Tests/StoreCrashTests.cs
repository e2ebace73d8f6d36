using System.Text;
using JointBrawl.Engine;

namespace JointBrawl.Engine.Tests;

/// <summary>
/// The save when the game is killed in the middle of a save (the files left on disk as a kill
/// leaves them), and when the file is damaged while the game runs with it loaded.
/// </summary>
public class StoreCrashTests
{
    public StoreCrashTests()
    {
        Log.Sink = null;
        Log.Clear();
    }

    /// <summary>Two finished saves: the file holds COIN 200, its last good copy COIN 100.</summary>
    private static SavedStore TwoSaves(TempFolder dir)
    {
        var s = SavedStore.Open(dir.Path);
        s.SetInt("COIN", 100);
        s.SetString("NAME", "Ann");
        s.Flush();
        s.SetInt("COIN", 200);
        s.Flush();
        return s;
    }

    /// <summary>The first half of a file's bytes, as a write cut short leaves it.</summary>
    private static byte[] Half(byte[] whole) => whole[..(whole.Length / 2)];

    /// <summary>COIN as the last good copy alone brings it back (the save itself gone), and whether that needed no other repair.</summary>
    private static (int Coin, string Name, bool Whole) WhatTheCopyBringsBack(TempFolder dir)
    {
        using var only = new TempFolder();
        File.Copy(dir.File(SavedStore.FileName + ".bak"), only.File(SavedStore.FileName + ".bak"));
        Log.Clear();
        var s = SavedStore.Open(only.Path);
        return (s.GetInt("COIN"), s.GetString("NAME"), s.DamagedCopyPath is null && s.MovedAsidePath is null && Directory.GetFiles(only.Path, "*.broken-*").Length == 0);
    }

    [Theory]
    // what the kill during the third save (COIN 300) left beside the file (COIN 200) and its copy (COIN 100)
    [InlineData("copy of the backup cut in half")]
    [InlineData("copy of the backup made but empty")]
    [InlineData("new save cut in half, no copy begun")]
    [InlineData("backup itself cut in half")]
    public void KilledInTheMiddleOfASave_TheLastWholeSaveWins_AndTheNextSaveRepairsTheCopy(string left)
    {
        using var dir = new TempFolder();
        var s = TwoSaves(dir);
        byte[] file = File.ReadAllBytes(s.FilePath!);
        s.SetInt("COIN", 300);
        byte[] next = Encoding.UTF8.GetBytes(s.Serialize());
        string tmp = s.TempPath!, bakTmp = s.BackupPath! + ".tmp";
        switch (left)
        {
            case "copy of the backup cut in half":
                File.WriteAllBytes(tmp, next); // the new save is written and flushed before the copy starts
                File.WriteAllBytes(bakTmp, Half(file));
                break;
            case "copy of the backup made but empty":
                File.WriteAllBytes(tmp, next);
                File.WriteAllBytes(bakTmp, Array.Empty<byte>());
                break;
            case "new save cut in half, no copy begun":
                File.WriteAllBytes(tmp, Half(next));
                break;
            case "backup itself cut in half":
                File.WriteAllBytes(tmp, next);
                File.WriteAllBytes(s.BackupPath!, Half(File.ReadAllBytes(s.BackupPath!)));
                break;
        }

        var after = SavedStore.Open(dir.Path);
        Assert.Equal(200, after.GetInt("COIN")); // the last save that finished; the cut one never happened
        Assert.Equal("Ann", after.GetString("NAME"));
        Assert.Null(after.Notice); // the save itself is whole: nothing to tell the player
        Assert.Null(after.MovedAsidePath);
        Assert.False(File.Exists(tmp), "the unfinished save was left on disk");
        Assert.False(File.Exists(bakTmp), "the unfinished copy was left on disk");
        Assert.Equal(file, File.ReadAllBytes(after.FilePath!)); // the save file untouched by the open

        // The next save writes the new file and a whole copy of the one it replaces.
        after.SetInt("COIN", 201);
        after.Flush();
        Assert.Equal(201, SavedStore.Open(dir.Path).GetInt("COIN"));
        Assert.Equal((200, "Ann", true), WhatTheCopyBringsBack(dir));
        Assert.Equal(new[] { SavedStore.FileName, SavedStore.FileName + ".bak" }, Directory.GetFiles(dir.Path).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal));
    }

    [Theory]
    // how the file (COIN 200) is damaged on disk while the game runs with it loaded
    [InlineData("cut in half")]
    [InlineData("emptied")]
    [InlineData("overwritten with other bytes")]
    [InlineData("a value the game cannot read")]
    [InlineData("deleted")]
    public void FileDamagedAfterItWasLoaded_TheNextSaveWritesAWholeOne_AndTheDamageNeverWins(string damage)
    {
        using var dir = new TempFolder();
        TwoSaves(dir);
        var s = SavedStore.Open(dir.Path);
        Assert.Equal(200, s.GetInt("COIN"));
        string path = s.FilePath!;
        switch (damage)
        {
            case "cut in half": File.WriteAllBytes(path, Half(File.ReadAllBytes(path))); break;
            case "emptied": File.WriteAllBytes(path, Array.Empty<byte>()); break;
            case "overwritten with other bytes": File.WriteAllBytes(path, Enumerable.Range(0, 700).Select(i => (byte)(i * 37)).ToArray()); break;
            case "a value the game cannot read": File.WriteAllText(path, File.ReadAllText(path).Replace("\"COIN\": 200", "\"COIN\": \"2x0\"")); break;
            case "deleted": File.Delete(path); break;
        }
        Assert.Equal(200, s.GetInt("COIN")); // the game plays on with what it loaded

        // The game saves (a menu it passes through), with no value changed.
        s.Flush();
        var after = SavedStore.Open(dir.Path);
        Assert.Equal(200, after.GetInt("COIN"));
        Assert.Equal("Ann", after.GetString("NAME"));
        Assert.Null(after.Notice); // a whole save: nothing moved aside, nothing restored
        Assert.Empty(Directory.GetFiles(dir.Path, "*.broken-*"));
        // The damaged file was never taken as the last good copy: that is still the save before it.
        Assert.Equal((100, "Ann", true), WhatTheCopyBringsBack(dir));

        // One save later the copy is the whole file the game wrote.
        after.SetInt("COIN", 210);
        after.Flush();
        Assert.Equal((200, "Ann", true), WhatTheCopyBringsBack(dir));
    }
}
