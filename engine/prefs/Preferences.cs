/*
 * Forwards each call to whichever store Current holds at that moment, so callers need no reference
 * to a store.
 */
namespace Engine;

/// Static access to the current world's preference store.
public static class Preferences
{
    /// <summary>
    /// Starts as a memory store, whose Save only counts. Replacing it carries no values over from
    /// the old store.
    /// </summary>
    public static IPreferenceStore Current { get; internal set; } = new MemoryPreferenceStore();

    public static int GetInt(string key, int defaultValue = 0) => Current.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Current.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => Current.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => Current.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => Current.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Current.SetString(key, value);
    public static bool HasKey(string key) => Current.HasKey(key);
    public static void DeleteKey(string key) => Current.DeleteKey(key);
    public static void DeleteAll() => Current.DeleteAll();
    public static void Save() => Current.Save();
    /// <summary>
    /// Reaches the interface's empty Flush when the store defines none, which works because Current
    /// has the interface type.
    /// </summary>
    public static void Flush() => Current.Flush();
}
