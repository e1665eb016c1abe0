/*
 * Holds a float that starts at the default and is replaced whenever delivered settings contain its
 * key.
 */
using System.Globalization;

namespace Zel.Sdk.RemoteSettings;

/// <summary>A 32-bit float remote setting.</summary>
public sealed class RemoteFloat : RemoteVariable<float>
{
    public RemoteFloat(string key, float defaultValue)
        : base(key, defaultValue)
    {
        Bind();
    }

    public static implicit operator float(RemoteFloat variable) => variable is null ? 0f : variable.Value;

    /// <summary>
    /// Same culture as the parsing in ZelGmRemoteSettings.GetFloat; 1.5 becomes "1,5" under German
    /// settings.
    /// </summary>
    protected override string ConvertToString() => Value.ToString(CultureInfo.CurrentCulture);

    protected override void UpdateValue(ZelRemoteSettingsProvider provider) => Value = provider.GetFloat(RemoteKey, 0f);
}
