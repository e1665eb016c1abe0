using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The transform of a UI element: a rectangle placed inside its parent's rectangle by anchors (fractions of the
/// parent rect), a pivot (a fraction of its own rect), an anchored position (the pivot relative to the anchor
/// reference point) and a size delta (its size beyond what the anchors span). Added with
/// <c>AddComponent&lt;RectTransform&gt;()</c> it replaces the plain transform in place.
/// <para>
/// Units are canvas units; under a screen-space canvas the world position is in screen pixels (origin bottom-left,
/// y up). The local position stays the stored pose, so world-pose-keeping re-parenting keeps the element where it is
/// on screen; the anchored position is derived from it and kept when the parent's rect changes.
/// </para>
/// </summary>
public sealed class RectTransform : Transform
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);
    private Vector2 _anchorMin = Half;
    private Vector2 _anchorMax = Half;
    private Vector2 _pivot = Half;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2? _drivenSize;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Reshape(value, _anchorMax, _pivot, _sizeDelta);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Reshape(_anchorMin, value, _pivot, _sizeDelta);
    }

    /// <summary>The point of the rect that the position refers to and that rotation and scale turn around.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => Reshape(_anchorMin, _anchorMax, value, _sizeDelta);
    }

    /// <summary>The size beyond the span of the anchors (equal anchors: the size itself).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Reshape(_anchorMin, _anchorMax, _pivot, value);
    }

    /// <summary>The pivot's position relative to the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get => new Vector2(LocalPosition.X, LocalPosition.Y) - ReferencePoint(ParentRect);
        set
        {
            var p = ReferencePoint(ParentRect) + value;
            LocalPosition = new Vector3(p, LocalPosition.Z);
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offsetMax = OffsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offsetMin = OffsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    /// <summary>The rect in local space, relative to the pivot.</summary>
    public Rect Rect => ComputeRect(ParentRect);

    public Vector2 Size
    {
        get => Rect.Size;
        set
        {
            var parentSize = ParentRect.Size;
            SizeDelta = value - parentSize * (_anchorMax - _anchorMin);
        }
    }

    /// <summary>True for the root of a screen-space canvas, whose rect the canvas sets from the screen.</summary>
    public bool IsDrivenByCanvas => _drivenSize is not null;

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException("Four corners are written.", nameof(corners));
        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0f), m);
    }

    /// <summary>The screen-aligned bounds of the rect in world units (screen pixels under a screen-space canvas).</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            var min = new Vector2(MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)), MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y)));
            var max = new Vector2(MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X)), MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y)));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>Whether a world (screen) point lies inside the rect, honouring rotation and scale.</summary>
    public bool ContainsWorldPoint(Vector2 point)
    {
        if (!Matrix4x4.Invert(LocalToWorld, out var inverse))
            return false;
        var local = Vector3.Transform(new Vector3(point, 0f), inverse);
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>Fills the parent: anchors at its corners, no offsets.</summary>
    public void Stretch()
    {
        Reshape(Vector2.Zero, Vector2.One, _pivot, Vector2.Zero);
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Sets the size along one axis (0 = x, 1 = y) in the units of the rect, whatever the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect.Size;
        var delta = _sizeDelta;
        if (axis == 0)
            delta.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else
            delta.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = delta;
    }

    private Rect ParentRect => Parent is RectTransform parent ? parent.Rect : default;

    private Vector2 ReferencePoint(Rect parentRect) =>
        parentRect.Min + parentRect.Size * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);

    private Rect ComputeRect(Rect parentRect)
    {
        var size = _drivenSize ?? parentRect.Size * (_anchorMax - _anchorMin) + _sizeDelta;
        return new Rect(-_pivot * size, size);
    }

    private void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        var sizeDelta = offsetMax - offsetMin;
        var anchored = offsetMin + sizeDelta * _pivot;
        Reshape(_anchorMin, _anchorMax, _pivot, sizeDelta);
        AnchoredPosition = anchored;
    }

    /// <summary>Changes the shape while the anchored position stays; children keep theirs against the new rect.</summary>
    private void Reshape(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta)
    {
        if (anchorMin == _anchorMin && anchorMax == _anchorMax && pivot == _pivot && sizeDelta == _sizeDelta)
            return;
        var parentRect = ParentRect;
        var anchored = AnchoredPosition;
        var oldRect = ComputeRect(parentRect);
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _sizeDelta = sizeDelta;
        var p = ReferencePoint(parentRect) + anchored;
        LocalPosition = new Vector3(p, LocalPosition.Z);
        RelayoutChildren(oldRect, ComputeRect(parentRect));
    }

    /// <summary>Makes this the root rect of a screen-space canvas: a given size, centred at a world position, scaled.</summary>
    internal void DriveAsCanvasRoot(Vector2 size, Vector3 position, float scale)
    {
        var oldRect = Rect;
        _drivenSize = size;
        _pivot = Half;
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.Zero;
        _sizeDelta = size;
        Position = position;
        Rotation = Quaternion.Identity;
        var parentScale = Parent?.LossyScale ?? Vector3.One;
        LocalScale = new Vector3(scale / parentScale.X, scale / parentScale.Y, scale / parentScale.Z);
        RelayoutChildren(oldRect, Rect);
    }

    /// <summary>Hands the rect back to normal layout when the canvas stops driving it.</summary>
    internal void ReleaseCanvasDrive() => _drivenSize = null;

    /// <summary>Moves every child rect so its anchored position is the same against the new rect of this one.</summary>
    private void RelayoutChildren(Rect oldRect, Rect newRect)
    {
        if (oldRect == newRect)
            return;
        var children = Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform child || child._drivenSize is not null)
                continue;
            var local = child.LocalPosition;
            var anchored = new Vector2(local.X, local.Y) - child.ReferencePoint(oldRect);
            var childOld = child.ComputeRect(oldRect);
            child.LocalPosition = new Vector3(child.ReferencePoint(newRect) + anchored, local.Z);
            child.RelayoutChildren(childOld, child.ComputeRect(newRect));
        }
    }

    protected override void OnParentChanged(Transform? previousParent, bool worldPositionStays)
    {
        var previousRect = previousParent is RectTransform previous ? previous.Rect : default;
        if (!worldPositionStays && _drivenSize is null)
        {
            // Placed by its local pose: the element keeps its anchored position against the new parent.
            var local = LocalPosition;
            var anchored = new Vector2(local.X, local.Y) - ReferencePoint(previousRect);
            LocalPosition = new Vector3(ReferencePoint(ParentRect) + anchored, local.Z);
        }

        RelayoutChildren(ComputeRect(previousRect), Rect);
    }

    protected override void OnHierarchyOrderChanged() => NotifyLayoutChanged();

    private void NotifyLayoutChanged()
    {
        if (!IsDestroyed)
            GameObject.World.GetService<UiRoot>()?.MarkDirty();
    }
}
