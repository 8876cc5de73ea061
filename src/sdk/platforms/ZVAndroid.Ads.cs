/*
 * Carries advertising, vibration and album requests from the SDK to the native library through
 * AndroidUtil.Instance. Each override runs its base method first, then makes the native call. For
 * advertisements, an exception from that call is logged and kept from the game. An interstitial's
 * outcome is known as soon as the call returns, while a rewarded video's arrives later as a
 * message to the receiver object.
 */
using System.Text;
using System.Text.Json;
using Kiln;

namespace ZelvoSDK;

/// <summary>The Android platform's advertising, vibration and album: each a guarded call into the native library.</summary>
public partial class ZVAndroid
{
    public const int ShortVibrateMs = 50;
    public const int LongVibrateMs = 80;

    public override void ShowBanner(Rect rect)
    {
        base.ShowBanner(rect);
        CallAndroid(AndroidUtil.ACTION_BANNER_SHOW);
    }

    public override void HideBanner()
    {
        base.HideBanner();
        CallAndroid(AndroidUtil.ACTION_BANNER_HIDE);
    }

    /// <summary>
    /// A failed banner call leaves only a log line. The simulated library, for example, throws
    /// NativeCallException for an action code it does not know.
    /// </summary>
    static void CallAndroid(int code)
    {
        try { AndroidUtil.Instance.CallAndroid(code); }
        catch (Exception e) { SdkLog.Info("AndroidUtil.CallAndroid.error = " + e.Message); }
    }

    public override void ShowInters(Action<bool>? callback, string scene)
    {
        base.ShowInters(callback, scene);
        Interstitial(AndroidUtil.Instance.ShowResultAd);
    }

    public override void ShowIntersByFinish(int level, Action<bool>? callback, string scene)
    {
        base.ShowIntersByFinish(level, callback, scene);
        Interstitial(AndroidUtil.Instance.ShowResultAd);
    }

    public override void ShowIntersByPause(int level, Action<bool>? callback, string scene)
    {
        base.ShowIntersByPause(level, callback, scene);
        Interstitial(AndroidUtil.Instance.ShowPauseAd);
    }

    // The native side paces interstitials itself; the completion says at once whether one was shown.
    void Interstitial(Func<bool> show)
    {
        // A throw counts as "not shown", so CompleteInters runs on both paths. It stays outside
        // the try so that an exception raised while completing is not mistaken for a failed show.
        bool shown;
        try { shown = show(); }
        catch (Exception e)
        {
            SdkLog.Info("ShowIntersByFinish.error" + e.Message);
            shown = false;
        }
        CompleteInters(shown);
    }

    public override void ShowReward(string scene, Action? success, Action? failure)
    {
        base.ShowReward(scene, success, failure);
        // A normal return settles nothing here: the outcome comes as an ACTION_AD_REWARD message,
        // with flag 1 for watched to the end in the simulated library. Only a throw is completed
        // on the spot, as a failure.
        try { AndroidUtil.Instance.CallPay(); }
        catch (Exception e)
        {
            SdkLog.Info("AndroidUtil.ShowReward.error = " + e.Message);
            CompleteReward(false, "AndroidUtil.ShowReward");
        }
    }

    public override void ShowCustomAd(int sizeX, int sizeY, int posX, int posY)
    {
        base.ShowCustomAd(sizeX, sizeY, posX, posY);
        try
        {
            // Without a current world the screen counts as 0 × 0, which puts the default position
            // at x 100, y -100.
            var device = World.CurrentOrNull?.Device;
            AndroidUtil.Instance.ShowSpotsAd(CustomAdJson(device?.ScreenWidth ?? 0, device?.ScreenHeight ?? 0, sizeX, sizeY, posX, posY));
        }
        catch (Exception e) { SdkLog.Info("ShowCustomAd error = " + e.Message); }
    }

    public override void HideCustomAd()
    {
        base.HideCustomAd();
        try { AndroidUtil.Instance.CloseSpotsAd(); }
        catch (Exception e) { SdkLog.Info("HideCustomAd.error = " + e.Message); }
    }

    /// <summary>The custom advertisement's request: keys in this order, rectangles with float numbers.</summary>
    public static string CustomAdJson(int screenWidth, int screenHeight, int sizeX, int sizeY, int posX, int posY)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("adtype", 0);
            w.WriteString("pageType", "OTHER");
            WriteRect(w, "winSize", screenWidth, screenHeight, 0, 0);
            // Zero means "use the default", judged for each number separately: a size of 0 × 300
            // becomes 600 × 300.
            WriteRect(w, "nowSize", sizeX != 0 ? sizeX : 600, sizeY != 0 ? sizeY : 800, 0, 0);
            // On a 1080 × 1920 screen the default position is x = 100 - 540 = -440 and y = 960 -
            // 100 = 860. A caller cannot ask for coordinate 0, since it selects the default.
            WriteRect(w, "nowPos", 0, 0, posX != 0 ? posX : 100 - screenWidth / 2, posY != 0 ? posY : screenHeight / 2 - 100);
            w.WriteEndObject();
        }
        // Read only after the writer's disposal has flushed it; the length matters because
        // GetBuffer also returns the unused tail.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    static void WriteRect(Utf8JsonWriter w, string name, float width, float height, float x, float y)
    {
        w.WriteStartObject(name);
        foreach (var (key, value) in new[] { ("width", width), ("height", height), ("x", x), ("y", y), ("z", 0f) })
        {
            w.WritePropertyName(key);
            // WriteNumber would print a whole float as 600, so the text is built by hand: 600
            // becomes 600.0, while text with a point or exponent stays as it is.
            var text = value.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
            w.WriteRawValue(text.Contains('.') || text.Contains('E') ? text : text + ".0");
        }
        w.WriteEndObject();
    }

    /// <summary>Vibrates only when the player has vibration on.</summary>
    public override void VibrateShort()
    {
        base.VibrateShort();
        if (_isOpenVibrate) AndroidUtil.Instance.Vibrate(ShortVibrateMs);
    }

    public override void VibrateLong()
    {
        base.VibrateLong();
        if (_isOpenVibrate) AndroidUtil.Instance.Vibrate(LongVibrateMs);
    }

    public override void SaveImageToAlbum(Picture image, Action? success, Action<string>? failure)
    {
        base.SaveImageToAlbum(image, success, failure);
        AndroidSaveToAlbum.GetInstance().SaveImageToAlbum(image, success, failure);
    }
}
