using Kiln;
using ZelvoFramework;

namespace ZelvoSDK;

/// <summary>Opens the SDK's dialogs by path through the framework's dialog manager.</summary>
internal static class SdkDialogs
{
    /// <summary>
    /// Opens the dialog; <paramref name="closed"/> gets its result when it closes. A dialog that cannot open (no
    /// template, or the same path open already) is logged and never calls back: the opener waits, play goes on.
    /// </summary>
    public static Dialog? Open(string path, Action<object?>? closed)
    {
        try
        {
            SdkPanelTemplates.EnsureRegistered(World.Current.Resources);
            var dialog = GI.DialogMgr.Create(path, closed is null ? null : r => closed(r));
            if (dialog is null) SdkLog.Info("SdkDialogs.Open.fail " + path + " is open already");
            return dialog;
        }
        catch (Exception e)
        {
            Kiln.Log.Error($"ZVSDK.SdkDialogs.Open.error {path}: {e.GetType().Name}: {e.Message}");
            return null;
        }
    }

    public static bool IsOk(object? result) => result is UIResult.OK;
}
