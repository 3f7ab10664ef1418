/*
 * Exercises the static BundleCache against real files in a temporary folder. The constructor
 * points BundleCache.root at a path unique to the test instance, and Dispose clears root and
 * deletes the folder, so no entries carry over from one test to the next. Within a test, assigning
 * root again, even to the same path, stands for a restart: the cache must rebuild its index from
 * disk. Because root is static and shared, the class joins the "Engine" collection, whose tests
 * xUnit does not run in parallel with each other.
 */
using Engine.Assets;

namespace Engine.Tests.Assets;

[Collection("Engine")]
public sealed class BundleCacheTests : IDisposable
{
    /// <summary>
    /// The three versions must be distinct and non-zero, because Store refuses the zero hash.
    /// </summary>
    private static readonly BundleHash V1 = BundleHash.Parse("11111111111111111111111111111111");
    private static readonly BundleHash V2 = BundleHash.Parse("22222222222222222222222222222222");
    private static readonly BundleHash V3 = BundleHash.Parse("33333333333333333333333333333333");
    /// <summary>
    /// Only the path is made here. The folder appears when a test stores something, which is why
    /// Dispose checks that it exists before deleting.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"bundlecache-{Guid.NewGuid():N}");
    private readonly LogCapture _log = new();

    public BundleCacheTests() => BundleCache.root = _root;

    public void Dispose()
    {
        // Root is cleared before the folder is deleted, so the static cache is not left pointing
        // at a path that has gone.
        BundleCache.root = "";
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
        _log.Dispose();
    }

