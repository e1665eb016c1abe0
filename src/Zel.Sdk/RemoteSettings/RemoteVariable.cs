using Zel.Foundation.Log;
using Zel.Sdk.Core;

namespace Zel.Sdk.RemoteSettings;

/// <summary>
/// A setting read from the remote settings under a key, with a default until settings arrive. It updates at
/// construction (when settings are already there) and at every delivery. An empty key never binds.
/// </summary>
public abstract class RemoteVariable
{
    private readonly ZelLog _log = new(nameof(RemoteVariable), DebugLevels.Info);

    protected RemoteVariable(string key)
    {
        RemoteKey = key ?? "";
    }

    /// <summary>Raised after the value was taken from the settings.</summary>
    public event Action? ValueUpdated;

    /// <summary>True once a value came from the settings.</summary>
    public bool IsUpdated { get; private set; }

    protected string RemoteKey { get; }

    public static implicit operator string(RemoteVariable variable) => variable?.ConvertToString() ?? "";

    public override string ToString() => ConvertToString();

    protected abstract string ConvertToString();

    /// <summary>Takes the value from the provider; called only when the provider has the key.</summary>
    protected abstract void UpdateValue(ZelRemoteSettingsProvider provider);

    /// <summary>The deriving constructor calls this once its default is in place.</summary>
    protected void Bind()
    {
        if (RemoteKey.Length == 0)
            return;
        var provider = ZelGm.RemoteSettings;
        TryUpdate(provider);
        SubscribeWeakly(this, provider);
    }

    private void TryUpdate(ZelRemoteSettingsProvider provider)
    {
        if (!provider.IsRemoteSettingsReceived)
            return;
        if (!provider.HasKey(RemoteKey))
        {
            _log.Error("Key: '" + RemoteKey + "' does not exist in TorRemoteSettings.");
            return;
        }

        UpdateValue(provider);
        IsUpdated = true;
        ValueUpdated?.Invoke();
    }

    /// <summary>
    /// The provider holds the variable only weakly: a variable nobody uses any more is collected, and its handler
    /// then unsubscribes itself at the next delivery.
    /// </summary>
    private static void SubscribeWeakly(RemoteVariable variable, ZelRemoteSettingsProvider provider)
    {
        var target = new WeakReference<RemoteVariable>(variable);

        void OnReceived(bool isSuccess)
        {
            if (target.TryGetTarget(out var live))
                live.TryUpdate(provider);
            else
                provider.RemoteSettingsReceived -= OnReceived;
        }

        provider.RemoteSettingsReceived += OnReceived;
    }
}
