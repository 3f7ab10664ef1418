/*
 * Prefixes paths with the current theme pack: with "slg", "ui/a.png" becomes
 * "themepack/slg/ui/a.png". Paths built before SetThemePackName keep the old name.
 */
namespace Plugins.Common;

/// <summary>The theme-pack prefix of themed resource paths.</summary>
public static class ThemePackManager
{
    private static string s_ThemePackName = "slg";

    public static string ThemePackName => s_ThemePackName;

    public static void SetThemePackName(string themePackName) => s_ThemePackName = themePackName;

    public static string GetTPPath(string path) => "themepack/" + s_ThemePackName + "/" + path;
}