    [Fact]
    public void Stored_bundle_is_a_hit_by_its_whole_path_and_survives_reloading_the_index()
    {
        Assert.False(BundleCache.IsCached("ui/x/a.assetbundle", V1));
        Assert.True(BundleCache.Store("ui/x/a.assetbundle", V1, new byte[] { 1, 2, 3 }));

        // Lookup ignores case: "UI/x/A" finds what was stored as "ui/x/a".
        Assert.True(BundleCache.IsCached("UI/x/A.assetbundle", V1));
        Assert.False(BundleCache.IsCached("ui/x/a.assetbundle", V2));
        // The whole bundle path becomes one folder name with each slash written as %2F, and the
        // version is the file name inside it. No nested folders arise, so "ui/x/a" and "ui/y/a"
        // cannot collide.
        var path = Path.Combine(_root, "ui%2Fx%2Fa.assetbundle", V1 + ".bin");
        Assert.Equal(path, BundleCache.PathOf("ui/x/a.assetbundle", V1));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));

        // Assigning root makes the cache read the folder again, so the two checks below prove that
        // the entry comes from disk and that the escaped folder name is turned back into the
        // bundle path.
        BundleCache.root = _root;
        Assert.True(BundleCache.IsCached("ui/x/a.assetbundle", V1));
        Assert.Equal(new[] { V1 }, BundleCache.GetVersions("ui/x/a.assetbundle"));
    }

    [Fact]
    public void Bundles_of_the_same_file_name_in_different_folders_keep_their_own_entries()
    {
        Assert.True(BundleCache.Store("ui/a/icon.assetbundle", V1, new byte[] { 1 }));
        Assert.True(BundleCache.Store("ui/b/icon.assetbundle", V2, new byte[] { 2 }));
        // If entries were keyed by file name alone, keeping V2 here would delete V1 of
        // ui/a/icon.assetbundle.
        BundleCache.ClearOtherVersions("ui/b/icon.assetbundle", V2);
        Assert.True(BundleCache.IsCached("ui/a/icon.assetbundle", V1));
        Assert.True(BundleCache.IsCached("ui/b/icon.assetbundle", V2));
        Assert.False(BundleCache.IsCached("icon.assetbundle", V1));
        Assert.Equal(new byte[] { 1 }, File.ReadAllBytes(BundleCache.PathOf("ui/a/icon.assetbundle", V1)!));
    }

    [Fact]
    public void A_folder_of_the_older_layout_is_cleared_once_with_a_log_line()
    {
        // Root is detached while the folder is built by hand, so the cache first meets it when
        // root is assigned again. For a name without slashes this folder has the same shape as one
        // written by Store, so the cache has to tell the layouts apart by something other than the
        // folder itself.
        BundleCache.root = "";
        Directory.CreateDirectory(Path.Combine(_root, "icon.assetbundle"));
        File.WriteAllBytes(Path.Combine(_root, "icon.assetbundle", V1 + ".bin"), [1]);
        BundleCache.root = _root;
        Assert.False(BundleCache.IsCached("icon.assetbundle", V1));
        Assert.False(Directory.Exists(Path.Combine(_root, "icon.assetbundle")));
        Assert.Contains(_log.entries, e => e.Text.Contains("older layout", StringComparison.Ordinal));

        // The second half guards the "once": an entry stored after the clearing must survive the
        // next reload instead of being taken for the older layout again.
        Assert.True(BundleCache.Store("icon.assetbundle", V1, new byte[] { 1 }));
        BundleCache.root = _root;
        Assert.True(BundleCache.IsCached("icon.assetbundle", V1));
    }

    [Fact]
    public void Zero_hash_is_never_stored()
    {
        // The refusal has to come before anything touches the disk, since not even the bundle's
        // folder may be left behind.
        Assert.False(BundleCache.Store("a.assetbundle", BundleHash.Zero, new byte[] { 1 }));
        Assert.False(BundleCache.IsCached("a.assetbundle", BundleHash.Zero));
        Assert.False(Directory.Exists(Path.Combine(_root, "a.assetbundle")));
    }

    [Fact]
    public void ClearOtherVersions_keeps_only_the_given_version()
    {
        foreach (var v in new[] { V1, V2, V3 }) BundleCache.Store("a.assetbundle", v, new byte[] { 9 });
        BundleCache.Store("b.assetbundle", V1, new byte[] { 9 });

        BundleCache.ClearOtherVersions("a.assetbundle", V2);

        Assert.Equal(new[] { V2 }, BundleCache.GetVersions("a.assetbundle"));
        // The folder is checked as well as the index, because a version dropped only from the
        // index would come back at the next reload.
        Assert.Equal(new[] { V2 + ".bin" }, Directory.GetFiles(Path.Combine(_root, "a.assetbundle")).Select(Path.GetFileName));
        Assert.True(BundleCache.IsCached("b.assetbundle", V1));
    }

    [Fact]
    public void Vanished_file_is_a_miss_and_is_dropped()
    {
        BundleCache.Store("a.assetbundle", V1, new byte[] { 1 });
        BundleCache.Store("a.assetbundle", V2, new byte[] { 2 });
        // The files go without the cache being told, so its index still lists V1 and V2. Asking
        // for V1 alone must be enough for GetVersions to stop reporting V2 too, and a later Store
        // must create the folder again.
        Directory.Delete(Path.Combine(_root, "a.assetbundle"), true);

        Assert.False(BundleCache.IsCached("a.assetbundle", V1));
        Assert.Empty(BundleCache.GetVersions("a.assetbundle"));
        Assert.True(BundleCache.Store("a.assetbundle", V3, new byte[] { 3 }));
        Assert.Equal(new[] { V3 }, BundleCache.GetVersions("a.assetbundle"));
    }

    [Fact]
    public void Interrupted_write_leaves_no_entry()
    {
        Assert.False(BundleCache.Store("a.assetbundle", V1, new FailingStream()));
        Assert.False(BundleCache.IsCached("a.assetbundle", V1));
        // GetFiles throws on a missing folder, so this also shows that a failed Store leaves the
        // bundle's folder in place, but empty. The stale file below is written into it.
        Assert.Empty(Directory.GetFiles(Path.Combine(_root, "a.assetbundle")));

        // A temporary file left by a process that died mid-write is neither an entry nor kept.
        var stale = Path.Combine(_root, "a.assetbundle", V2 + ".0123.tmp");
        File.WriteAllBytes(stale, new byte[] { 1 });
        BundleCache.root = _root;
        Assert.Empty(BundleCache.GetVersions("a.assetbundle"));
        Assert.False(File.Exists(stale));
    }

    [Fact]
    public void Store_replaces_an_existing_version_and_remove_and_clear_all_empty_the_cache()
    {
        BundleCache.Store("a.assetbundle", V1, new byte[] { 1 });
        // Storing the same version again overwrites the file and must not add a second index
        // entry.
        Assert.True(BundleCache.Store("a.assetbundle", V1, new byte[] { 2 }));
        Assert.Equal(new byte[] { 2 }, File.ReadAllBytes(BundleCache.PathOf("a.assetbundle", V1)!));
        Assert.Single(BundleCache.GetVersions("a.assetbundle"));

        BundleCache.Store("a.assetbundle", V2, new byte[] { 1 });
        BundleCache.Remove("a.assetbundle", V1);
        Assert.Equal(new[] { V2 }, BundleCache.GetVersions("a.assetbundle"));

        Assert.True(BundleCache.ClearAll());
        // ClearAll removes the root folder itself, and queries afterwards must give an empty
        // result rather than fail on the missing folder.
        Assert.False(Directory.Exists(_root));
        Assert.Empty(BundleCache.GetVersions("a.assetbundle"));
    }

    /// <summary>
    /// The names are empty, end in a slash and so have no file name, or would as a folder name mean
    /// the parent of root. Store reports them with false and does not throw.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("ui/")]
    [InlineData("..")]
    public void Unusable_names_are_misses_and_are_not_stored(string name)
    {
        Assert.False(BundleCache.Store(name, V1, new byte[] { 1 }));
        Assert.False(BundleCache.IsCached(name, V1));
    }

    /// <summary>
    /// Imitates a download that breaks off: the first read delivers up to 64 bytes and the next one
    /// throws. Some data has therefore been received before the failure, which forces Store to
    /// clean up a partial file.
    /// </summary>
    private sealed class FailingStream : Stream
    {
        private int _reads;
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => 0; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override int Read(byte[] buffer, int offset, int count)
        {
            // The post-increment lets the first call through with 0; the second sees 1 and throws.
            if (_reads++ > 0) throw new IOException("connection lost");
            buffer.AsSpan(offset, Math.Min(count, 64)).Fill(7);
            return Math.Min(count, 64);
        }
    }
}
