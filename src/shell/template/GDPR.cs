/*
 * Start either removes the panel, when consent is already stored, or enables its canvas and fills
 * in the texts; ClosePanel stores the consent and removes it.
 */
using Kiln;

namespace Ostrand;

/// <summary>The template's consent panel: shown until its OK button stores "GDPR" = 1.</summary>
public class GDPR : Component
{
    public const string Key = "GDPR";

    public string gameName = "";
    public Text? titleText;
    public Text? consentText;

    protected override void Start()
    {
        // Any stored value other than 1 counts as not yet agreed, so the panel is shown again.
        if (Prefs.GetInt(Key) == 1)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        // The canvas is enabled only on this path, so one saved as disabled stays unseen by
        // players who have agreed.
        if (GetComponent<Canvas>() is { } canvas) canvas.Enabled = true;
        if (titleText is not null) titleText.Value = Title(gameName);
        if (consentText is not null) consentText.Value = Consent(gameName);
    }

    public void ClosePanel()
    {
        // Written before the object goes, so the next Start finds it.
        Prefs.SetInt(Key, 1);
        SceneObject.Destroy(SceneObject);
    }

    public static string Title(string gameName) => gameName + " GDPR";

    public static string Consent(string gameName) =>
        "I hereby consent to " + gameName
        + "'s processing of my personal data to personalize and improve the game and serving targeted advertisements in the game through advertising networks and their partners based on my personal preferences."
        + "\n\nBy clicking the OK button, I confirm that I have read and agreed with "
        + gameName + "'s Privacy Policy and I confirm that my age is greater than 13.";
}
