/*
 * Writes a picture as a PNG into the album folder, then asks Android's media scanner to index the
 * new file. SaveImageToAlbum runs the steps in order: keep the callbacks, check the permission,
 * write, scan, report. The instance from GetInstance holds one pair of callbacks, so a new save
 * replaces the pair of the one before.
 */
using System.Globalization;
using Kiln;

namespace ZelvoSDK;

/// <summary>Saves a picture into the phone's camera album, behind the storage permission, and has it indexed.</summary>
public sealed class AndroidSaveToAlbum
{
    public const string WriteStoragePermission = "android.permission.WRITE_EXTERNAL_STORAGE";
    public const string PermissionClass = "android.Permission";
    public const string MediaScannerClass = "android.media.MediaScannerConnection";
    /// <summary>Where the album lives on the phone.</summary>
    public static string AlbumFolder = "/sdcard/DCIM/Camera";

    static readonly WorldBound<AndroidSaveToAlbum> instance = new();
    public static AndroidSaveToAlbum GetInstance() => instance.Get(static () => new AndroidSaveToAlbum());

    Action? _saveSuc;
    Action<string>? _saveFailed;

    AndroidSaveToAlbum() { }

    /// <summary>Whether the storage permission is granted; false when the native side cannot tell.</summary>
    public bool HasSaveImageToAlbumPermission()
    {
        // A bridge call that throws counts as "not granted", which sends SaveImageToAlbum to the
        // permission request instead of the write.
        try { return NativeBridge.CallStatic<bool>(PermissionClass, "hasUserAuthorizedPermission", WriteStoragePermission); }
        catch (Exception e)
        {
            SdkLog.Info("AndroidSaveToAlbum.HasPermission.error = " + e.Message);
            return false;
        }
    }

    public void SaveImageToAlbum(Picture image, Action? success, Action<string>? failure)
    {
        _saveSuc = success;
        _saveFailed = failure;
        if (!HasSaveImageToAlbumPermission())
        {
            // The answer to the request is not awaited: this call ends without writing, and a
            // later call checks the permission again.
            try { NativeBridge.CallStatic(PermissionClass, "requestUserPermission", WriteStoragePermission); }
            catch (Exception e) { SdkLog.Info("AndroidSaveToAlbum.RequestPermission.error = " + e.Message); }
            SdkLog.Info("SaveImages.fail not ExternalStorageWrite Permission");
            return;
        }
        string path;
        try
        {
            Directory.CreateDirectory(AlbumFolder);
            // The invariant culture keeps digits and calendar independent of the phone's language.
            // The name is exact to the second: a save at 09:05:07 ends in "-09-05-07.png", and
            // another within that second gets the same path.
            path = AlbumFolder + "/image_" + SdkClock.LocalNow.ToString("yyyy-MM-dd-HH-mm-ss", CultureInfo.InvariantCulture) + ".png";
            GuardedFile.WriteAllBytes(path, image.EncodePng());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A full or read-only album is a failure the caller hears about, not a crash.
            SdkLog.Info("SaveImages.fail " + e.Message);
            Take(ref _saveFailed)?.Invoke(e.Message);
            return;
        }
        // The picture is already on disk here, so a failed scan is only logged and the save still
        // counts as a success.
        try { NativeBridge.CallStatic(MediaScannerClass, "scanFile", "currentActivity", new[] { path }, null, null); }
        catch (Exception e) { SdkLog.Info("AndroidSaveToAlbum.scanFile.error = " + e.Message); }
        _saveFailed = null;
        Take(ref _saveSuc)?.Invoke();
    }

    /// <summary>
    /// Empties the field before the caller invokes the value, so a callback that starts another
    /// save keeps the callbacks it has just set.
    /// </summary>
    static T? Take<T>(ref T? field) where T : class
    {
        var value = field;
        field = null;
        return value;
    }

    internal static void Forget() => instance.Forget();
}
