using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The root of a UI tree drawn over the 3D scene (screen-space overlay). A root canvas covers the screen: its rect
/// is the screen size divided by the scale of its <see cref="CanvasScaler"/>, centred on the screen. Canvases draw
/// in ascending <see cref="SortOrder"/>; a canvas inside another one draws with its parent unless it overrides the
/// sorting, in which case it is drawn (and hit) by its own order.
/// </summary>
public sealed class Canvas : Behaviour
{
    private int _sortOrder;
    private bool _overrideSorting;
    private float _rootScale = 1f;

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value)
                return;
            _sortOrder = value;
            MarkDirty();
        }
    }

    /// <summary>For a canvas nested in another: draw by its own <see cref="SortOrder"/> instead of inside its parent.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set
        {
            if (_overrideSorting == value)
                return;
            _overrideSorting = value;
            MarkDirty();
        }
    }

    /// <summary>Pixels per canvas unit (set from the screen size by the scaler).</summary>
    public float ScaleFactor => ParentCanvas is { } parent ? parent.ScaleFactor : _rootScale;

    public RectTransform RectTransform => UiTransforms.EnsureRect(GameObject);

    /// <summary>The nearest enabled canvas above this one, or null for a root canvas.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var canvas = t.GameObject.GetComponent<Canvas>();
                if (canvas is not null && canvas.IsActiveAndEnabled)
                    return canvas;
            }

            return null;
        }
    }

    public bool IsRootCanvas => ParentCanvas is null;

    /// <summary>Root canvases and sorting-overriding nested ones start a drawing group of their own.</summary>
    public bool StartsSortGroup => _overrideSorting || IsRootCanvas;

    /// <summary>The order the canvas draws with: its own for a group start, else that of the canvas it draws in.</summary>
    public int EffectiveSortOrder => StartsSortGroup ? _sortOrder : ParentCanvas!.EffectiveSortOrder;

    protected override void Awake() => UiTransforms.EnsureRect(GameObject);

    protected override void OnEnable()
    {
        UiRoot.For(World).Register(this);
        Refresh();
    }

    protected override void OnDisable()
    {
        UiRoot.For(World).Unregister(this);
        if (Transform is RectTransform rect)
            rect.ReleaseCanvasDrive();
    }

    /// <summary>Lays the root rect out against the current screen; called on enable, on resize and when the scaler changes.</summary>
    public void Refresh()
    {
        if (!IsActiveAndEnabled)
            return;
        var rect = RectTransform;
        if (!IsRootCanvas)
        {
            rect.ReleaseCanvasDrive();
            return;
        }

        var screen = UiScreen.For(World);
        var scaler = GetComponent<CanvasScaler>();
        var scale = scaler is { IsActiveAndEnabled: true } ? scaler.ComputeScale(screen.Size) : 1f;
        _rootScale = scale;
        rect.DriveAsCanvasRoot(screen.Size / scale, new Vector3(screen.Width * 0.5f, screen.Height * 0.5f, 0f), scale);
    }

    private void MarkDirty()
    {
        if (IsAwake)
            World.GetService<UiRoot>()?.MarkDirty();
    }
}
