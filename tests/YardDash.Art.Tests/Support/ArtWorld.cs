/*
 * Makes the host's world current before creating the root in it; disposing this object disposes
 * the host.
 */
using Engine.Core;
using Engine.Hosting;

namespace YardDash.Art.Tests.Support;

/// <summary>A headless world with an art kit and a scene root to build under.</summary>
public sealed class ArtWorld : IDisposable
{
    public ArtWorld()
    {
        Host = new HeadlessHost(seed: 3);
        Host.World.MakeCurrent();
        Root = new GameObject(Host.World, "Root").Transform;
    }

    public HeadlessHost Host { get; }

    /// <summary>
    /// Initializers run before the constructor body, so the kit is created before the host exists.
    /// </summary>
    public ArtKit Kit { get; } = new();

    public Transform Root { get; }

    /// <summary>
    /// Depth first: a child is tested before its descendants, the parent itself is not, and null
    /// means no match.
    /// </summary>
    public static Transform? FindDeep(Transform parent, string name)
    {
        foreach (var child in parent.Children)
        {
            if (child.GameObject.Name == name)
                return child;
            if (FindDeep(child, name) is { } found)
                return found;
        }

        return null;
    }

    public void Dispose() => Host.Dispose();
}
