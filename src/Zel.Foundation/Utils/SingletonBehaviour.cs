using Engine.Core;
using Engine.Logging;

namespace Zel.Foundation.Utils;

/// <summary>
/// Base of components of which one instance is expected in the loaded scenes. <see cref="Instance"/> finds it on
/// demand; <see cref="OnAwake"/> replaces the wake call and runs once, for the instance that becomes the
/// singleton, at the earlier of its first lookup and its own wake. Surplus instances destroy their object.
/// </summary>
public abstract class SingletonBehaviour<T> : Behaviour where T : SingletonBehaviour<T>
{
    private static T? _instance;

    public static T? Instance
    {
        get
        {
            if (_instance.IsLive())
                return _instance;
            _instance = Find();
            if (_instance is not null)
                _instance.OnAwake();
            else
                ReportMissing();
            return _instance;
        }
        set => _instance = value;
    }

    /// <summary>The deriving class's wake-up initialisation.</summary>
    protected abstract void OnAwake();

    protected sealed override void Awake()
    {
        var instance = Instance;
        if (instance is null)
        {
            _instance = Find();
            if (_instance is null)
            {
                ReportMissing();
                return;
            }

            OnAwake();
            return;
        }

        if (instance != this)
            Destroy(GameObject);
    }

    private static T? Find() => World.Current?.FindFirstObjectByType<T>();

    private static void ReportMissing() =>
        EngineLog.Current.Error("An instance of " + typeof(T).FullName + " is needed in the scene, but there is none.");
}
