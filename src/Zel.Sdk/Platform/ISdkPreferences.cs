namespace Zel.Sdk.Platform;

/// <summary>The preferences store the SDK keeps its state in: texts and integers by key, saved on request.</summary>
public interface ISdkPreferences
{
    string GetString(string key, string defaultValue = "");

    void SetString(string key, string? value);

    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    bool HasKey(string key);

    void DeleteKey(string key);

    bool Save();
}
