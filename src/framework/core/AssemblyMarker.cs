/*
 * Gives code inside this assembly a memberless type to reference.
 */
namespace ZelvoFramework;
internal static class AssemblyMarker { }
