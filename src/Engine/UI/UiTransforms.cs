using Engine.Core;

namespace Engine.UI;

/// <summary>Helpers that give UI components the rect transform they need.</summary>
public static class UiTransforms
{
    /// <summary>The object's rect transform, replacing its plain transform first if needed.</summary>
    public static RectTransform EnsureRect(GameObject obj) =>
        obj.Transform as RectTransform ?? obj.AddComponent<RectTransform>();

    /// <summary>The object's rect transform (see <see cref="EnsureRect"/>).</summary>
    public static RectTransform RectTransform(this GameObject obj) => EnsureRect(obj);
}
