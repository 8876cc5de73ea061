namespace Kiln;

/// <summary>One member of a framed group: its transform, its weight (0 = ignored) and the radius kept in view around it.</summary>
public readonly record struct CameraTarget(Transform Transform, float Weight = 1f, float Radius = 1f);
