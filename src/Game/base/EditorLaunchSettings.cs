/// <summary>
/// Typed access to launch settings kept in the stored settings. Every operation consults or changes the store
/// only when its flag argument is true; otherwise reads answer the default and writes do nothing.
/// </summary>
public static class EditorLaunchSettings
{
    public static void Initialize()
    {
    }

    public static int GetInt(string name, int defaultValue, bool searchPlayerPrefs) =>
        searchPlayerPrefs ? PlayerPrefs.GetInt(name, defaultValue) : defaultValue;

    public static float GetFloat(string name, float defaultValue, bool searchPlayerPrefs) =>
        searchPlayerPrefs ? PlayerPrefs.GetFloat(name, defaultValue) : defaultValue;

    public static string GetString(string name, string defaultValue, bool searchPlayerPrefs) =>
        searchPlayerPrefs ? PlayerPrefs.GetString(name, defaultValue) : defaultValue;

    public static bool GetBool(string name, bool defaultValue, bool searchPlayerPrefs) =>
        searchPlayerPrefs ? PlayerPrefs.GetInt(name, defaultValue ? 1 : 0) > 0 : defaultValue;

    public static void SetInt(string name, int value, bool setPlayerPrefs)
    {
        if (setPlayerPrefs) PlayerPrefs.SetInt(name, value);
    }

    public static void SetFloat(string name, float value, bool setPlayerPrefs)
    {
        if (setPlayerPrefs) PlayerPrefs.SetFloat(name, value);
    }

    public static void SetString(string name, string value, bool setPlayerPrefs)
    {
        if (setPlayerPrefs) PlayerPrefs.SetString(name, value);
    }

    public static void SetBool(string name, bool value, bool setPlayerPrefs)
    {
        if (setPlayerPrefs) PlayerPrefs.SetInt(name, value ? 1 : 0);
    }
}
