/*
 * Holds an int that keeps its default until delivered settings contain its key.
 */
using System.Globalization;

namespace Zel.Sdk.RemoteSettings;

/// <summary>A 32-bit integer remote setting.</summary>
public sealed class RemoteInt : RemoteVariable<int>
{
    public RemoteInt(string key, int defaultValue)
        : base(key, defaultValue)
    {
        Bind();
    }

    public static implicit operator int(RemoteInt variable) => variable is null ? 0 : variable.Value;

    protected override string ConvertToString() => Value.ToString(CultureInfo.CurrentCulture);

    /// <summary>
    /// In ZelGmRemoteSettings a present value that is no integer, such as 2.5, yields 0, not the
    /// construction default.
    /// </summary>
    protected override void UpdateValue(ZelRemoteSettingsProvider provider) => Value = provider.GetInt(RemoteKey, 0);
}
