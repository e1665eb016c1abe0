namespace Zel.Sdk.RemoteSettings;

/// <summary>A remote variable of one value type: the construction default and the current value.</summary>
public abstract class RemoteVariable<T> : RemoteVariable
{
    protected RemoteVariable(string key, T defaultValue)
        : base(key)
    {
        DefaultValue = defaultValue;
        Value = defaultValue;
    }

    /// <summary>The default given at construction.</summary>
    public T Default => DefaultValue;

    protected T DefaultValue { get; }

    /// <summary>The current value: the default until the settings give one.</summary>
    protected T Value { get; set; }
}
