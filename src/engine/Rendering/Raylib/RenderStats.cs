namespace Kiln;

/// <summary>What the last frame drew.</summary>
public readonly record struct RenderStats(int Instances, int Triangles, int DrawCalls);
