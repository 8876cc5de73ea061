namespace ZelvoFramework;

/// <summary>Small static helpers shared by the framework, the SDK and the game; see the nested classes.</summary>
public static partial class Utility
{
}
