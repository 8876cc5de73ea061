/*
 * Calls NoPublisherServer.Apply as the test assembly loads, before its tests.
 */
using System.Runtime.CompilerServices;

static class NoPublisherServerSetup
{
    [ModuleInitializer]
    internal static void Apply() => Kiln.Testing.NoPublisherServer.Apply();
}
