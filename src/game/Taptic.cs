using Kiln;

/// <summary>Haptic ticks. On the desktop the device's haptic call is a log line.</summary>
public static class Taptic
{
    public static bool tapticOn = true;

    public static void Light()
    {
        if (!tapticOn) return;
        World.CurrentOrNull?.Device.Haptic("LightImpact");
    }
}
