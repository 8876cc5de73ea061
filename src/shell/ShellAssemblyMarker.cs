/*
 * Carries no state or behaviour; being static, it can only be named, as in typeof.
 */
namespace Ostrand;
internal static class ShellAssemblyMarker { }
