namespace Kiln.Tests.Storage;

/// <summary>The log sink and the environment are process-wide: these tests run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogCaptureCollection
{
    public const string Name = "Kiln storage: process-wide log and environment";
}
