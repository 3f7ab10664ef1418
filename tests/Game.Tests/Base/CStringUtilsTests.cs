/*
 * Covers the string helpers with pairs of input and expected output. Failures are pinned as
 * results too: a bad range gives an empty string plus a log entry, and a missing scene object
 * gives the text NULL. The logger is initialised before the call whose log is read.
 */
using Engine.Core;
using GameEngine.Utils;

namespace Game.Tests.Base;

[Collection("Engine")]
public sealed class CStringUtilsTests : BaseFixture
{
    /// <summary>
    /// A negative end counts from the back: in a text of 6, -2 means index 4, so 2 to -2 gives
    /// "cde". An end past the last index is an error and is not clamped.
    /// </summary>
    [Theory]
    [InlineData("abcdef", 1, 3, "bcd")]
    [InlineData("abcdef", 0, -1, "abcdef")]
    [InlineData("abcdef", 2, -2, "cde")]
    [InlineData("abc", 2, 5, "")]
    [InlineData(null, 0, 1, "")]
    public void Sub_takes_an_inclusive_range(string? text, int start, int end, string expected)
    {
        Plugins.Base.BaseLogger.Init();
        Assert.Equal(expected, CStringUtils.Sub(text, start, end));
        if (expected == "") Assert.Contains("String Sub Err!!!:" + (text ?? "null"), ReadLog());
    }

    [Fact]
    public void Splitting_counting_and_names()
    {
        Assert.Equal(["a", "b", ""], CStringUtils.SplitWithString("a::b::", "::"));
        Assert.Equal(["abc"], CStringUtils.SplitWithString("abc", "::"));
        // The result is 5, not 6: besides the two Chinese characters, one more of the eight is not
        // counted.
        Assert.Equal(5, CStringUtils.LengthForNotCN("ab中文_1-2"));
        Assert.Equal(0, CStringUtils.Length(null));
        Assert.Equal(-1, CStringUtils.IndexOf("abc", "x"));
        // Only the file name is judged; spaces in the directory part pass.
        Assert.True(CStringUtils.NoSpaceAndCN("dir with space/icon_1.png"));
        Assert.False(CStringUtils.NoSpaceAndCN("a/my icon.png"));
        Assert.False(CStringUtils.NoSpaceAndCN("a/图标.png"));
        Assert.Equal(new string('f', 16), CStringUtils.ConvertToString(-1, 16, false));
        Assert.Equal("FF", CStringUtils.ConvertToString(255, 16, true));
        Assert.Equal("-42", CStringUtils.ConvertToString(-42, 10, false));
        Assert.Equal("1.5 x", CStringUtils.StringFormat("{0} {1}", 1.5, "x"));

        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.transform.SetParent(root.transform, false);
        Assert.Equal("root/child", CStringUtils.getGameObjectFullName(child));
        // Destroying the root takes the child with it, and the stale reference must then read like
        // null.
        EngineObject.DestroyNow(root);
        Assert.Equal("NULL", CStringUtils.getGameObjectFullName(child));
        Assert.Equal("NULL", CStringUtils.getGameObjectFullName(null));
    }
}
