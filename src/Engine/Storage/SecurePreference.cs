namespace Engine.Storage;

/// <summary>
/// A typed value bound to one key of the tamper-resistant store (int, long, float, bool or string):
/// reading gives the stored value or the default, writing stores it (saved with the store).
/// </summary>
public sealed class SecurePreference<T>
{
    private readonly ISecurePreferences? _store;

    static SecurePreference()
    {
        if (typeof(T) != typeof(int) && typeof(T) != typeof(long) && typeof(T) != typeof(float) && typeof(T) != typeof(bool) && typeof(T) != typeof(string))
            throw new NotSupportedException($"A secure preference holds int, long, float, bool or string, not {typeof(T).Name}.");
    }

    /// <param name="store">The store; by default the current world's tamper-resistant store.</param>
    public SecurePreference(string key, T defaultValue, ISecurePreferences? store = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        Key = key;
        DefaultValue = defaultValue;
        _store = store;
    }

    public string Key { get; }

    public T DefaultValue { get; }

    public bool HasValue => Store.HasKey(Key);

    public T Value
    {
        get
        {
            object value = DefaultValue switch
            {
                int i => Store.GetInt(Key, i),
                long l => Store.GetLong(Key, l),
                float f => Store.GetFloat(Key, f),
                bool b => Store.GetBool(Key, b),
                _ => Store.GetString(Key, DefaultValue as string ?? ""),
            };
            return (T)value;
        }
        set
        {
            switch (value)
            {
                case int i:
                    Store.SetInt(Key, i);
                    break;
                case long l:
                    Store.SetLong(Key, l);
                    break;
                case float f:
                    Store.SetFloat(Key, f);
                    break;
                case bool b:
                    Store.SetBool(Key, b);
                    break;
                default:
                    Store.SetString(Key, value as string);
                    break;
            }
        }
    }

    private ISecurePreferences Store => _store ?? SecurePreferences.Store;

    public void Delete() => Store.DeleteKey(Key);

    public static implicit operator T(SecurePreference<T> preference) => preference.Value;
}
