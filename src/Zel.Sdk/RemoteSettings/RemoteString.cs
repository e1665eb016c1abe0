namespace Zel.Sdk.RemoteSettings;

/// <summary>A text remote setting; it converts to its text through the base's conversion.</summary>
public sealed class RemoteString : RemoteVariable<string>
{
    public RemoteString(string key, string defaultValue)
        : base(key, defaultValue ?? "")
    {
        Bind();
    }

    protected override string ConvertToString() => Value;

    protected override void UpdateValue(ZelRemoteSettingsProvider provider) => Value = provider.GetString(RemoteKey, "");
}
