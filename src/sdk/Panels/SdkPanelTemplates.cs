/*
 * Builds the compliance panels in code. SdkDialogs.Open calls EnsureRegistered before it creates a
 * dialog, which stores one builder per path and orientation. A builder starts with Card for the
 * frame, title band and panel component, adds text, links, fields or a scroll view, and ends with
 * Buttons. The panel classes find their controls by object name, so a name given here must match
 * the path its panel looks up. Captions are stored as language keys rather than as text.
 */
using System.Numerics;
using Kiln;
using ZelvoFramework;

namespace ZelvoSDK;

/// <summary>
/// The layouts of the compliance panels, in a portrait and a landscape form, registered as templates under their
/// dialog paths (unless the game registered its own there first), and the age badges of the SDK's picture set.
/// </summary>
public static class SdkPanelTemplates
{
    static readonly Vector2 Centre = new(0.5f);
    /// <summary>
    /// Used as the anchor and, where one is passed, as the pivot. Offsets from Top are negative
    /// going down, offsets from Bottom positive going up.
    /// </summary>
    static readonly Vector2 Top = new(0.5f, 1);
    static readonly Vector2 Bottom = new(0.5f, 0);

    /// <summary>
    /// Runs at each dialog opening, so it must stay harmless when repeated: Add skips the paths
    /// that are already taken.
    /// </summary>
    public static void EnsureRegistered(ResourceStore resources)
    {
        foreach (var landscape in new[] { false, true })
        {
            // The builders capture this copy, so each path keeps the orientation of its own pass
            // whenever its template is built.
            var l = landscape;
            Add(resources, l ? SdkPanelPaths.PrivacyLS : SdkPanelPaths.PrivacyP, p => Privacy(p, l));
            Add(resources, l ? SdkPanelPaths.PrivacyConfirmLS : SdkPanelPaths.PrivacyConfirmP, p => Confirm(p, l));
            Add(resources, l ? SdkPanelPaths.PrivacyDetailLS : SdkPanelPaths.PrivacyDetailP, p => TextDocument<PrivacyDetailPPanel>(p, l, "sdk_policy_title", "OKBtn"));
            Add(resources, l ? SdkPanelPaths.TermsDetailLS : SdkPanelPaths.TermsDetailP, p => Terms(p, l));
            Add(resources, l ? SdkPanelPaths.AgeLS : SdkPanelPaths.AgeP, p => TextDocument<AgePanel>(p, l, "sdk_age_title", "CloseBtn"));
            Add(resources, l ? SdkPanelPaths.RealNameLS : SdkPanelPaths.RealNameP, p => RealName(p, l));
        }
        // Takes no orientation, so it stands outside the loop.
        AgeBadges.EnsureRegistered(resources);
    }

    static void Add(ResourceStore resources, string path, Func<Transform?, SceneObject> build)
    {
        // Whoever registers first keeps the path. A game's own template must therefore be in place
        // before the first SDK dialog opens.
        if (!resources.Contains(path)) resources.RegisterTemplate(path, build);
    }

    // ---- the panels -----------------------------------------------------------------------------

    static SceneObject Privacy(Transform? parent, bool landscape)
    {
        var size = landscape ? new Vector2(1400, 860) : new Vector2(960, 1320);
        var card = Card<PrivacyPanel>("PrivacyPanel", parent, size, "sdk_privacy_title");
        // The text starts 190 below the card's top edge, which leaves 60 under the 130 tall title
        // band.
        Body(card, "sdk_privacy_body", 42, SdkLook.Ink, TextAnchor.UpperLeft, -190, landscape ? 300 : 640, 26);
        var linksY = landscape ? 280f : 380f;
        Link("PrivacyBtn", card, "sdk_privacy_link", new Vector2(-210, linksY));
        Link("TermsBtn", card, "sdk_terms_link", new Vector2(210, linksY));
        // The refusing answer comes first and the agreeing one second; Buttons relies on that
        // order when it stacks them in portrait.
        Buttons(card, landscape, ("CancelBtn", "sdk_disagree", SdkLook.Cancel), ("OKBtn", "sdk_agree", SdkLook.Ok));
        return card.SceneObject;
    }

    static SceneObject Confirm(Transform? parent, bool landscape)
    {
        var size = landscape ? new Vector2(1200, 700) : new Vector2(900, 900);
        // One panel class serves both orientations; only the size and the placing differ.
        var card = Card<PrivacyConfirmPPanel>("PrivacyConfirmPanel", parent, size, "sdk_confirm_title");
        Body(card, "sdk_confirm_body", 44, SdkLook.Ink, TextAnchor.MiddleCenter, -180, landscape ? 250 : 330, 26);
        Buttons(card, landscape, ("CancelBtn", "sdk_quit_game", SdkLook.Cancel), ("OKBtn", "sdk_agree_continue", SdkLook.Ok));
        return card.SceneObject;
    }

