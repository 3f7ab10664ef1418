/*
 * Drives UIImageAvatarLoader through Image objects, with a scripted transport in place of the
 * network so that answers, delays and failures arrive on chosen frames. A test routes an address
 * to a script, calls SetCustomAvatar or SetWebImage, runs frames, and then checks the sprite, the
 * requests sent, the disk folder and the static table cachedImages. Since the table, the
 * transport, the sprite manager and the log callbacks are shared by the process, the constructor
 * sets them up and Dispose puts them back. The last test uses real HTTP against loopback servers
 * and so waits in real time too.
 */
using Engine.Core;
using Engine.DevServer;
using Engine.Mathematics;
using Engine.Net;
using Engine.Rendering;
using Engine.UI;
using GameEngine.UI;
using GameEngine.Utils;
using Plugins.Base;

namespace Game.Tests.UI;

/// <summary>Avatars and web images: one shared download per address, the disk copy, failures and trimming.</summary>
[Collection("Engine")]
public sealed class UIImageAvatarLoaderTests : UIFixture
{
    private const string Cdn = "http://avatars.test/";
    /// <summary>
    /// Takes its frame length from the engine's unscaled delta, so scripted time moves with Frames
    /// and not with the wall clock.
    /// </summary>
    private readonly ScriptedTransport _net = new() { frameDelta = static () => Time.unscaledDeltaTime };
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the transport that was in
    /// place before the scripted one.
    /// </summary>
    private readonly IWebTransport _savedTransport = WebRequest.transport;
    private readonly List<string> _logged = new();
    /// <summary>
    /// Kept in a field because unregistering needs the same delegate that was registered.
    /// </summary>
    private readonly BaseLogger.LogMsgCallback _onLog;
    private readonly Sprite _placeholder;
    private readonly Sprite _fallback;

    /// <summary>
    /// Both releases must come before the sprites are made, since HandSprite adds them to the
    /// sprite manager that Release would discard. The placeholder shows while an avatar loads and
    /// when a web image has failed; the fallback is the one the tests pass by name.
    /// </summary>
    public UIImageAvatarLoaderTests()
    {
        WebRequest.transport = _net;
        _onLog = (m, _) => _logged.Add(m);
        BaseLogger.currentLogLevels = BaseLogger.LOG_LEVEL_ALL;
        BaseLogger.RegisterLogMsgCallback(_onLog);
        TypeRegistry.RegisterAssembly(typeof(UIImageAvatarLoader).Assembly);
        USpriteMgr.Release();
        UIImageAvatarLoader.Release();
        _placeholder = HandSprite(UIImageAvatarLoader.FALLBACK_ATLAS, UIImageAvatarLoader.FALLBACK_SPRITE);
        _fallback = HandSprite("Global_Hero", "head_default");
    }

    /// <summary>
    /// The loader's static state goes first, while the sprite manager and the transport are still
    /// in place. TimeHelper is reset because the trimming test sets its time by hand.
    /// </summary>
    public override void Dispose()
    {
        UIImageAvatarLoader.Release();
        USpriteMgr.Release();
        TimeHelper.Reset();
        BaseLogger.UnRegisterLogMsgCallback(_onLog);
        WebRequest.transport = _savedTransport;
        base.Dispose();
    }

