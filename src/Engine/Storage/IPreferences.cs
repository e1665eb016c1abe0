namespace Engine.Storage;

/// <summary>
/// A key-value store of texts, integers and floats kept in a file of the data folder. Changes stay in memory
/// until <see cref="Save"/> (also called when the app pauses or quits). A missing key, or a key stored with
/// another type, reads as the given default.
/// </summary>
public interface IPreferences
{
    string GetString(string key, string defaultValue = "");

    void SetString(string key, string? value);

    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    float GetFloat(string key, float defaultValue = 0f);

    void SetFloat(string key, float value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Writes the store to its file if anything changed; false (and a log line) when the write failed.</summary>
    bool Save();
}
