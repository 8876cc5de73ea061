using Kiln;

namespace ZelvoSDK;

/// <summary>The colours of the compliance panels: the framework's white cards and blue band, green and grey answers.</summary>
internal static class SdkLook
{
    public static readonly Color Card = Color.White;
    public static readonly Color CardEdge = Color.FromBytes(226, 231, 244);
    public static readonly Color Header = Color.FromBytes(64, 128, 255);
    public static readonly Color Ink = Color.FromBytes(44, 50, 72);
    public static readonly Color Soft = Color.FromBytes(100, 108, 130);
    public static readonly Color Paper = Color.FromBytes(244, 246, 251);
    public static readonly Color Ok = Color.FromBytes(46, 204, 113);
    public static readonly Color Cancel = Color.FromBytes(160, 168, 190);
    public static readonly Color Link = Color.FromBytes(40, 110, 240);
    public static readonly Color LinkBack = Color.FromBytes(234, 241, 255);
}
