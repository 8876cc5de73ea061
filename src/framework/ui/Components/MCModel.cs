namespace ZelvoFramework;

/// <summary>One file described by its path, size in bytes and MD5 digest.</summary>
[Serializable]
public sealed class MCModel
{
    public string path = "";
    public long size;
    public string md5 = "";
}
