using Engine.UI;

namespace GameEngine.UI;

/// <summary>Text conversion and measuring for Lua, through the installed extender.</summary>
public static class TextExtensionHelper
{
    public static string GetExtendedText(string text, bool remove4ByteChars)
    {
        var ext = TextExtensionManager.TextExtender;
        return ext != null ? ext.GetExtendedText(null, text, remove4ByteChars) : text;
    }

    /// <summary>The width of <paramref name="text"/> on one line in the text's settings (local units).</summary>
    public static float GetPreferredWidth(Text? comp, string text, bool isExtended, bool remove4ByteChars)
    {
        if (comp == null || comp.font == null) return 0f;
        var s = Prepare(text, isExtended, remove4ByteChars);
        return comp.cachedTextGenerator.GetPreferredWidth(s, comp.GetGenerationSettings(comp.rectTransform.rect.size));
    }

    /// <summary>The height of <paramref name="text"/> wrapped at the text's width (local units).</summary>
    public static float GetPreferredHeight(Text? comp, string text, bool isExtended, bool remove4ByteChars)
    {
        if (comp == null || comp.font == null) return 0f;
        var s = Prepare(text, isExtended, remove4ByteChars);
        return comp.cachedTextGenerator.GetPreferredHeight(s, comp.GetGenerationSettings(comp.rectTransform.rect.size));
    }

    private static string Prepare(string text, bool isExtended, bool remove4ByteChars)
    {
        var ext = TextExtensionManager.TextExtender;
        if (ext == null || string.IsNullOrEmpty(text)) return text ?? "";
        return isExtended ? ext.GetExtendedText(null, text, remove4ByteChars) : text;
    }
}