    /// <summary>
    /// Shared by the policy and age panels. The button's name is a parameter because the two panels
    /// use different ones, though both show the same caption key.
    /// </summary>
    static SceneObject TextDocument<T>(Transform? parent, bool landscape, string title, string button) where T : Dialog, new()
    {
        var size = landscape ? new Vector2(1500, 940) : new Vector2(980, 1560);
        var card = Card<T>(typeof(T).Name, parent, size, title);
        var view = Scroll(card, size, landscape);
        // Created empty for the panel to fill. SdkDialog.FindDocument reaches it as
        // ScrollView/Viewport/Content/ContentText, so renaming it leaves the panel without its
        // text.
        var text = UI.CreateText("ContentText", view.Content!, "", landscape ? 38 : 40, SdkLook.Ink, TextAnchor.UpperLeft);
        text.RectTransform.Stretch(new Vector4(36, 20, 36, 0));
        text.LineSpacing = 1.35f;
        text.RaycastTarget = false;
        Buttons(card, landscape, (button, "FM_OK", SdkLook.Ok));
        return card.SceneObject;
    }

    static SceneObject Terms(Transform? parent, bool landscape)
    {
        var size = landscape ? new Vector2(1500, 940) : new Vector2(980, 1560);
        var card = Card<TermsDetailPanel>("TermsDetailPanel", parent, size, "sdk_terms_title");
        var view = Scroll(card, size, landscape);
        // Pages are named from 1 (Page1, Page2 and so on). They start clear and with zero size, so
        // they take no room until something sizes them.
        for (var i = 0; i < TermsDetailPanel.Pages; i++)
        {
            var page = UI.CreateImage("Page" + (i + 1), view.Content!, Color.Clear);
            page.RectTransform.Place(Top, Vector2.Zero, Vector2.Zero, Top);
            page.RaycastTarget = false;
        }
        Buttons(card, landscape, ("OKBtn", "FM_OK", SdkLook.Ok));
        return card.SceneObject;
    }

    static SceneObject RealName(Transform? parent, bool landscape)
    {
        var size = landscape ? new Vector2(1300, 900) : new Vector2(940, 1180);
        var card = Card<RealNamePanel>("RealNamePanel", parent, size, "sdk_realname_title");
        Body(card, "sdk_realname_body", 38, SdkLook.Soft, TextAnchor.MiddleCenter, -170, landscape ? 150 : 220, 24);
        // Leaves 80 free on each side, up to 900 wide: the portrait card gives 940 - 160 = 780,
        // the landscape one 1300 - 160 = 1140, cut to 900.
        var fieldSize = new Vector2(Math.Min(size.X - 160, 900), 120);
        var first = landscape ? -360f : -440f;
        var name = Field("NameInput", card, "sdk_name_hint", fieldSize, new Vector2(0, first));
        name.CharacterLimit = 32;
        // 160 below the first field; as a field is 120 tall, 40 stays free between them.
        var id = Field("IDCardInput", card, "sdk_id_hint", fieldSize, new Vector2(0, first - 160));
        id.CharacterLimit = 18;
        id.ContentType = InputContentType.Alphanumeric;
        Buttons(card, landscape, ("ConfirmBtn", "sdk_submit", SdkLook.Ok));
        return card.SceneObject;
    }

    // ---- parts ----------------------------------------------------------------------------------

