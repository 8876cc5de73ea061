namespace ZelvoFramework;

/// <summary>Named object pools.</summary>
public interface IObjectPoolManager
{
}
