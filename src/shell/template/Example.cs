/*
 * Buttons pass a haptic's name to TriggerTaptic, while Toggle flips the shared Taptic.tapticOn and
 * repaints its label and image.
 */
using Kiln;

namespace Ostrand;

/// <summary>The template's haptics demo: a button per haptic and a switch for all of them.</summary>
public class Example : Component
{
    public Text? text;
    public Image? tapticImage;
    public Color on = Color.FromBytes(46, 204, 113), off = Color.FromBytes(231, 76, 60);

    /// <summary>
    /// Names are matched exactly, in lower case; an unknown one does nothing.
    /// </summary>
    public void TriggerTaptic(string type)
    {
        switch (type)
        {
            case "warning": Taptic.Warning(); break;
            case "failure": Taptic.Failure(); break;
            case "success": Taptic.Success(); break;
            case "light": Taptic.Light(); break;
            case "medium": Taptic.Medium(); break;
            case "heavy": Taptic.Heavy(); break;
            case "default": Taptic.Default(); break;
            case "vibrate": Taptic.Vibrate(); break;
            case "selection": Taptic.Selection(); break;
        }
    }

    public void Toggle()
    {
        Taptic.tapticOn = !Taptic.tapticOn;
        // The label names what the next press will do, not the current state: haptics on shows
        // "TURN OFF".
        if (text is not null) text.Value = Taptic.tapticOn ? "TURN OFF" : "TURN ON";
        if (tapticImage is not null) tapticImage.Color = Taptic.tapticOn ? on : off;
        // Requested after the flip, so it runs under the new setting.
        Taptic.Selection();
    }
}
