namespace Sdk.Tests.Support;

/// <summary>The SDK and the framework are process-wide singletons: these tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SdkCollection : ICollectionFixture<ServerFixture>
{
    public const string Name = "sdk";
}
