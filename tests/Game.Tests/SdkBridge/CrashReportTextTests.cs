/*
 * Checks the text rules for crash reports by calling two static functions directly, with no engine
 * or SDK set up. Parse splits a message into type, reason and stack, and Clean filters a stack
 * line by line.
 */
using YarvSDK;

namespace Game.Tests.SdkBridge;

public class CrashReportTextTests
{
    /// <summary>
    /// "S" stands for the caller's stack, and frames found in the message follow it. Normally the
    /// reason ends before the first " at ", but for a LuaScriptException it runs up to the
    /// traceback, so "boom at A.B ()" stays whole.
    /// </summary>
    [Theory]
    [InlineData(false, "Unhandled Exception: Ns.Type: msg at A.B () [0x00000] in <filename unknown>:0 at C.D ()", "Type", "msg", "S\nA.B ()  \nC.D ()")]
    [InlineData(false, "Unhandled Exception: NLua.LuaScriptException: x.lua:3: boom\nstack traceback: [C]: in ? [C]: in f", "LuaScriptException", "x.lua:3: boom\n", "S\n[C]: in ? \n[C]: in f")]
    [InlineData(false, "Unhandled Exception: Plain: no frames here", "Plain", "no frames here", "S")]
    [InlineData(false, "Unhandled Exception: Plain:  padded detail  \n", "Plain", "padded detail", "S")]
    [InlineData(false, "Unhandled Exception: NLua.LuaScriptException: x.lua:3: boom at A.B ()\nstack traceback: [C]: in f", "LuaScriptException", "x.lua:3: boom at A.B ()\n", "S\nA.B ()\nstack traceback: [C]: in f\n[C]: in f")]
    [InlineData(true, "System.InvalidOperationException: bad state", "System.InvalidOperationException", "bad state", "S")]
    [InlineData(true, "something failed: no type word", null, "something failed: no type word", "S")]
    [InlineData(false, "plain error", null, "plain error", "S")]
    public void Messages_split_into_type_reason_and_extra_frames(bool isException, string message, string? type, string reason, string stack) =>
        Assert.Equal((type, reason, stack), CrashReportText.Parse(isException, message, "S"));

    /// <summary>
    /// Blank, constructor, generic collection and ShimEnumerator lines are dropped; kept lines are
    /// trimmed and end with a newline.
    /// </summary>
    [Theory]
    [InlineData("A.B () (at C:/proj/Assets/Scripts/X.cs:12)\n", "A.B () (at /Assets/Scripts/X.cs:12)\n")]
    [InlineData("System.Collections.Generic.List`1..ctor ()\n\n  \nShimEnumerator.Next ()\nX.Y..ctor ()\nK.M ()", "K.M ()\n")]
    [InlineData("  A.B (System.String s) in file:3  ", "A.B (System.String s) in file.3\n")]
    [InlineData("A.B () (at C:\\proj\\Assets\\X.cs:12)", "A.B () (at C.\\proj\\Assets\\X.cs.12)\n")]
    public void Stack_cleaning(string stack, string expected) => Assert.Equal(expected, CrashReportText.Clean(stack));

    [Fact]
    public void Empty_stack_becomes_the_current_stack() => Assert.Contains(nameof(Empty_stack_becomes_the_current_stack), CrashReportText.Clean(""));
}
