namespace Dating.EndToEnd.Infrastructure;

/// <summary>The real-window tests share one virtual display and run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<XDisplay>
{
    /// <summary>The collection's name.</summary>
    public const string Name = "real window";
}
