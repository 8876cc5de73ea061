namespace ZelvoSDK;

/// <summary>A rectangle passed to the native side (numbers as JSON floats).</summary>
public class AdRect
{
    public float width;
    public float height;
    public float x;
    public float y;
    public float z;
}
