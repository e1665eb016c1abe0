using Engine.Core;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// The UI of one world: its enabled canvases, the drawing order of every visible graphic (which the renderer draws
/// front to back and the event system hits back to front) and the text measurer. Created with the first canvas; it
/// also hooks the event system and the input model into the world's frame.
/// </summary>
public sealed class UiRoot
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _groups = [];
    private readonly List<Graphic> _drawOrder = [];
    private readonly List<Canvas> _drawOrderCanvas = [];
    private ITextMeasurer _textMeasurer = new ApproximateTextMeasurer();
    private bool _dirty = true;

    private UiRoot(World world)
    {
        UiScreen.For(world).Resized += RefreshCanvases;
    }

    public static UiRoot For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var existing = world.GetService<UiRoot>();
        if (existing is not null)
            return existing;
        var root = new UiRoot(world);
        world.SetService(root);
        InputState.For(world);
        EventSystem.For(world);
        return root;
    }

    /// <summary>Enabled canvases in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Measures text for layout; the renderer replaces the headless default with its font metrics.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => _textMeasurer;
        set
        {
            _textMeasurer = value ?? throw new ArgumentNullException(nameof(value));
            TextMeasurerVersion++;
        }
    }

    /// <summary>Bumped when the measurer is replaced, so cached text layouts know to redo themselves.</summary>
    public int TextMeasurerVersion { get; private set; }

    /// <summary>
    /// Every visible graphic, in drawing order: canvases (and sorting-overriding nested canvases) by ascending sort
    /// order, ties in the order they were enabled; inside a canvas, depth first in sibling order, parents before
    /// their children. The list is reused; it is rebuilt when the hierarchy, activity or sort orders changed.
    /// </summary>
    public IReadOnlyList<Graphic> DrawOrder
    {
        get
        {
            RebuildIfDirty();
            return _drawOrder;
        }
    }

    /// <summary>The canvas that starts the drawing group of each entry of <see cref="DrawOrder"/>.</summary>
    public Canvas GetDrawGroup(int drawIndex)
    {
        RebuildIfDirty();
        return _drawOrderCanvas[drawIndex];
    }

    public void MarkDirty() => _dirty = true;

    /// <summary>Lays every root canvas out against the screen again.</summary>
    public void RefreshCanvases()
    {
        for (var i = 0; i < _canvases.Count; i++)
            _canvases[i].Refresh();
        _dirty = true;
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
            _canvases.Add(canvas);
        _dirty = true;
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _dirty = true;
    }

    private void RebuildIfDirty()
    {
        if (!_dirty)
            return;
        _dirty = false;
        _groups.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.IsActiveAndEnabled && canvas.StartsSortGroup)
                _groups.Add(canvas);
        }

        // Insertion sort: stable, and the list is short.
        for (var i = 1; i < _groups.Count; i++)
        {
            var item = _groups[i];
            var j = i - 1;
            while (j >= 0 && _groups[j].SortOrder > item.SortOrder)
            {
                _groups[j + 1] = _groups[j];
                j--;
            }

            _groups[j + 1] = item;
        }

        _drawOrder.Clear();
        _drawOrderCanvas.Clear();
        for (var i = 0; i < _groups.Count; i++)
            Collect(_groups[i].Transform, _groups[i]);
    }

    private void Collect(Transform node, Canvas group)
    {
        var obj = node.GameObject;
        if (!obj.ActiveInHierarchy)
            return;
        var canvas = obj.GetComponent<Canvas>();
        if (canvas is not null && canvas != group)
        {
            if (!canvas.Enabled)
                return;
            if (canvas.OverrideSorting)
                return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true } graphic)
            {
                _drawOrder.Add(graphic);
                _drawOrderCanvas.Add(group);
            }
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            Collect(children[i], group);
    }
}
