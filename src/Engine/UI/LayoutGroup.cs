using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Places the active child rects of its object one after another along one axis, with spacing and padding, every
/// late update. Only the position along the axis is set: the children keep their sizes and their placement across
/// it (so a selected button can be raised), and their scale does not move the neighbours (a squash stays local).
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public float Spacing { get; set; }

    /// <summary>Space before the first child and after the last one.</summary>
    public float Padding { get; set; }

    public LayoutAlignment Alignment { get; set; } = LayoutAlignment.Center;

    /// <summary>0 for a row (left to right), 1 for a column (top to bottom).</summary>
    protected abstract int Axis { get; }

    /// <summary>Places the children now (it also happens every late update).</summary>
    public void Rebuild()
    {
        if (Transform is not RectTransform container)
            return;
        var children = container.Children;
        var total = 0f;
        var count = 0;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child && child.GameObject.ActiveSelf)
            {
                total += Extent(child);
                count++;
            }
        }

        if (count == 0)
            return;
        total += Spacing * (count - 1);
        var rect = container.Rect;
        var (low, length) = Axis == 0 ? (rect.X, rect.Width) : (rect.Y, rect.Height);
        var free = length - 2f * Padding - total;
        var offset = Padding + Alignment switch
        {
            LayoutAlignment.Start => 0f,
            LayoutAlignment.Center => free * 0.5f,
            _ => free,
        };
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform child || !child.GameObject.ActiveSelf)
                continue;
            var extent = Extent(child);
            var local = child.LocalPosition;
            if (Axis == 0)
            {
                child.LocalPosition = local with { X = low + offset + extent * child.Pivot.X };
            }
            else
            {
                // Columns run downwards from the top edge.
                var top = low + length - offset;
                child.LocalPosition = local with { Y = top - extent * (1f - child.Pivot.Y) };
            }

            offset += extent + Spacing;
        }
    }

    protected override void LateUpdate() => Rebuild();

    private float Extent(RectTransform child) => Axis == 0 ? child.Rect.Width : child.Rect.Height;
}
