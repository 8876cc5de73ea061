/*
 * Collects name and value pairs in the order they were added and encodes them only when Data is
 * read; HttpManager's form posts take that as the body.
 */
using System.Text;

namespace ZelvoFramework;

/// <summary>Fields of a URL-encoded form POST.</summary>
public sealed class WebForm
{
    public const string ContentType = "application/x-www-form-urlencoded";

    readonly List<KeyValuePair<string, string>> fields = [];

    public IReadOnlyList<KeyValuePair<string, string>> Fields => fields;

    public void AddField(string name, string value) => fields.Add(new(name ?? "", value ?? ""));

    public void AddField(string name, int value) => AddField(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The body: name=value pairs joined by "&amp;", each part percent-encoded as UTF-8.</summary>
    public byte[] Data
    {
        get
        {
            var sb = new StringBuilder();
            foreach (var (name, value) in fields)
            {
                // Even an empty field appends "=", so a non-empty builder means a field came
                // before.
                if (sb.Length > 0) sb.Append('&');
                // Escaping keeps separators inside a value apart from real ones: "1&2" becomes
                // 1%262.
                sb.Append(Uri.EscapeDataString(name)).Append('=').Append(Uri.EscapeDataString(value));
            }
            return Encoding.UTF8.GetBytes(sb.ToString());
        }
    }
}