    /// <summary>
    /// The name has to be set before AddSprite, which receives only the atlas and the sprite and so
    /// can find the name nowhere else.
    /// </summary>
    private static Sprite HandSprite(string atlas, string name)
    {
        var s = Sprite.Create(new Texture2D(2, 2), new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
        s.name = name;
        USpriteMgr.Instance.AddSprite(atlas, s);
        return s;
    }

    /// <summary>
    /// The pixels are all default values; tests tell pictures apart by their width and height
    /// alone.
    /// </summary>
    private static byte[] Png(int w, int h) => ImageCodec.EncodePng(w, h, new Color32[w * h]);

    /// <summary>
    /// The Image is added before the loader that shows pictures on it, and the cache flag is set
    /// before any address is requested.
    /// </summary>
    private (UIImageAvatarLoader loader, Image image) Avatar(string name = "avatar", bool notCache = false)
    {
        var rt = Rect(name, new Vector2(64, 64));
        var image = rt.sceneObject.AddComponent<Image>();
        var loader = rt.sceneObject.AddComponent<UIImageAvatarLoader>();
        loader.m_NotCache = notCache;
        return (loader, image);
    }

    private string[] Requests() => _net.requests.Select(r => r.url).ToArray();

    /// <summary>
    /// Matches the logged line including the address, so a failure of another address does not
    /// count.
    /// </summary>
    private bool Failed(string url) => _logged.Any(m => m.Contains("load avatar image failed: " + url));

    private static (float w, float h) Size(UIImageAvatarLoader l)
    {
        l.GetSpriteSize(out var w, out var h);
        return (w, h);
    }

    [Fact]
    public void Two_images_of_one_address_share_one_download_and_its_bytes_are_kept_on_disk()
    {
        var url = Cdn + "u/Friend-01.PNG?v=3";
        var png = Png(6, 4);
        // The answer takes three frames, so both loaders ask while the download is still in flight
        // and the second has to join the first.
        _net.Route(url, WebScript.Bytes(png).AfterFrames(3));
        var (a, imageA) = Avatar("a");
        var (b, imageB) = Avatar("b");

        a.SetCustomAvatar(url, "Global_Hero", "head_default");
        b.SetCustomAvatar(url, "Global_Hero", "head_default");
        Assert.Same(_placeholder, imageA.sprite);
        Frames(6);

        Assert.Single(Requests());
        Assert.NotNull(imageA.sprite);
        Assert.Same(imageA.sprite, imageB.sprite);
        Assert.Equal((6f, 4f), Size(a));
        // The disk name is the cleaned address without its extension and query, cut to its last 16
        // characters: "httpavatarstestufriend01" has 24, which leaves "arstestufriend01".
        var path = a.GetLocalPath();
        Assert.Equal(Root + "/avatars/arstestufriend01", path);
        Assert.Equal(png, File.ReadAllBytes(path!));
        Assert.Contains(_logged, m => m.Contains("begin load avatar image: " + url));
        Assert.Contains(_logged, m => m.Contains("download avatar image succeed: " + url + " -> " + path));

        a.SetCustomAvatar(url, "Global_Hero", "head_default");      // the same address again: nothing
        Assert.Single(Requests());
        // Two loaders hold the entry. Asking again for the address already shown must not count
        // the first one twice.
        Assert.Equal(2, UIImageAvatarLoader.cachedImages[url].refCount);
    }

    public static TheoryData<string, WebScript?> FailingAddresses => new()
    {
        { Cdn + "missing.png", WebScript.Status(404) },
        { Cdn + "corrupt.png", WebScript.Bytes([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3, 4, 5]) },
        { Cdn + "huge.png", WebScript.Bytes(new byte[UIImageAvatarLoader.MAX_BODY_BYTES + 1]) },
        { Cdn + "late.png", WebScript.Failing(WebScriptFail.Timeout) },
        { "file:///etc/hostname", null },
        { "ftp://avatars.test/a.png", null },
    };

    /// <summary>
    /// The rows cover an error status, a body that cannot be decoded, one a single byte over
    /// MAX_BODY_BYTES, a time-out, and two schemes other than HTTP. A null script marks an address
    /// that must be refused before any request is sent, hence the expected count of 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(FailingAddresses))]
    public void A_failing_address_ends_in_the_fallback_and_an_info_line_with_no_file_written(string url, WebScript? script)
    {
        if (script != null) _net.Route(url, script);
        var (loader, image) = Avatar();
        loader.SetCustomAvatar(url, "Global_Hero", "head_default");
        Frames(4);

        Assert.Same(_fallback, image.sprite);
        Assert.True(Failed(url));
        Assert.Equal(script == null ? 0 : 1, Requests().Length);
        // GetFiles throws when the folder is missing, so this needs the avatars folder to exist as
        // well as to be empty.
        Assert.Empty(Directory.GetFiles(Root + "/avatars"));
        Assert.True(UIImageAvatarLoader.cachedImages[url].loadFailed);
    }

    [Fact]
    public void A_failed_address_shows_the_fallback_at_once_and_is_fetched_again_on_the_next_request()
    {
        var url = Cdn + "flaky.png";
        var answers = 0;
        // The counter makes the first answer a 500 and later ones a 3 × 3 picture. Returning null
        // leaves other addresses without a route.
        _net.Route(r => r.url == url ? (answers++ == 0 ? WebScript.Status(500) : WebScript.Bytes(Png(3, 3))) : null);
        var (first, firstImage) = Avatar("first");
        first.SetCustomAvatar(url, "Global_Hero", "head_default");
        Frames(3);
        Assert.Same(_fallback, firstImage.sprite);

        var (second, secondImage) = Avatar("second");
        second.SetWebImage(url);
        Assert.Same(_placeholder, secondImage.sprite);  // the web image's own fallback, shown before the new answer
        Assert.Equal(2, Requests().Length);
        // Joins the retry that the second loader started, so it gets the same sprite without a
        // request of its own.
        var third = Avatar("third");
        third.loader.SetCustomAvatar(url, "Global_Hero", "head_default");
        Assert.Equal(2, Requests().Length);             // one retry in flight at a time
        Frames(3);

        Assert.Equal((3f, 3f), Size(second));
        Assert.Same(secondImage.sprite, third.image.sprite);
        Assert.Same(_fallback, firstImage.sprite);       // it was no longer waiting
        // The entry keeps the type of its first request, although the retry came through
        // SetWebImage.
        Assert.Equal(ImageType.Avatar, UIImageAvatarLoader.cachedImages[url].imageType);
    }

    [Fact]
    public void Where_disk_copies_are_read_a_damaged_one_is_never_shown_but_replaced_from_the_address()
    {
        var url = Cdn + "kept.png";
        var png = Png(5, 5);
        _net.Route(url, WebScript.Bytes(png));
        Directory.CreateDirectory(Root + "/avatars");
        var path = Root + "/avatars/" + UIImageAvatarLoader.GetFileName(url);
        // Half a PNG cannot be decoded, so the loader must turn to the address and then overwrite
        // this file with the full bytes.
        File.WriteAllBytes(path, png[..(png.Length / 2)]);     // a copy cut short
        UIImageAvatarLoader.readDiskCopies = true;
        try
        {
            var (loader, _) = Avatar("first");
            loader.SetCustomAvatar(url, "Global_Hero", "head_default");
            Frames(3);
            Assert.Equal((5f, 5f), Size(loader));
            Assert.Single(Requests());
            Assert.Equal(png, File.ReadAllBytes(path));

            UIImageAvatarLoader.Release();                         // a new run: the whole copy is read, no request
            var (again, _) = Avatar("again");
            again.SetCustomAvatar(url, "Global_Hero", "head_default");
            Frames(3);
            Assert.Equal((5f, 5f), Size(again));
            Assert.Single(Requests());
            Assert.Contains(_logged, m => m.Contains("load avatar image succeed: " + path));
        }
        finally
        {
            // The switch is static and Dispose leaves it alone, so it has to be restored here even
            // when an assertion fails.
            UIImageAvatarLoader.readDiskCopies = global::Global.WX_MINIGAME;
        }
    }

    public static TheoryData<string, string> FileNames => new()
    {
        { "HTTP://Cdn.X.com/u/ABC-12.PNG?x=1", "ttpcdnxcomuabc12" },
        { ".jpg/a/b/c/d/e/f/g/h/i/j/k.png", "jpgabcdefghijk" },
        { "http://a.b/x", "httpabx" },
        { "https://img.example.com/avatar/12345.png?size=128&sig=ab", "lecomavatar12345" },
        { "http://h.com/a.jpg/b.png", "httphcoma" },
        { "http://h.com/a.png/b.jpg", "httphcomapngb" },
    };

    /// <summary>
    /// The address is lower-cased and cut at ".jpg", or at ".png" if there is no ".jpg" beyond the
    /// very start; then only letters and digits stay, and of those the last 16. So "a.jpg/b.png" is
    /// cut after "a", while "a.png/b.jpg" keeps "apngb". The 17 characters of "httpcdnxcomuabc12"
    /// lose their first "h".
    /// </summary>
    [Theory]
    [MemberData(nameof(FileNames))]
    public void Disk_file_names_come_from_the_lower_cased_address_cut_cleaned_and_shortened(string url, string expected) =>
        Assert.Equal(expected, UIImageAvatarLoader.GetFileName(url));

    [Fact]
    public void The_fiftieth_entry_trims_up_to_thirty_unused_avatars_oldest_first_and_no_web_image()
    {
        // Every download fails, which is enough here: failed entries stay in the table and are
        // counted and trimmed like others.
        _net.Route(r => WebScript.Status(404));
        var (loader, _) = Avatar();
        for (var i = 0; i < 45; i++)
        {
            // The second argument falls from 100 to 56 as the addresses go up. One loader asks for
            // all of them, so each request frees the entry before it.
            TimeHelper.Set(0, 100 - i, 0, 0);        // later addresses were used earlier
            loader.SetCustomAvatar(Cdn + "a" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture), "Global_Hero", "head_default");
        }
        for (var i = 0; i < 4; i++) loader.SetWebImage(Cdn + "w" + i);
        Frames(3);
        Assert.Equal(49, UIImageAvatarLoader.cachedImages.Count);

        UIImageAvatarLoader.CleanCachedImages(ImageType.WebImage, 10);   // above the limit: nothing
        Assert.Equal(49, UIImageAvatarLoader.cachedImages.Count);

        // 45 avatars and 4 web images make 49 entries, and this one makes 50. Trimming removes 30
        // avatars and leaves 15 of them, the 4 web images and this new entry: 20.
        loader.SetCustomAvatar(Cdn + "last", "Global_Hero", "head_default");
        var left = UIImageAvatarLoader.cachedImages.Keys.ToHashSet();
        Assert.Equal(20, left.Count);
        Assert.All(Enumerable.Range(0, 4), i => Assert.Contains(Cdn + "w" + i, left));
        Assert.Contains(Cdn + "last", left);
        // The oldest uses (the highest numbers) went first; a00..a14 are the newest of the unused avatars.
        Assert.Equal(Enumerable.Range(0, 15).Select(i => Cdn + "a" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture)),
            left.Where(u => u.StartsWith(Cdn + "a", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Empty_addresses_show_the_given_fallback_or_clear_and_an_uncached_entry_goes_with_its_last_image()
    {
        var (loader, image) = Avatar(notCache: true);
        // An empty address makes the loader show the named sprite directly, and its type becomes
        // GameSprite.
        loader.SetCustomAvatar("", "Global_Hero", "head_default");
        Assert.Same(_fallback, image.sprite);
        Assert.Equal(ImageType.GameSprite, loader.imageType);

        var url = Cdn + "once.png";
        _net.Route(url, WebScript.Bytes(Png(2, 2)));
        loader.SetWebImage(url);
        Frames(3);
        // Held here because the entry will be gone when the test checks that its texture was
        // destroyed.
        var texture = UIImageAvatarLoader.cachedImages[url].texture!;
        Assert.Null(loader.GetLocalPath());
        Assert.Empty(Directory.GetFiles(Root + "/webimgs"));

        // The loader was the entry's only user. With m_NotCache set, letting go removes the entry
        // and its texture at once instead of leaving them for trimming.
        loader.SetWebImage("");
        Assert.Null(image.sprite);
        Assert.False(UIImageAvatarLoader.cachedImages.ContainsKey(url));
        Assert.False(texture.IsAlive());
    }

    [Fact]
    public void Release_stops_loads_in_flight_and_destroys_the_pictures()
    {
        var done = Cdn + "done.png";
        var slow = Cdn + "slow.png";
        _net.Route(done, WebScript.Bytes(Png(2, 2)));
        // Due after 30 frames, of which 3 pass before the release. The 40 frames after it would
        // deliver the picture if the load were still running.
        _net.Route(slow, WebScript.Bytes(Png(2, 2)).AfterFrames(30));
        var a = Avatar("a");
        var b = Avatar("b");
        a.loader.SetCustomAvatar(done, "Global_Hero", "head_default");
        b.loader.SetCustomAvatar(slow, "Global_Hero", "head_default");
        Frames(3);
        var texture = UIImageAvatarLoader.cachedImages[done].texture!;

        UIImageAvatarLoader.Release();
        Frames(40);

        Assert.False(texture.IsAlive());
        Assert.Empty(UIImageAvatarLoader.cachedImages);
        Assert.Same(_placeholder, b.image.sprite);       // the stopped load answered nobody
        Assert.False(Failed(slow));
    }

    [Fact]
    public void Lua_shows_an_avatar_reads_its_size_as_two_results_and_drives_the_pad()
    {
        var url = Cdn + "lua.png";
        _net.Route(url, WebScript.Bytes(Png(6, 4)));
        var (loader, _) = Avatar();
        var padRect = Rect("pad", new Vector2(100, 50));
        padRect.sceneObject.AddComponent<RawImage>();
        var pad = padRect.sceneObject.AddComponent<UIDrawerTexture>();
        using var env = global::Engine.Lua.LuaHost.Create();
        // The exported types must be registered before the script's functions run, since Pad
        // reaches the loader through GameEngine.UI.
        GameEngine.LuaExportList.Register(env);
        env.DoString("""
            strokes = 0
            function Show(loader, url) loader:SetCustomAvatar(url, "Global_Hero", "head_default") end
            function Size(loader) local w, h = loader:GetSpriteSize() return w * 100 + h end
            function Pad(pad)
                pad.allowPaint = true
                pad.onBeginDrag:AddListener(function() strokes = strokes + 1 end)
                pad:CleanCanvas()
                GameEngine.UI.UIImageAvatarLoader.CleanCachedImages(GameEngine.UI.ImageType.WebImage, 10)
                GameEngine.UI.UIImageAvatarLoader.CleanCachedImages(1, 60)
            end
            """);
        env.Call("Show", loader, url);
        env.Call("Pad", pad);
        Frames(3);
        // Called directly, without a pointer event, to raise the event that the Lua listener
        // counts.
        pad.OnBeginDrag(null!);

        // Lua packs both results into one number: 6 * 100 + 4 = 604, so a lost or swapped result
        // would show.
        Assert.Equal(604.0, Convert.ToDouble(env.Call("Size", loader)![0]));
        Assert.True(pad.allowPaint);
        Assert.Equal(1.0, Convert.ToDouble(env.DoString("return strokes")[0]));
        Assert.True(UIImageAvatarLoader.cachedImages.ContainsKey(url));
    }

    [Fact]
    public void Avatars_come_from_a_loopback_server_and_a_slow_answer_times_out_after_three_seconds()
    {
        var dir = Directory.CreateDirectory(Path.Combine(Root, "cdn")).FullName;
        File.WriteAllBytes(Path.Combine(dir, "a.png"), Png(5, 7));
        using (var jpg = new MemoryStream())
        {
            // Three bytes per pixel for an 8 × 8 picture. Its size differs from the 5 × 7 PNG, so
            // each result shows which file it came from.
            new StbImageWriteSharp.ImageWriter().WriteJpg(new byte[8 * 8 * 3], 8, 8, StbImageWriteSharp.ColorComponents.RedGreenBlue, jpg, 90);
            File.WriteAllBytes(Path.Combine(dir, "b.jpg"), jpg.ToArray());
        }
        using var fast = StaticCdnServer.Start(new CdnServerOptions { contentRoot = dir });
        using var slow = StaticCdnServer.Start(new CdnServerOptions { contentRoot = dir, faults = CdnFaults.Parse("slow=4500") });
        WebRequest.transport = HttpTransport.Shared;
        var png = Avatar("png");
        var jpeg = Avatar("jpeg");
        var late = Avatar("late");
        png.loader.SetCustomAvatar(fast.baseUrl + "a.png", "Global_Hero", "head_default");
        jpeg.loader.SetCustomAvatar(fast.baseUrl + "b.jpg", "Global_Hero", "head_default");
        late.loader.SetCustomAvatar(slow.baseUrl + "a.png", "Global_Hero", "head_default");

        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Sockets need real time while the engine clock moves only by Frames, so the loop
        // alternates a frame with a short sleep. The 15-second cap keeps a missing failure line
        // from hanging the run.
        while (!Failed(slow.baseUrl + "a.png") && watch.Elapsed < TimeSpan.FromSeconds(15))
        {
            Frames(1);
            Thread.Sleep(5);
        }

        Assert.Equal((5f, 7f), Size(png.loader));
        Assert.Equal((8f, 8f), Size(jpeg.loader));
        Assert.Same(_fallback, late.image.sprite);     // the server would have answered after 4.5 s
    }
}
