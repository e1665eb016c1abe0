using Engine.Core;
using Zel.Foundation.Log;
using Zel.Foundation.Routines;
using Zel.Foundation.Utils;
using Zel.Navigation.Views;

namespace Zel.Navigation.Managers;

/// <summary>
/// Base of the panel, popup and overlay managers: knows its views by content type, keeps the one active view and
/// its parameters from the start of its opening to the end of its closing, and reports every step through five
/// events that carry the content type.
/// </summary>
public abstract partial class ContentManagerBase : Behaviour
{
    public const string DefaultVariation = "Default";
    public const string ParamsNotFoundMessage = "Content Params could NOT be found!";
    public const string DefinitionNotFoundMessage = "Content Definition could NOT be found!";
    public const string ActiveViewNullMessage = "ActiveView is NULL!";
    public const string ContentOpenedMessage = "Content Opened: ";
    public const string DefinitionExistsMessage = " alreadys EXISTS in definitions!";

    private readonly Dictionary<Type, string> _typeDictionary = [];
    private readonly Action _contentOpened;
    private readonly Action<bool> _contentClosed;
    private Action? _doAfterCloseAction;

    protected ContentManagerBase()
    {
        _contentOpened = ContentOpened;
        _contentClosed = ContentClosed;
    }

    /// <summary>The view definitions per variation; those of "Default" are the ones in use.</summary>
    public UiVariationsDictionary Variations { get; } = new() { [DefaultVariation] = new ContentDefinitionDictionary() };

    /// <summary>Parameters of the active view, or null.</summary>
    public ContentParams? ActiveParams { get; protected set; }

    /// <summary>The active view, from the start of its opening to the end of its closing; or null.</summary>
    public ContentBase? ActiveView { get; protected set; }

    /// <summary>A view is about to open.</summary>
    public event Action<string>? Opening;

    /// <summary>The active view has opened.</summary>
    public event Action<string>? Opened;

    /// <summary>Closing of the active view begins.</summary>
    public event Action<string>? Closing;

    /// <summary>The active view has closed and is no longer active.</summary>
    public event Action<string>? Closed;

    /// <summary>The active view was set to a new view.</summary>
    public event Action<string>? ActiveViewChanged;

    public ZelLog Log { get; } = new(nameof(ContentManagerBase), DebugLevels.Info);

    /// <summary>The definitions of the "Default" variation.</summary>
    public ContentDefinitionDictionary Definitions
    {
        get
        {
            if (Variations.TryGetValue(DefaultVariation, out var definitions))
                return definitions;
            Log.Error("Variation " + DefaultVariation + " definitions does not exist. Fallback to Default.");
            // The missing variation comes back empty, so every lookup after the error finds nothing rather than failing.
            definitions = new ContentDefinitionDictionary();
            Variations[DefaultVariation] = definitions;
            return definitions;
        }
    }

    /// <summary>Maps every defined view's concrete class to its content type.</summary>
    protected override void Start()
    {
        foreach (var (contentType, view) in Definitions)
        {
            // One entry per class: when two views share a class, the first definition answers for it.
            if (view is not null)
                _typeDictionary.TryAdd(view.GetType(), contentType);
        }
    }

    /// <summary>Makes the defined view of the parameters active and subscribes to its opened and closed events.</summary>
    public virtual ContentBase? Initialize(ContentParams? parameters)
    {
        if (parameters is null)
        {
            Log.Error(ParamsNotFoundMessage);
            return null;
        }

        if (parameters.ContentType is not { } contentType || !Definitions.TryGetValue(contentType, out var view) || !view.IsLive())
        {
            Log.Error(DefinitionNotFoundMessage);
            return null;
        }

        Opening?.Invoke(contentType);
        ActiveParams = parameters;
        ActiveView = view;
        ActiveViewChanged?.Invoke(contentType);
        // A view made active again before it reported back must not be heard twice.
        view.Opened -= _contentOpened;
        view.Closed -= _contentClosed;
        view.Opened += _contentOpened;
        view.Closed += _contentClosed;
        return view;
    }

    /// <summary>Begins closing the active view; the base only raises <see cref="Closing"/>.</summary>
    public virtual void Close()
    {
        if (Closing is not null && ActiveView is { } view)
            Closing(view.ContentType ?? string.Empty);
    }

    /// <summary>Called when the active view has opened.</summary>
    public virtual void ContentOpened()
    {
        if (ActiveView is not { } view)
        {
            Log.Error(ActiveViewNullMessage);
            return;
        }

        view.Opened -= _contentOpened;
        var contentType = ActiveParams?.ContentType ?? string.Empty;
        Opened?.Invoke(contentType);
        Log.Info(ContentOpenedMessage + contentType);
    }

    /// <summary>Called when the active view has closed: it stops being active, then <see cref="Closed"/> is raised.</summary>
    public virtual void ContentClosed(bool isSuccess)
    {
        if (ActiveView is not { } view)
        {
            Log.Error(ActiveViewNullMessage);
            return;
        }

        view.Closed -= _contentClosed;
        // A view closed before it finished opening never reports opened; drop that subscription as well.
        view.Opened -= _contentOpened;
        var contentType = ActiveParams?.ContentType ?? view.ContentType ?? string.Empty;
        ActiveParams = null;
        ActiveView = null;
        Closed?.Invoke(contentType);
    }

    /// <summary>
    /// The view defined for <paramref name="contentType"/> if it is a <typeparamref name="TView"/>, else null; an
    /// undefined content type throws with <paramref name="notFoundMessage"/> (a format with the content type as {0}).
    /// </summary>
    protected TView? DefinedView<TView>(string contentType, string notFoundMessage) where TView : ContentBase =>
        Definitions.TryGetValue(contentType, out var view)
            ? view as TView
            : throw new KeyNotFoundException(string.Format(notFoundMessage, contentType));

    /// <summary>The view defined for the content type that exactly this class was mapped to at start, or null.</summary>
    public T? GetDefinition<T>() where T : ContentBase =>
        _typeDictionary.TryGetValue(typeof(T), out var contentType) && Definitions.TryGetValue(contentType, out var view) ? view as T : null;

    /// <summary>Adds a definition to a variation (made on the fly with a warning); a content type is defined once.</summary>
    public void AddDefinition(string contentType, ContentBase view, string variation = DefaultVariation)
    {
        if (!Variations.TryGetValue(variation, out var definitions))
        {
            Log.Warning("Variation " + variation + " does not exist. Adding new.");
            definitions = new ContentDefinitionDictionary();
            Variations[variation] = definitions;
        }

        if (!definitions.TryAdd(contentType, view))
            Log.Error(contentType + DefinitionExistsMessage);
    }

    /// <summary>
    /// Closes the active view and runs the action one physics-step interval after it has closed; without an active
    /// view the action runs at once. A later call before the close has finished replaces the pending action.
    /// </summary>
    public void CloseAndDo(Action? action)
    {
        if (ActiveView is null)
        {
            action?.Invoke();
            return;
        }

        if (action is not null)
            _doAfterCloseAction = action;
        Closed += OnClosedThenDo;
        Close();
    }

    public bool CompareActiveContentType(string contentType) =>
        ActiveView is { } view && string.Equals(view.ContentType, contentType, StringComparison.Ordinal);

    private void OnClosedThenDo(string contentType)
    {
        Closed -= OnClosedThenDo;
        CoroutineController.DoAfterFixedUpdate(RunPendingAction);
    }

    private void RunPendingAction()
    {
        var action = _doAfterCloseAction;
        _doAfterCloseAction = null;
        action?.Invoke();
    }
}
