using System.Diagnostics.CodeAnalysis;

namespace Engine.Core;

/// <summary>Liveness tests that treat destroyed objects like absent ones.</summary>
public static class ObjectExtensions
{
    /// <summary>True when the object exists and has not been destroyed.</summary>
    public static bool IsLive([NotNullWhen(true)] this EngineObject? target) => target is { IsDestroyed: false };
}
