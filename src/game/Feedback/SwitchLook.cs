using Kiln;

/// <summary>
/// How a settings switch shows its state: the on or off picture when the scene gives pictures, and always
/// the on or off colour and caption, so a switch drawn without pictures still reads at a glance.
/// </summary>
public class SwitchLook
{
    public Image? image;
    public Text? caption;
    public Sprite? onSprite, offSprite;
    public Color onColor = Color.FromBytes(46, 204, 113);
    public Color offColor = Color.FromBytes(120, 124, 140);
    public string onText = GameTexts.SwitchOn, offText = GameTexts.SwitchOff;

    public void Show(bool on)
    {
        if (image.Exists())
        {
            var sprite = on ? onSprite : offSprite;
            if (sprite is not null) image!.Sprite = sprite;
            image!.Color = on ? onColor : offColor;
            // The pressable rim under the face follows its colour.
            var c = image.Color;
            image.ShadowColor = new Color(c.R * 0.62f, c.G * 0.62f, c.B * 0.62f, c.A);
        }
        if (caption.Exists()) caption!.Value = on ? onText : offText;
    }
}
