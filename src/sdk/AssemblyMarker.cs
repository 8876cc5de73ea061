/*
 * Declares one empty internal type, with no state or behaviour.
 */
namespace ZelvoSDK;
internal static class AssemblyMarker { }
