/*
 * Supplies the C# types that the export tests register and call from Lua. Most methods of Api
 * return a fixed label or a simple sum, so the result reveals which overload ran and how the
 * arguments were converted. Widget plays the same part for instance members, and LuaNoExport marks
 * what scripts must not reach.
 */
using Engine.Lua;
using Engine.Mathematics;

namespace Engine.Tests.Lua.Exported;

/// <summary>
/// The gap between 0 and 5 makes the stored number differ from the position in the list, so a
/// mix-up of the two would show.
/// </summary>
public enum Mood
{
    Calm = 0,
    Angry = 5,
}

public static class Api
{
    public static int Sum(int[] values) => values.Sum();
    public static void Throw() => throw new InvalidOperationException("boom");
    public static long SumList(List<long> values) => values.Sum();
    public static double SumFloats(float[] values) => values.Sum();
    public static string Join(string[] parts) => string.Join("|", parts);
    public static int CountTrue(List<bool> flags) => flags.Count(f => f);
    public static string Text(string s) => "string";
    public static string Text(string[] s) => "string[]";
    public static string Fire(string name) => "1";
    public static string Fire(string name, object a) => "2";
    public static string Fire(string name, object a, object b) => "3";
    public static string Where(Vector2 v) => "Vector2";
    public static string Where(Vector3 v) => "Vector3";
    public static Mood GetMood() => Mood.Angry;
    public static int MoodValue(Mood m) => (int)m;
    public static Mood CurrentMood { get; set; }
    /// <summary>
    /// Mutable static state shared by the tests; whoever writes it must set it back to 7.
    /// </summary>
    public static int Level = 7;
    public static string? Label { get; set; } = "label";
    public static byte[] Payload() => [0x00, 0xFF, 0x41];
    public static bool TryMood(int v, out Mood m) { m = (Mood)v; return true; }
    /// <summary>
    /// Both Listen overloads invoke the callback before returning, so a script sees its effect at
    /// once.
    /// </summary>
    public static string Listen(Action a) { a(); return "Action"; }
    public static string Listen(Action<bool> a) { a(true); return "Action<bool>"; }
    public static string Overload(int v) => "int";
    public static string Overload(double v) => "double";
    public static string KindOf(object? value) => value?.GetType().Name ?? "nil";
    public static object? Echo(object? value) => value;

    [LuaNoExport]
    public static string Secret() => "secret";

    [LuaNoExport]
    public static int SecretNumber = 42;
}

public class Widget
{
    public int Count;
    public Mood mood = Mood.Angry;
    /// <summary>
    /// Being a property of a struct type, the getter returns a copy; changing x on that copy leaves
    /// the widget as it was.
    /// </summary>
    public Vector3 Pos { get; set; } = new(1, 2, 3);
    public Action<int>? onValue;

    [LuaNoExport]
    public string hidden = "hidden";

    [NLua.LuaHide]
    public string hiddenByNLua = "hidden";

    /// <summary>
    /// Returns the running total, not the sum of this one call.
    /// </summary>
    public int Add(int[] xs) => Count += xs.Sum();

    public Mood GetMood() => mood;

    [LuaNoExport]
    public void Destroy() => Count = -1;

    public void Fire(int v) => onValue?.Invoke(v);
}

/// <summary>Not exported itself: reaches Lua only as an object handed out by an exported member.</summary>
public class SpecialWidget : Widget
{
    public static SpecialWidget Make() => new();
}

/// <summary>
/// Never registered, so its name must stay nil in Lua.
/// </summary>
public class NotExported
{
    public static string Hello() => "hello";
}
