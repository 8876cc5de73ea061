namespace Kiln;

/// <summary>What may go into a request header. Anything else could split the request on the wire.</summary>
internal static class WebHeaderRules
{
    /// <summary>Set by the HTTP stack from the body; a caller's value could only contradict it.</summary>
    static readonly HashSet<string> StackOwned = new(StringComparer.OrdinalIgnoreCase) { "Content-Length", "Transfer-Encoding" };

    /// <summary>Null when the header may be sent, else why not.</summary>
    public static string? Check(string? name, string? value)
    {
        if (string.IsNullOrEmpty(name)) return "a request header needs a name";
        foreach (var c in name)
            if (!IsTokenChar(c)) return $"request header name '{Printable(name)}' has a character that is not allowed";
        if (value is null) return $"request header '{name}' has no value";
        foreach (var c in value)
            if ((c < 0x20 && c != '\t') || c == 0x7F)
                return $"request header '{name}' has a control character in its value";
        return null;
    }

    public static bool IsStackOwned(string name) => StackOwned.Contains(name);

    // RFC 9110 token characters.
    static bool IsTokenChar(char c) =>
        c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9'
        || "!#$%&'*+-.^_`|~".Contains(c);

    static string Printable(string s)
    {
        var chars = s.Select(c => c < 0x20 || c == 0x7F ? '?' : c).ToArray();
        return new string(chars);
    }
}
