namespace Engine.Raylib.Tests.Support;

/// <summary>All tests that need the window share one demo run: Raylib drives one window per process.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<DemoWindowFixture>
{
    public const string Name = "Window";
}
