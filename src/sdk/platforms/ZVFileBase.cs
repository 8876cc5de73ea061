/*
 * Forwards file operations to GuardedFile, System.IO or the framework's HTTP client and keeps no
 * state. The methods are virtual, so a platform can replace one operation and inherit the rest.
 */
using Kiln;
using ZelvoFramework;

namespace ZelvoSDK;

/// <summary>The SDK's file access. File-system errors reach the caller unchanged; FIFOs, devices and folders are refused at once.</summary>
public class ZVFileBase
{
    public virtual void Save(string path, string text) => GuardedFile.WriteAllText(path, text);
    public virtual void Save(string path, byte[] bytes) => GuardedFile.WriteAllBytes(path, bytes);
    public virtual string Read(string path) => GuardedFile.ReadAllText(path);
    public virtual byte[] ReadAllBytes(string path) => GuardedFile.ReadAllBytes(path);

    public virtual void ReadAsync(string path, Action<string>? success, Action<string>? failure) =>
        GI.Http.Get("file://" + path, success, failure);

    public virtual void ReadAsync(string path, Action<byte[]>? success, Action<string>? failure) =>
        GI.Http.Get("file://" + path, success, failure);

    public virtual bool ExistsFile(string path) => File.Exists(path);
    public virtual void DeleteFile(string path) => File.Delete(path);
    public virtual string GetRootDirectory() => AppPaths.PersistentDataPath;
    public virtual bool ExistsDirectory(string path) => Directory.Exists(path);
    /// <summary>
    /// Passing true removes the folder with its contents; a missing folder throws, whereas
    /// File.Delete ignores a missing file.
    /// </summary>
    public virtual void DeleteDirectory(string path) => Directory.Delete(path, true);
    public virtual void CreateDirectory(string path) => Directory.CreateDirectory(path);
}
