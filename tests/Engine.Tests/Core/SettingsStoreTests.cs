/*
 * Tests the key-value settings store against a real file in a temporary folder. The store is
 * static, so every test opens it in the constructor, closes it in Dispose and shares the "Engine"
 * collection to avoid running beside others. Values are checked in two ways: through the store
 * after a reopen, and by parsing the file directly. Background writes have to be flushed before
 * the file is read.
 */
using System.Text.Json;
using Engine.Core;

namespace Engine.Tests.Core;

[Collection("Engine")]
public sealed class SettingsStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly List<LogEntry> _log = new();
    private readonly LogHandler _onLog;

    public SettingsStoreTests()
    {
        EngineLog.consoleEnabled = false;
        // Kept in a field so that Dispose removes the same delegate it added. The lock keeps the
        // list whole if messages arrive from several threads.
        _onLog = (c, s, k) => { lock (_log) _log.Add(new LogEntry(k, c, s, 0, 0)); };
        EngineLog.MessageReceived += _onLog;
        // Opening comes after the subscription so that warnings raised while loading are captured
        // as well.
        SettingsStore.Open(_dir.Path);
    }

    public void Dispose()
    {
        // Closing writes pending changes into the folder, so it has to happen before the folder is
        // deleted.
        SettingsStore.Close();
        EngineLog.MessageReceived -= _onLog;
        _dir.Dispose();
    }

    private string SettingsFile => _dir.File(SettingsStore.FileName);

    private void Reopen()
    {
        // Closing and opening again forces the values to come from disk instead of memory.
        SettingsStore.Close();
        SettingsStore.Open(_dir.Path);
    }

    [Fact]
    public void Values_survive_a_save_and_reload_in_the_documented_shape()
    {
        SettingsStore.SetString("name", "玩家 \"one\"");
        SettingsStore.SetInt("level", -12);
        SettingsStore.SetFloat("volume", 0.1f);
        // NaN and the infinities have no JSON number form, so they test a separate path through
        // writing and reading.
        SettingsStore.SetFloat("odd", float.NaN);
        SettingsStore.SetFloat("far", float.NegativeInfinity);
        SettingsStore.Save();

        using (var doc = JsonDocument.Parse(File.ReadAllText(SettingsFile)))
        {
            Assert.Equal("玩家 \"one\"", doc.RootElement.GetProperty("name").GetProperty("s").GetString());
            Assert.Equal(-12, doc.RootElement.GetProperty("level").GetProperty("i").GetInt32());
            Assert.Equal(0.1f, doc.RootElement.GetProperty("volume").GetProperty("f").GetSingle());
        }

        SettingsStore.Open(_dir.Path);
        Assert.Equal("玩家 \"one\"", SettingsStore.GetString("name"));
        Assert.Equal(-12, SettingsStore.GetInt("level"));
        Assert.Equal(0.1f, SettingsStore.GetFloat("volume"));
        // The default of 1 tells a stored NaN apart from a missing or unreadable entry.
        Assert.True(float.IsNaN(SettingsStore.GetFloat("odd", 1)));
        Assert.Equal(float.NegativeInfinity, SettingsStore.GetFloat("far"));
        Assert.False(SettingsStore.isDirty);
    }

    [Theory]
    [InlineData("s")]
    [InlineData("i")]
    [InlineData("f")]
    public void Reading_a_key_of_another_type_gives_the_default(string storedAs)
    {
        switch (storedAs)
        {
            case "s": SettingsStore.SetString("k", "5"); break;
            case "i": SettingsStore.SetInt("k", 5); break;
            default: SettingsStore.SetFloat("k", 5); break;
        }
        Assert.True(SettingsStore.HasKey("k"));
        // No conversion takes place between kinds. With an int 5 stored, GetString gives "def",
        // GetInt gives 5 and GetFloat gives 7.5, although HasKey is true throughout.
        Assert.Equal(storedAs == "s" ? "5" : "def", SettingsStore.GetString("k", "def"));
        Assert.Equal(storedAs == "i" ? 5 : 77, SettingsStore.GetInt("k", 77));
        Assert.Equal(storedAs == "f" ? 5f : 7.5f, SettingsStore.GetFloat("k", 7.5f));
    }

    [Fact]
    public void Delete_and_missing_keys()
    {
        SettingsStore.SetInt("a", 1);
        SettingsStore.SetInt("b", 2);
        SettingsStore.DeleteKey("a");
        Assert.False(SettingsStore.HasKey("a"));
        Assert.Equal(9, SettingsStore.GetInt("a", 9));
        SettingsStore.Save();
        Reopen();
        Assert.False(SettingsStore.HasKey("a"));
        Assert.Equal(2, SettingsStore.GetInt("b"));
        SettingsStore.DeleteAll();
        // There is no explicit save here: the deletion has to be on disk by the time Close
        // returns.
        Reopen();
        Assert.False(SettingsStore.HasKey("b"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void A_corrupt_file_is_set_aside_and_the_store_starts_empty(string content)
    {
        // The store is closed first, so that no write of its own can replace the content placed
        // here by hand.
        SettingsStore.Close();
        File.WriteAllText(SettingsFile, content);

        SettingsStore.Open(_dir.Path);

        Assert.False(SettingsStore.HasKey("anything"));
        Assert.False(File.Exists(SettingsFile));
        Assert.Equal(content, File.ReadAllText(SettingsFile + ".bad"));
        Assert.Contains(_log, e => e.Kind == LogKind.Warning && e.Condition.Contains("settings.json.bad"));
        // the store works normally afterwards
        SettingsStore.SetInt("fresh", 1);
        SettingsStore.Save();
        Reopen();
        Assert.Equal(1, SettingsStore.GetInt("fresh"));
    }

    [Fact]
    public void Malformed_entries_are_skipped_and_the_rest_kept()
    {
        SettingsStore.Close();
        // Each bad entry breaks a different rule: text under the integer kind, a number above
        // int.MaxValue (2147483647), two kinds in one entry, and a value with no kind at all.
        File.WriteAllText(SettingsFile,
            """{"good": {"i": 3}, "wrongKind": {"i": "x"}, "tooBig": {"i": 99999999999}, "two": {"s": "a", "i": 1}, "bare": 4, "alsoGood": {"s": "ok"}}""");
        SettingsStore.Open(_dir.Path);
        Assert.Equal(3, SettingsStore.GetInt("good"));
        Assert.Equal("ok", SettingsStore.GetString("alsoGood"));
        Assert.False(SettingsStore.HasKey("wrongKind"));
        Assert.False(SettingsStore.HasKey("tooBig"));
        Assert.False(SettingsStore.HasKey("two"));
        Assert.False(SettingsStore.HasKey("bare"));
        // The root is a proper object, so the file is not set aside even though some entries are
        // dropped.
        Assert.True(File.Exists(SettingsFile));
    }

    [Fact]
    public void A_failed_write_leaves_the_previous_file_whole_and_stays_dirty()
    {
        SettingsStore.SetString("v", "first");
        SettingsStore.Save();
        var before = File.ReadAllBytes(SettingsFile);

        // The temporary file cannot be created: a folder holds its name.
        Directory.CreateDirectory(SettingsFile + ".tmp");
        SettingsStore.SetString("v", "second");
        SettingsStore.Save();
        SettingsStore.Save();

        Assert.Equal(before, File.ReadAllBytes(SettingsFile));
        Assert.True(SettingsStore.isDirty);
        // Two saves failed, but the error is reported once, so a lasting fault does not fill the
        // log.
        Assert.Single(_log, e => e.Kind == LogKind.Error && e.Condition.StartsWith("settings: cannot write"));

        Directory.Delete(SettingsFile + ".tmp");
        // The store stayed dirty, so the same pending value goes out once the obstacle is gone.
        SettingsStore.Save();
        Assert.False(SettingsStore.isDirty);
        Reopen();
        Assert.Equal("second", SettingsStore.GetString("v"));
        Assert.False(File.Exists(SettingsFile + ".tmp"));
    }

    [Fact]
    public void Dirty_store_is_written_at_most_once_a_second()
    {
        // The argument is the current time in seconds, and the result tells whether a write was
        // begun.
        Assert.False(SettingsStore.SaveIfDirty(100.0));     // nothing changed
        Assert.False(File.Exists(SettingsFile));

        SettingsStore.SetInt("n", 1);
        Assert.True(SettingsStore.SaveIfDirty(100.0));
        SettingsStore.SetInt("n", 2);
        Assert.False(SettingsStore.SaveIfDirty(100.5));     // too soon after the last write
        SettingsStore.Flush();                               // the write itself runs off the main thread
        Assert.Equal(1, ReadIntFromDisk("n"));
        // Exactly one second after the write at 100.0 is late enough; 100.5 was not.
        Assert.True(SettingsStore.SaveIfDirty(101.0));
        SettingsStore.Flush();
        Assert.Equal(2, ReadIntFromDisk("n"));

        SettingsStore.SetInt("n", 2);                        // same value: nothing to write
        Assert.False(SettingsStore.SaveIfDirty(200.0));

        SettingsStore.SetInt("n", 3);
        SettingsStore.Close();                               // shut-down writes pending changes
        Assert.Equal(3, ReadIntFromDisk("n"));
    }

    [Fact]
    public void A_background_write_never_lands_over_a_newer_one()
    {
        for (var i = 0; i < 20; i++)
        {
            SettingsStore.SetInt("n", 2 * i + 1);
            // The times are two seconds apart, so the once-a-second limit never blocks a round.
            // With i = 3 the background write carries 7 and the direct save 8, and 8 has to be on
            // disk after the flush. Repeating gives the two writes many chances to overlap.
            Assert.True(SettingsStore.SaveIfDirty(1000.0 + 2 * i));   // snapshot taken here, written off-thread
            SettingsStore.SetInt("n", 2 * i + 2);
            SettingsStore.Save();                                   // newer, written at once
            SettingsStore.Flush();
            Assert.Equal(2 * i + 2, ReadIntFromDisk("n"));
        }
        Assert.False(File.Exists(SettingsFile + ".tmp"));
    }

    private int ReadIntFromDisk(string key)
    {
        // Reads the file itself, because the store would answer from memory and hide a write that
        // never landed.
        using var doc = JsonDocument.Parse(File.ReadAllText(SettingsFile));
        return doc.RootElement.GetProperty(key).GetProperty("i").GetInt32();
    }
}
