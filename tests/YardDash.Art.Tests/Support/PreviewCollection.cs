namespace YardDash.Art.Tests.Support;

/// <summary>The render tests share one preview run: Raylib drives one window per process.</summary>
[CollectionDefinition(Name)]
public sealed class PreviewCollection : ICollectionFixture<PreviewWindowFixture>
{
    public const string Name = "Art preview window";
}
