namespace Engine.Storage;

/// <summary>The tamper-resistant store: the plain store's types plus booleans and 64-bit integers, protected at rest.</summary>
public interface ISecurePreferences : IPreferences
{
    bool GetBool(string key, bool defaultValue = false);

    void SetBool(string key, bool value);

    long GetLong(string key, long defaultValue = 0);

    void SetLong(string key, long value);
}
