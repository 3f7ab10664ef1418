/*
 * Checks loading of the timeline data file and the lookups of the timeline player. File() composes
 * the bytes, ServeFile() wraps them in a bundle, and touching EasyTimeLineMgr.instance must come
 * after that, so that the load finds the bundle. The result is then read from EasyTimeLineDataMgr.
 */
using System.Text;
using Content.Build;
using Engine.Core;
using Game.Tests.Resources;
using GameEngine.UI.EasyTimeLine;

namespace Game.Tests.UIGraphics;

/// <summary>The timeline data file: header and version only; a body or a wrong header is reported by the data base.</summary>
[Collection("Engine")]
public sealed class EasyTimeLineTests : ResAssetsFixture, IDisposable
{
    /// <summary>
    /// Drops the manager singleton, so that the next case creates its own and loads its own file.
    /// </summary>
    void IDisposable.Dispose() => EasyTimeLineMgr.DestroyInstance();

    private static byte[] File(string head, params byte[] body)
    {
        using var ms = new MemoryStream();
        // The writer leaves the stream open, and closing the writer first flushes it before
        // ToArray() reads the bytes.
        using (var w = new BinaryWriter(ms, Encoding.UTF8, true))
        {
            // A string is written as a length prefix and UTF-8 text: "EasyTimeLine" gives 0x0C and
            // 12 bytes. The integer 1 follows in four bytes, low byte first.
            w.Write(head);
            w.Write(1);
            w.Write(body);
        }
        return ms.ToArray();
    }

    private void ServeFile(byte[] bytes)
    {
        var lower = EasyTimeLineDataMgr.BIN_NAME.ToLowerInvariant();
        var w = new BundleWriter(lower);
        w.AddBytes(Path.GetFileNameWithoutExtension(lower), bytes);
        Serve(lower, w.Build());
    }

    [Theory]
    [InlineData("EasyTimeLine", new byte[0], null)]
    [InlineData("EasyTimeLine", new byte[] { 7 }, "body")]
    [InlineData("Other", new byte[0], "header")]
    public void The_file_loads_its_header_and_no_timelines(string head, byte[] body, string? error)
    {
        var bytes = File(head, body);
        if (head == "EasyTimeLine" && body.Length == 0)
            Assert.Equal(new byte[] { 0x0C, 0x45, 0x61, 0x73, 0x79, 0x54, 0x69, 0x6D, 0x65, 0x4C, 0x69, 0x6E, 0x65, 1, 0, 0, 0 }, bytes);
        ServeFile(bytes);
        _ = EasyTimeLineMgr.instance;
        RunUntil(() => EasyTimeLineDataMgr.instance.isLoadComplete);
        // Only whether error is null counts; its text just labels the case.
        Assert.Equal(error == null, EasyTimeLineDataMgr.instance.lastLoadOk);
        Assert.Equal(0, EasyTimeLineMgr.instance.GetCurEasyTimeLineAnimCnt());
        Assert.Null(EasyTimeLineMgr.instance.GetOneEasyTimeLineInfo(0));
    }

    [Fact]
    public void The_player_finds_timelines_by_name_and_never_calls_back()
    {
        var player = new SceneObject("view").AddComponent<EasyTimeLineBehaviour>();
        player.playable_list = [new EasyAnimationInfo { name = "a" }, new EasyAnimationInfo { name = "b" }];
        // The order is the zero-based place in playable_list, with -1 for a name that isn't there.
        Assert.Equal(1, player.GetPlayOrder("b"));
        Assert.Equal(-1, player.GetPlayOrder("c"));
        var called = false;
        player.StartPlay(() => called = true);
        player.StartPlay("a", () => called = true);
        RunUntil(() => true);
        Assert.False(called);
    }
}
