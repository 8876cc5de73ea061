namespace ZelvoFramework;

/// <summary>Splits table text into lines, whatever line ends the file was saved with.</summary>
internal static class TableText
{
    public static string[] Lines(string? content)
    {
        if (string.IsNullOrEmpty(content)) return [];
        return content.Replace("\r\n", "\n", StringComparison.Ordinal).Replace('\r', '\n').Split('\n');
    }
}
