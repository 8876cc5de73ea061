using System.Numerics;
using Kiln;
using ZelvoFramework;

namespace ZelvoSDK;

/// <summary>The terms of service: three pictures from the data server, stacked in a scroll view in page order.</summary>
public class TermsDetailPanel : SdkDialog
{
    public const int Pages = 3;

    readonly float[] _heights = new float[Pages];

    public override void Init(object? param)
    {
        base.Init(param);
        Wire("OKBtn", OnOkBtnClick);
        _scroll = GetCompoentWithPath<ScrollRect>(ScrollViewPath);
        SetData();
    }

    public static string Address(int page) =>
        FrameworkConfig.DataUrl + "comm/company/" + SDKConfig.CompanyName + "/app/src/main/assets/agreement_" + page + ".jpg";

    public void SetData()
    {
        Array.Clear(_heights);
        for (var i = 0; i < Pages; i++)
        {
            var index = i;
            GI.Http.GetImageLoder().GetTexture(Address(i + 1), picture => OnPicture(index, picture), false, false);
        }
    }

    // Pictures arrive in any order; each adds its own height and the pages are laid out top to bottom again.
    void OnPicture(int index, Picture picture)
    {
        var content = _scroll?.Content;
        if (IsDestroyed || content is null || content.IsDestroyed || index >= content.ChildCount) return;
        var child = (RectTransform)content.GetChild(index);
        var image = child.SceneObject.GetComponent<Image>();
        if (image is null) return;
        image.Sprite = Sprite.Create(picture, "agreement_" + (index + 1));
        image.Color = Color.White;
        // The page keeps its own proportions inside the view's width.
        var width = content.Size.X > 0 ? Math.Min(picture.Width, content.Size.X) : picture.Width;
        var height = picture.Height * (width / picture.Width);
        _heights[index] = height;
        Utility.UiTools.SetSize(child, new Vector2(width, height));
        var top = 0f;
        for (var i = 0; i < Pages && i < content.ChildCount; i++)
        {
            var page = (RectTransform)content.GetChild(i);
            page.AnchoredPosition = new Vector2(0, -top);
            top += _heights[i];
        }
        Utility.UiTools.SetHeight(content, top);
    }

    public void OnOkBtnClick() => Close(true);
}
