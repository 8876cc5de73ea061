namespace Framework.Tests.Support;

/// <summary>The framework's singletons, the engine log sink and the preference store are process-wide: these tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FrameworkCollection
{
    public const string Name = "framework";
}
