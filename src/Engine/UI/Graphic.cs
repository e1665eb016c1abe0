using Engine.Core;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// A visible UI element on a rect transform: a colour, a tint that buttons set for their states, and whether the
/// pointer can hit it. Graphics draw in the order of <see cref="UiRoot.DrawOrder"/>.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.White;
    private Color _tint = Color.White;

    /// <summary>The colour as designed; the drawn colour also carries the tint and the canvas groups' alpha.</summary>
    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value)
                return;
            _color = value;
            Version++;
        }
    }

    /// <summary>A multiplier kept apart from <see cref="Color"/> so a button's state tint never overwrites the design.</summary>
    public Color Tint
    {
        get => _tint;
        set
        {
            if (_tint == value)
                return;
            _tint = value;
            Version++;
        }
    }

    /// <summary>Whether the pointer hits this graphic (also when it is fully transparent).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Bumped on every visual change, so the renderer can keep what it built.</summary>
    public int Version { get; protected set; }

    public RectTransform RectTransform => UiTransforms.EnsureRect(GameObject);

    /// <summary>The nearest canvas above (or on) this element, or null outside any canvas.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>The colour to draw: colour × tint, alpha also multiplied by the canvas groups above.</summary>
    public Color DrawColor
    {
        get
        {
            var c = _color * _tint;
            return c.WithAlpha(c.A * CanvasGroup.Evaluate(Transform).Alpha);
        }
    }

    /// <summary>Whether the event system may hit this graphic: enabled, a raycast target, not under a non-blocking group.</summary>
    public bool IsRaycastable => RaycastTarget && IsActiveAndEnabled && CanvasGroup.Evaluate(Transform).BlocksRaycasts;

    protected override void Awake() => UiTransforms.EnsureRect(GameObject);

    protected override void OnEnable() => UiRoot.For(World).MarkDirty();

    protected override void OnDisable() => World.GetService<UiRoot>()?.MarkDirty();

    protected void MarkVisualChanged() => Version++;
}
