using Engine.Core;
using Plugins.Base;

/// <summary>
/// The game's access to the persistent key-value settings store. Each call forwards to the engine's store;
/// a null key is refused with an error line and the default answer.
/// </summary>
public static class PlayerPrefs
{
    public static void SetInt(string key, int value)
    {
        if (Valid(key)) SettingsStore.SetInt(key, value);
    }

    public static int GetInt(string key, int defaultValue = 0) => Valid(key) ? SettingsStore.GetInt(key, defaultValue) : defaultValue;

    public static void SetString(string key, string value)
    {
        if (Valid(key)) SettingsStore.SetString(key, value ?? "");
    }

    public static string GetString(string key, string defaultValue = "") =>
        Valid(key) ? SettingsStore.GetString(key, defaultValue) : defaultValue;

    public static void SetFloat(string key, float value)
    {
        if (Valid(key)) SettingsStore.SetFloat(key, value);
    }

    public static float GetFloat(string key, float defaultValue = 0) => Valid(key) ? SettingsStore.GetFloat(key, defaultValue) : defaultValue;

    public static void DeleteAll() => SettingsStore.DeleteAll();

    public static void DeleteKey(string key)
    {
        if (Valid(key)) SettingsStore.DeleteKey(key);
    }

    public static bool HasKey(string key) => Valid(key) && SettingsStore.HasKey(key);

    public static void Save() => SettingsStore.Save();

    private static bool Valid(string? key)
    {
        if (key != null) return true;
        BaseLogger.Error("PlayerPrefs: null key");
        return false;
    }
}
