using Kiln;
using ZelvoFramework;

namespace ZelvoSDK;

/// <summary>The colours of the compliance panels: the framework's white cards and blue band, green and grey answers.</summary>
internal static class SdkLook
{
    public static readonly Color Card = FrameworkLook.Card;
    public static readonly Color CardEdge = FrameworkLook.CardEdge;
    public static readonly Color Header = FrameworkLook.Header;
    public static readonly Color Ink = FrameworkLook.Ink;
    public static readonly Color Soft = Color.FromBytes(100, 108, 130);
    public static readonly Color Paper = Color.FromBytes(244, 246, 251);
    public static readonly Color Ok = FrameworkLook.Ok;
    public static readonly Color Cancel = FrameworkLook.Cancel;
    public static readonly Color Link = Color.FromBytes(40, 110, 240);
    public static readonly Color LinkBack = Color.FromBytes(234, 241, 255);
}
