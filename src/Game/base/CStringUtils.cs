using System.Globalization;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.UI;
using Plugins.Base;
using Plugins.Utils;

namespace GameEngine.Utils;

/// <summary>Text utilities for Lua (lengths count UTF-16 units).</summary>
public static class CStringUtils
{
    private static readonly Regex NotCN = new("[a-zA-Z0-9_]+", RegexOptions.CultureInvariant);
    private static readonly Regex CN = new("[一-龥]+", RegexOptions.CultureInvariant);

    public static string[] SplitWithString(string sourceString, string splitString) =>
        (sourceString ?? "").Split(splitString ?? "", StringSplitOptions.None);

    public static int LengthForNotCN(string test)
    {
        var n = 0;
        foreach (Match m in NotCN.Matches(test ?? "")) n += m.Length;
        return n;
    }

    public static int Length(string? text) => string.IsNullOrEmpty(text) ? 0 : text.Length;

    public static int IndexOf(string text, string sub) => text == null || sub == null ? -1 : text.IndexOf(sub, StringComparison.Ordinal);

    /// <summary>The piece from start to end inclusive; a negative end counts from the end; a bad range logs and gives "".</summary>
    public static string Sub(string? text, int start_index, int end_index)
    {
        if (text != null)
        {
            var end = end_index < 0 ? end_index + text.Length : end_index;
            if (start_index >= 0 && end >= start_index && end < text.Length) return text.Substring(start_index, end - start_index + 1);
        }
        BaseLogger.Error("String Sub Err!!!:{0}", text ?? "null");
        return "";
    }

    public static string getGameObjectFullName(SceneObject? w)
    {
        if (!EngineObject.IsAlive(w)) return "NULL";
        var names = new List<string>();
        for (var t = w!.transform; t != null; t = t.parent) names.Add(t.sceneObject.name);
        names.Reverse();
        return string.Join("/", names);
    }

    public static string Trim(string str) => str?.Trim() ?? "";

    /// <summary>The value in base 2, 8, 10 or 16; other bases than 10 write negatives as 64-bit two's complement.</summary>
    public static string ConvertToString(long frontValue, int toBase, bool isUpper)
    {
        var text = toBase == 10 ? frontValue.ToString(CultureInfo.InvariantCulture) : Convert.ToString(frontValue, toBase);
        return isUpper ? text.ToUpperInvariant() : text;
    }

    public static string StringFormat(string baseStr, params object[] args) => string.Format(CultureInfo.InvariantCulture, baseStr, args);

    /// <summary>False when the file name (extension cut off) has a space; otherwise whether it has no CJK ideograph.</summary>
    public static bool NoSpaceAndCN(string path_name)
    {
        var name = FileUtils.GetFileName(path_name, false) ?? "";
        if (name.Contains(' ')) return false;
        return !CN.IsMatch(name);
    }

    /// <summary>
    /// The width of a UI text on one line: the font prepares the text's characters at its size and style, then
    /// the advances are summed. 0 for a missing text or font.
    /// </summary>
    public static float CalTextLength(Text? txt)
    {
        if (!EngineObject.IsAlive(txt) || txt!.font is not { } font) return 0f;
        var content = txt.text ?? "";
        font.RequestCharacters(content, txt.fontSize, txt.fontStyle);
        var width = 0f;
        foreach (var c in content)
            if (font.GetCharacterInfo(c, out var info, txt.fontSize, txt.fontStyle)) width += info.advance;
        return width;
    }
}
