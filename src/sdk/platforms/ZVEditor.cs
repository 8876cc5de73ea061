using Kiln;

namespace ZelvoSDK;

/// <summary>The development platform: the base sign-in against the publisher's API server, local stand-ins for the rest.</summary>
public class ZVEditor : ZVSDKBase
{
    public override void GetOnLineDataSuc(Action? success, Action<string>? failure) => Call(success, "GetOnLineDataSuc");

    public override bool IsPrivacy()
    {
        if (StoragerManager.Instance.GetInt(StoragerManager.zv_isPrivacy, 0) == 1) return false;
        return ZVEditorConfig.IsPrivacy;
    }

    public override bool IsArchive() => ZVEditorConfig.IsArchive;

    public override string GetOpenId() => ZVEditorConfig.OpenId;

    public override void VibrateShort()
    {
        base.VibrateShort();
        SdkLog.Info("ZVEditor.VibrateShort");
    }

    public override void VibrateLong()
    {
        base.VibrateLong();
        SdkLog.Info("ZVEditor.VibrateLong");
    }

    public override void Share(string location, Action<bool>? callback)
    {
        base.Share(location, callback);
        Call(callback, true, "Share");
    }

    public override void Invite(Action<bool>? callback)
    {
        base.Invite(callback);
        Call(callback, true, "Invite");
    }

    public override void QueryInviteData(Action<List<InviteDataList>>? callback)
    {
        base.QueryInviteData(callback);
        var list = new List<InviteDataList>();
        for (var i = 0; i < 5; i++) list.Add(new InviteDataList { id = i, nickName = "test" + i, avatar = ZVEditorConfig.AvatarUrl });
        Call(callback, list, "QueryInviteData");
    }

    public override void GetUserInfo(Action<UserInfo>? success, Action<int, string>? failure)
    {
        base.GetUserInfo(success, failure);
        Call(success, new UserInfo { nickName = "Test NickName", avatarUrl = ZVEditorConfig.AvatarUrl }, "GetUserInfo");
    }

    public override void SaveImageToAlbum(Picture image, Action? success, Action<string>? failure)
    {
        base.SaveImageToAlbum(image, success, failure);
        var path = ZV.File.GetRootDirectory() + "/test_" + SdkClock.LocalNow.ToString("yyyy-MM-dd-HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture) + ".png";
        ZV.File.Save(path, image.EncodePng());
        Call(success, "SaveImageToAlbum");
    }
}
