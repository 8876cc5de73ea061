namespace ZelvoFramework;

/// <summary>When a <see cref="CanvasFix"/> fits its canvas.</summary>
public enum FixLifeCycle
{
    Created = 0,
    Enabled = 1,
    Started = 2,
}
