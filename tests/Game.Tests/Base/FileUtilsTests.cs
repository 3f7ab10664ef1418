using Plugins.Base;
using Plugins.Utils;

namespace Game.Tests.Base;

[Collection("Engine")]
public sealed class FileUtilsTests : BaseFixture
{
    [Theory]
    [InlineData("a\\b\\c.txt", "a/b")]
    [InlineData("c.txt", "c.txt")]
    [InlineData("/c.txt", "/c.txt")]
    [InlineData("a\\b/c.txt", "a/b")]
    [InlineData(null, null)]
    public void GetFileDir(string? path, string? dir) => Assert.Equal(dir, FileUtils.GetFileDir(path));

    [Theory]
    [InlineData("a/b/c.tar.gz", true, "c.tar.gz")]
    [InlineData("a\\b\\c.tar.gz", false, "c.tar")]
    [InlineData("noext", false, "noext")]
    [InlineData(null, true, null)]
    public void GetFileName(string? path, bool withExt, string? name) => Assert.Equal(name, FileUtils.GetFileName(path, withExt));

    [Fact]
    public void Listing_matches_within_the_file_name_only()
    {
        var dir = Path.Combine(Root, "list");
        Directory.CreateDirectory(Path.Combine(dir, "log_game_sub"));
        File.WriteAllText(Path.Combine(dir, "a_log_game1.txt"), "");
        File.WriteAllText(Path.Combine(dir, "other.bin"), "");
        File.WriteAllText(Path.Combine(dir, "log_game_sub", "x.txt"), "");
        File.WriteAllText(Path.Combine(dir, "log_game_sub", "log_game2.txt"), "");
        Assert.Null(FileUtils.GetFilesInFolder(Path.Combine(Root, "missing"), null, true));
        var top = FileUtils.GetFilesInFolder(dir, "log_game.*\\.txt", true)!;
        Assert.Equal([dir.Replace('\\', '/') + "/a_log_game1.txt"], top);
        var all = FileUtils.GetFilesInFolder(dir, "log_game.*\\.txt", false)!;
        Assert.Equal(2, all.Length);
        Assert.All(all, p => Assert.DoesNotContain('\\', p));
        Assert.Equal(4, FileUtils.GetFilesInFolder(dir, null, false)!.Length);
        Assert.ThrowsAny<ArgumentException>(() => FileUtils.GetFilesInFolder(dir, "([", true));
        string[]? async = null;
        FileUtils.GetFilesInFolderAsync(dir, "other", r => async = r);
        Assert.Single(async!);
    }

    [Fact]
    public void Writes_create_folders_replace_whole_files_and_failures_answer_false()
    {
        BaseLogger.Init();
        var path = Path.Combine(Root, "x", "y", "data.bin");
        Assert.True(FileUtils.CreateBinFile(path, [1, 2, 3]));
        Assert.Equal([1, 2, 3], FileUtils.ReadBinFile(path));
        Assert.True(FileUtils.CreateTxtFile(path, "héllo"));
        Assert.Equal("héllo", FileUtils.ReadTxtFile(path));
        Assert.NotEqual(0xEF, File.ReadAllBytes(path)[0]);
        Assert.Equal(6, FileUtils.GetFileSize(path));
        long size = -1;
        FileUtils.GetFileSizeAsync(path, s => size = s);
        Assert.Equal(6, size);
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));

        // A write that cannot complete (the target is a folder) leaves nothing behind and answers false.
        var folderTarget = Path.Combine(Root, "x", "y");
        Assert.False(FileUtils.CreateTxtFile(folderTarget, "x"));
        Assert.Contains("WriteTxtFile failed, file: " + folderTarget, ReadLog());
        Assert.Null(FileUtils.ReadBinFile(Path.Combine(Root, "nope")));
        Assert.Contains("ReadBinFile failed, file: ", ReadLog());
        Assert.True(FileUtils.DeleteFile(Path.Combine(Root, "nope")));
        Assert.Equal(0, FileUtils.GetFileSize(Path.Combine(Root, "nope")));
        Assert.True(FileUtils.DeleteDir(Path.Combine(Root, "x"), true));
        Assert.False(FileUtils.IsDirExists(Path.Combine(Root, "x")));
        Assert.Throws<FileNotFoundException>(() => FileUtils.CopyFile(Path.Combine(Root, "nope"), Path.Combine(Root, "z", "copy")));
        FileUtils.AppendTxtFile(Path.Combine(Root, "app.txt"), "a");
        FileUtils.AppendTxtFile(Path.Combine(Root, "app.txt"), "b");
        Assert.Equal("ab", File.ReadAllText(Path.Combine(Root, "app.txt")));
        Assert.Equal(Root.Replace('\\', '/') + "/log", FileUtils.logRoot);
        Assert.Equal(Root.Replace('\\', '/') + "/res", FileUtils.resRoot);
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    public void Md5_of_text(string input, string hex)
    {
        Assert.Equal(hex, MD5Hash.GetMD5FromString(input));
        if (hex != "") Assert.True(MD5Hash.VerifyString(input, hex.ToUpperInvariant()));
    }

    [Fact]
    public void Md5_of_bytes_and_files()
    {
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", MD5Hash.GetMD5FromBytes([]));
        Assert.False(MD5Hash.VerifyFile(Path.Combine(Root, "missing"), "d41d8cd98f00b204e9800998ecf8427e"));
        Assert.Null(MD5Hash.GetMD5FromFile(Path.Combine(Root, "missing")));
        var path = Path.Combine(Root, "open.txt");
        using var writer = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        writer.Write("abc"u8);
        writer.Flush();
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", MD5Hash.GetMD5FromFile(path));
        Assert.True(MD5Hash.VerifyFile(path, "900150983CD24FB0D6963F7D28E17F72"));
        Assert.True(MD5Hash.VerifyBytes("abc"u8.ToArray(), "900150983cd24fb0d6963f7d28e17f72"));
    }
}
