/*
 * Static shorthand that passes each call to the secure store of whichever world is current at that
 * moment, holding no state of its own.
 */
using Engine.Core;

namespace Engine.Storage;

/// <summary>The tamper-resistant preferences store of the current world (see <see cref="StorageService"/>).</summary>
public static class SecurePreferences
{
    /// <summary>
    /// Looked up anew on each call, because installing storage again disposes the old store, so a
    /// kept reference could go stale. The first use in a world without storage installs it, which
    /// reads the key and both files.
    /// </summary>
    public static SecurePreferenceStore Store =>
        StorageService.For(World.Current ?? throw new InvalidOperationException("Secure preferences need a running world.")).SecurePreferences;

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetString(string key, string? value) => Store.SetString(key, value);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    /// <summary>
    /// A value that failed its integrity check was never loaded, so it gives the default too.
    /// </summary>
    public static bool GetBool(string key, bool defaultValue = false) => Store.GetBool(key, defaultValue);

    public static void SetBool(string key, bool value) => Store.SetBool(key, value);

    public static long GetLong(string key, long defaultValue = 0) => Store.GetLong(key, defaultValue);

    public static void SetLong(string key, long value) => Store.SetLong(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>
    /// Writes this store alone; the plain preferences need their own save.
    /// </summary>
    public static bool Save() => Store.Save();
}