    /// <summary>A white card with a blue title band, growing in when shown.</summary>
    static RectTransform Card<T>(string name, Transform? parent, Vector2 size, string titleKey) where T : Dialog, new()
    {
        var card = FrameworkLook.CreateCard(name, parent!, size);
        var band = UI.CreateImage("TitleBg", card.RectTransform, SdkLook.Header, 48);
        // Scroll subtracts this 130 and the body offsets are chosen to clear it, so a taller band
        // means changing those too.
        band.RectTransform.Place(Top, Vector2.Zero, new Vector2(size.X, 130), Top);
        band.RaycastTarget = false;
        var title = Label("TitleText", band.RectTransform, titleKey, 54, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        title.RectTransform.Stretch();
        title.ShadowColor = new Color(0, 0, 0, 0.18f);
        card.AddComponent<DialogShowHideScaleAnim>();
        // A panel left open while the window changes shape stays whole.
        card.AddComponent<FitInCanvas>();
        // Sits on the card's root, from where its control paths start. The buttons and text are
        // added only after Card returns, so a panel must look for them in Init and not as soon as
        // it is added.
        card.AddComponent<T>();
        return card.RectTransform;
    }

    static Text Label(string name, RectTransform parent, string key, float fontSize, Color color, TextAnchor anchor, FontStyle style = FontStyle.Regular)
    {
        var text = UI.CreateText(name, parent, "", fontSize, color, anchor, style);
        text.RaycastTarget = false;
        text.AddComponent<LanguageText>()._key = key;
        return text;
    }

    /// <summary>The explaining text under the title band, shrunk to fit when a language runs long.</summary>
    static void Body(RectTransform card, string key, float fontSize, Color color, TextAnchor anchor, float top, float height, float minSize)
    {
        var body = Label("BodyText", card, key, fontSize, color, anchor);
        // The width leaves 70 on each side: a 960 wide card gives 820 for the text.
        body.RectTransform.Place(Top, new Vector2(0, top), new Vector2(card.SizeDelta.X - 140, height), Top);
        body.LineSpacing = 1.3f;
        // The size may drop from fontSize to minSize, so longer translations stay inside the fixed
        // height.
        body.BestFit = true;
        body.MinSize = minSize;
    }

    /// <summary>The scroll view between the title band and the button row.</summary>
    static ScrollRect Scroll(RectTransform card, Vector2 size, bool landscape)
    {
        // Clear of the button row: it stands 70 up from the bottom, 130 tall.
        var height = size.Y - 130 - (landscape ? 240 : 230);
        // Landscape 940 gives 940 - 130 - 240 = 570, so the view, placed 160 down, ends 210 above
        // the card's bottom. Portrait 1560 gives 1200 and ends 200 above it, level with the top of
        // the buttons.
        var view = UI.CreateScrollView(SdkDialog.ScrollViewPath, card, new Vector2(size.X - 80, height), SdkLook.Paper, 24);
        ((RectTransform)view.Transform).Place(Top, new Vector2(0, -160), new Vector2(size.X - 80, height), Top);
        view.Movement = ScrollMovement.Clamped;
        return view;
    }

    static void Link(string name, RectTransform card, string key, Vector2 position)
    {
        var button = UI.CreateButton(name, card, "", SdkLook.LinkBack, null, new Vector2(380, 90));
        ((RectTransform)button.Transform).Place(Bottom, position, new Vector2(380, 90));
        // Relies on the caption being the button's first child.
        var label = button.Transform.GetChild(0).SceneObject;
        label.AddComponent<LanguageText>()._key = key;
        if (label.GetComponent<Text>() is { } t)
        {
            t.Color = SdkLook.Link;
            t.FontSize = 40;
        }
    }

    /// <summary>
    /// Takes one or two entries: an empty list fails on the index, and a third entry would not be
    /// drawn.
    /// </summary>
    static void Buttons(RectTransform card, bool landscape, params (string name, string key, Color color)[] buttons)
    {
        var size = card.SizeDelta;
        if (buttons.Length == 1)
        {
            // The cap of 560 applies on cards at least 760 wide; a narrower card keeps 100 free on
            // each side.
            Button(card, buttons[0], new Vector2(0, 70), new Vector2(Math.Min(560, size.X - 200), 130));
            return;
        }
        if (landscape)
        {
            // Centred 260 either side of the middle and 440 wide, the two leave a gap of 80 and
            // span 960 in all.
            Button(card, buttons[0], new Vector2(-260, 70), new Vector2(440, 130));
            Button(card, buttons[1], new Vector2(260, 70), new Vector2(440, 130));
        }
        else
        {
            // Portrait: the answer that goes on stacked above the one that does not.
            Button(card, buttons[1], new Vector2(0, 210), new Vector2(660, 124));
            // The lower button reaches from 64 to 188 and the upper one starts at 210, so 22 stays
            // free between them.
            Button(card, buttons[0], new Vector2(0, 64), new Vector2(660, 124));
        }
    }

    static void Button(RectTransform card, (string name, string key, Color color) b, Vector2 position, Vector2 size)
    {
        // The name is what the panel wires its handler to, so no handler is passed here.
        var button = UI.CreateButton(b.name, card, "", b.color, null, size);
        ((RectTransform)button.Transform).Place(Bottom, position, size, Bottom);
        var caption = button.Transform.GetChild(0).SceneObject;
        caption.AddComponent<LanguageText>()._key = b.key;
        // One line whatever the language: a long answer shrinks rather than wrapping out of its button.
        if (caption.GetComponent<Text>() is { } text)
        {
            text.HorizontalOverflow = HorizontalWrapMode.Overflow;
            text.BestFit = true;
            text.MinSize = 24;
        }
    }

    static InputField Field(string name, RectTransform card, string hintKey, Vector2 size, Vector2 position)
    {
        var field = UI.CreateInputField(name, card, "", size);
        ((RectTransform)field.Transform).Place(Top, position, size, Top);
        // The hint belongs to the placeholder, not to the field's value, so an untouched field
        // still reads as empty.
        field.Placeholder!.AddComponent<LanguageText>()._key = hintKey;
        return field;
    }
}
