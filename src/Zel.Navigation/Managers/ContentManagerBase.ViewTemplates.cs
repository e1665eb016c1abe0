using Engine.Core;
using Zel.Navigation.Views;

namespace Zel.Navigation.Managers;

public abstract partial class ContentManagerBase
{
    private readonly List<(string ContentType, Template Template, string Variation)> _viewTemplates = [];
    private bool _viewsBuilt;

    /// <summary>The parent of the views built from templates; the manager's own transform when not set.</summary>
    public Transform? ViewRoot { get; set; }

    /// <summary>
    /// Registers a view template under a content type. The manager builds every registered view when it wakes
    /// (later registrations at once), hidden under <see cref="ViewRoot"/>, and defines it. Register before the
    /// manager starts so that <see cref="GetDefinition{T}"/> knows the view's class.
    /// </summary>
    public void RegisterView(string contentType, Template template, string variation = DefaultVariation)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentType);
        ArgumentNullException.ThrowIfNull(template);
        if (_viewsBuilt)
            BuildView(contentType, template, variation);
        else
            _viewTemplates.Add((contentType, template, variation));
    }

    protected override void Awake() => BuildRegisteredViews();

    private void BuildRegisteredViews()
    {
        _viewsBuilt = true;
        foreach (var (contentType, template, variation) in _viewTemplates)
            BuildView(contentType, template, variation);
        _viewTemplates.Clear();
    }

    private void BuildView(string contentType, Template template, string variation)
    {
        var root = World.Instantiate(template, ViewRoot ?? Transform);
        if (root.GetComponent<ContentBase>() is not { } view)
        {
            Destroy(root);
            throw new InvalidOperationException($"View template '{template.Name}' for {contentType} has no view on its root.");
        }

        // Views exist from the start and wait hidden until they are opened.
        view.GameObject.SetActive(false);
        AddDefinition(contentType, view, variation);
    }
}
