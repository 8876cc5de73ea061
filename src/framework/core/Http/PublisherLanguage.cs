using Kiln;

namespace ZelvoFramework;

/// <summary>
/// The standard Accept-Language header on requests to the publisher's API server (<see cref="FrameworkConfig.BaseUrl"/>)
/// and data server (<see cref="FrameworkConfig.DataUrl"/>): "zh-CN" when the run shows Simplified Chinese, "en"
/// otherwise, so the servers answer their texts in the language on screen.
/// </summary>
public static class PublisherLanguage
{
    public const string HeaderName = "Accept-Language";

    /// <summary>The tag for a device language, by the rule that picks the display language.</summary>
    public static string TagFor(SystemLanguage device) =>
        LanguageManager.Choose(device) == SystemLanguage.ChineseSimplified ? "zh-CN" : "en";

    /// <summary>The tag of the language the calling thread's world shows (English without a world).</summary>
    public static string Tag => LanguageManager.CurrentOrNull is { } shown
        ? TagFor(shown.CurLanguage)
        : TagFor(World.CurrentOrNull?.Device.Language ?? SystemLanguage.English);

    /// <summary>True for an address on the publisher's API or data server.</summary>
    public static bool IsPublisherAddress(string url) =>
        Under(url, FrameworkConfig.BaseUrl) || Under(url, FrameworkConfig.DataUrl);

    static bool Under(string url, string? server) =>
        !string.IsNullOrEmpty(server) && url.StartsWith(server, StringComparison.OrdinalIgnoreCase);

    /// <summary>Adds the header to a request for a publisher address unless the caller set one.</summary>
    internal static void AddTo(WebRequest request, IReadOnlyDictionary<string, string>? callerHeaders)
    {
        if (!IsPublisherAddress(request.Url)) return;
        if (callerHeaders is not null && callerHeaders.Keys.Any(k => k.Equals(HeaderName, StringComparison.OrdinalIgnoreCase))) return;
        request.SetRequestHeader(HeaderName, Tag);
    }
}
