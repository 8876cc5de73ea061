/*
 * Collects a name and an identity number, checks their form, posts them and closes with OK when
 * the server accepts them. OnConfirmBtnClick validates and calls AuthenticationRequest, whose
 * answer arrives in OnReply or OnTransportFailure. The _sending flag ties these together: it is
 * set before the post and cleared first in either callback, so a failed check can be tried again.
 */
using Kiln;
using ZelvoFramework;

namespace ZelvoSDK;

/// <summary>
/// The real-name verification: name and identity number, checked by the publisher's API server. It has no cancel
/// button and closes only on success. Neither the name nor the number is ever written to the log.
/// </summary>
public class RealNamePanel : SdkDialog
{
    public const string CheckPath = "app/antiAddiction/authenticationCheck";
    public const float ToastSeconds = 1.6f;
    public const float LoadingSeconds = 5f;

    InputField? _name;
    InputField? _id;
    bool _sending;

    public override void Init(object? param)
    {
        base.Init(param);
        _name = GetCompoentWithPath<InputField>("NameInput");
        _id = GetCompoentWithPath<InputField>("IDCardInput");
        Wire("ConfirmBtn", OnConfirmBtnClick);
    }

    public void OnConfirmBtnClick()
    {
        var name = _name?.Text ?? "";
        var id = _id?.Text ?? "";
        if (string.IsNullOrEmpty(name))
        {
            SdkLog.Info("RealNamePanel.OnConfirmBtnClick.name is null");
            GI.Alert.ShowLan("sdk_name_cant_null", ToastSeconds);
            return;
        }
        // Only the length is tested here: 15 or 18 characters go on to the server, while 17 or an
        // empty field shows the message and sends nothing.
        if (string.IsNullOrEmpty(id) || (id.Length != 15 && id.Length != 18))
        {
            SdkLog.Info("RealNamePanel.OnConfirmBtnClick.id is invalid");
            GI.Alert.ShowLan("sdk_idcard_cant_null", ToastSeconds);
            return;
        }
        AuthenticationRequest(name, id);
    }

    public void AuthenticationRequest(string name, string id)
    {
        // A second press while the check is on its way would send the same check twice.
        if (_sending) return;
        _sending = true;
        GI.Alert.ShowLoading(LoadingSeconds);
        var body = new Dictionary<string, string> { ["idNum"] = id, ["realName"] = name, ["uuid"] = ZV.SDK?.GetUUID() ?? "" };
        var header = ZV.SDK?.GetHttpHeader();
        GI.Http.Post1(CheckPath, body, OnReply, OnTransportFailure, header, 1, 0);
    }

    void OnReply(string reply)
    {
        // Cleared before the parsing, because the early return on a bad reply would otherwise
        // leave the panel ignoring later presses.
        _sending = false;
        GI.Alert.HideLoading();
        AuthenticationCheckRespon? parsed;
        // A reply that cannot be parsed ends in a general error message, and the panel stays open
        // for another try.
        try { parsed = SdkJson.Parse<AuthenticationCheckRespon>(reply); }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException)
        {
            SdkLog.Info("RealNamePanel.AuthenticationRequest.error " + e.Message);
            GI.Alert.ShowLan("sdk_unknown_error", ToastSeconds);
            return;
        }
        // Success needs both code 200 and a data object; a null result, another code or missing
        // data falls through to the error message.
        if (parsed is { code: 200, data: not null })
        {
            AuthenticationSuc();
            return;
        }
        SdkLog.Info("RealNamePanel.AuthenticationRequest.error " + reply);
        GI.Alert.Show(parsed?.msg ?? "", ToastSeconds);
    }

    void OnTransportFailure(string error)
    {
        _sending = false;
        SdkLog.Info("RealNamePanel.AuthenticationRequest.error " + error);
        GI.Alert.ShowLan("sdk_unknown_error", ToastSeconds);
    }

    public void AuthenticationSuc()
    {
        // Stored before CloseWith, so the flag is already set when the dialog closes.
        StoragerManager.Instance.SetInt(StoragerManager.zv_isVerified, 1);
        GI.Alert.ShowLan("sdk_auth_suc", ToastSeconds);
        CloseWith(UIResult.OK);
    }
}
