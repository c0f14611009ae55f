/*
 * Passes calls straight to the current engine's store, which changes values in memory and writes
 * them to disk in a later save.
 */
using Nightgift.Engine.Core;

namespace Nightgift.Engine.Settings;

/// <summary>Static view of the settings store for behaviour code.</summary>
public static class PlayerPrefs
{
    /// <summary>
    /// Looked up on every call, so no store outlives a change of engine.
    /// </summary>
    private static SettingsStore S => GameEngine.Current.Settings;
    public static int GetInt(string key, int fallback = 0) => S.GetInt(key, fallback);
    public static float GetFloat(string key, float fallback = 0f) => S.GetFloat(key, fallback);
    public static string GetString(string key, string fallback = "") => S.GetString(key, fallback);
    /// <summary>
    /// A key has one kind: after SetInt("a", 1), GetFloat("a", 5f) gives 5.
    /// </summary>
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
}
