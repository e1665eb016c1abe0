namespace Zel.Sdk.RemoteSettings;

/// <summary>A boolean remote setting; only the text "True" or "False" (any letter case) reads as one.</summary>
public sealed class RemoteBool : RemoteVariable<bool>
{
    public RemoteBool(string key, bool defaultValue)
        : base(key, defaultValue)
    {
        Bind();
    }

    public static implicit operator bool(RemoteBool variable) => variable is not null && variable.Value;

    protected override string ConvertToString() => Value ? "True" : "False";

    protected override void UpdateValue(ZelRemoteSettingsProvider provider) => Value = provider.GetBool(RemoteKey, false);
}
