using Kiln;

namespace Ostrand;

/// <summary>A piece of level content of known length along +Z from its origin.</summary>
public class RoadChunk : Component
{
    public float length;
    public Color gizmosColor = Color.Green;
}
