using System.Numerics;
using Kiln;
using ZelvoSDK;

namespace Crowdrun.Content;

/// <summary>The age-rating badge of the menu, under the settings button; a press explains the rating.</summary>
public static class AgeBadge
{
    public static AgeWidget Build(Transform parent)
    {
        var image = UiFactory.Box("AgeBadge", parent, new Vector2(1, 1), new Vector2(-36, -160), new Vector2(120, 120), Color.White);
        image.RectTransform.Pivot = new Vector2(1, 1);
        image.RaycastTarget = true;
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        // The widget's fields are set before it wakes, as a scene would have them.
        image.SceneObject.SetActive(false);
        var widget = image.SceneObject.AddComponent<AgeWidget>();
        widget._ageImage = image;
        widget._ageBtn = button;
        image.SceneObject.SetActive(true);
        return widget;
    }
}
