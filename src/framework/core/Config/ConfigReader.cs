using System.Globalization;
using System.Reflection;
using System.Text;
using Kiln;

namespace ZelvoFramework;

/// <summary>
/// Design tables stored as comma-separated text among the resources, plain or scrambled with a one-byte key.
/// Layout: line 1 the column titles, lines 2 and 3 free rows, one record per line from line 4 on.
/// </summary>
public sealed class ConfigReader
{
    static readonly WorldBound<ConfigReader> instance = new();
    public static ConfigReader Instance => instance.Get(static () => new ConfigReader());

    ConfigReader() => Utility.Debug.LogFM("ConfigReader init");

    /// <summary>The decoded text of a text resource; key -1 means the configured key.</summary>
    public string LoadConfig(string path, bool bom = false, int key = -1)
    {
        var asset = World.Current.Resources.Load<TextAsset>(path);
        if (asset is null)
        {
            Log.Error("ConfigReader.LoadConfig.error not found " + path);
            return "";
        }
        // Decoding works in place: the cached resource keeps its bytes.
        return DecryptConfig((byte[])asset.Bytes.Clone(), bom, key);
    }

    /// <summary>
    /// Undoes the byte scrambling (exclusive-or with the key's low 8 bits; key 0 leaves plain files as they are),
    /// drops a UTF-8 byte-order mark unless <paramref name="bom"/> is set, and decodes UTF-8. The scrambling is undone
    /// in place: afterwards <paramref name="content"/> holds the plain bytes.
    /// </summary>
    public string DecryptConfig(byte[]? content, bool bom = false, int key = -1)
    {
        if (content is null || content.Length == 0) return "";
        var k = (byte)((key == -1 ? FrameworkConfig.ConfigKey : key) & 0xFF);
        var bytes = content;
        if (k != 0)
            for (var i = 0; i < bytes.Length; i++) bytes[i] ^= k;
        var start = !bom && bytes.Length > 2 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }

    public string DecryptConfig(string? str, bool bom = false, int key = -1) =>
        DecryptConfig(Encoding.UTF8.GetBytes(str ?? ""), bom, key);

    /// <summary>A text resource as UTF-8 text without a leading byte-order mark; empty text when it is missing.</summary>
    public string ReadJsonByResources(string path)
    {
        var asset = World.Current.Resources.Load<TextAsset>(path);
        string text;
        if (asset is null)
        {
            Log.Error("not found json file");
            text = "";
        }
        else text = asset.Text;
        if (text.Length == 0) Log.Warning("file not exit or empty");
        return text.StartsWith('\uFEFF') ? text[1..] : text;
    }

    /// <summary>One dictionary per record line (column title → cell); lines with an empty first cell are skipped.</summary>
    public List<Dictionary<string, string>> ParseToList(string? content)
    {
        var result = new List<Dictionary<string, string>>();
        var lines = TableText.Lines(content);
        if (lines.Length == 0) return result;
        var titles = lines[0].Split(',');
        for (var l = 3; l < lines.Length; l++)
        {
            if (lines[l].Length == 0) continue;
            var cells = lines[l].Split(',');
            if (cells[0].Length == 0) continue;
            var row = new Dictionary<string, string>();
            for (var i = 0; i < cells.Length && i < titles.Length; i++) row[titles[i]] = cells[i];
            // One line per row, however many cells it has too many.
            if (cells.Length > titles.Length) Log.Warning("The table format error");
            result.Add(row);
        }
        return result;
    }

    /// <summary>One T per record line, public properties filled by column title; lines with the wrong cell count are skipped.</summary>
    public List<T> ParseConfig<T>(string? configData) where T : new()
    {
        var result = new List<T>();
        var lines = TableText.Lines(configData);
        if (lines.Length <= 3) return result;
        var titles = lines[0].Split(',');
        var properties = new PropertyInfo?[titles.Length];
        for (var i = 0; i < titles.Length; i++)
        {
            properties[i] = WritableProperty(typeof(T), titles[i].Trim());
        }
        for (var l = 3; l < lines.Length; l++)
        {
            // Free rows 2 and 3 count by position even when empty, so an empty one never takes a record's place.
            if (lines[l].Length == 0) continue;
            var cells = lines[l].Split(',');
            if (cells.Length != titles.Length) continue;
            object record = new T();
            for (var i = 0; i < cells.Length; i++)
            {
                var p = properties[i];
                if (p is null) continue;
                var value = ParseValue(p.PropertyType, cells[i].Trim());
                if (value is not null) p.SetValue(record, value);
            }
            result.Add((T)record);
        }
        return result;
    }

    /// <summary>The public settable property of that name; null (with a log line) when a <c>new</c> one hides another.</summary>
    static PropertyInfo? WritableProperty(Type type, string name)
    {
        PropertyInfo? p;
        try { p = type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance); }
        catch (AmbiguousMatchException)
        {
            Log.Error($"ConfigReader.ParseConfig.error {type.Name}: more than one property is named '{name}'; the column is skipped");
            return null;
        }
        return p is { CanWrite: true } && p.GetIndexParameters().Length == 0 ? p : null;
    }

    /// <summary>int, float (invariant culture; 0 when not a number), bool ("true"/"false" in any case; else false), string; null for other types.</summary>
    public object? ParseValue(Type type, string? value)
    {
        value ??= "";
        if (type == typeof(int)) return int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : 0;
        if (type == typeof(string)) return value;
        if (type == typeof(float)) return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : 0f;
        if (type == typeof(bool)) return bool.TryParse(value, out var b) && b;
        return null;
    }

    /// <summary>
    /// One T per non-empty record line, its <see cref="CsvFieldAttribute"/> fields filled from their columns.
    /// A bad header or a cell that does not convert fails the whole table: the error is logged and the list is empty.
    /// </summary>
    public List<T> ParseByAttribute<T>(string? content) where T : new()
    {
        try { return ParseByAttributeOrThrow<T>(content); }
        catch (Exception e)
        {
            var reason = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
            Log.Error($"ConfigReader.ParseByAttribute.error {typeof(T).Name}: {reason.GetType().Name}: {reason.Message}");
            return [];
        }
    }

    static List<T> ParseByAttributeOrThrow<T>(string? content) where T : new()
    {
        var result = new List<T>();
        var lines = TableText.Lines(content);
        if (lines.Length == 0) return result;

        var columns = new Dictionary<string, int>(StringComparer.Ordinal);
        var titles = lines[0].Split(',');
        for (var i = 0; i < titles.Length; i++)
        {
            if (titles[i].Length == 0) throw new FormatException($"column {i + 1} has no title");
            if (!columns.TryAdd(titles[i], i)) throw new FormatException($"the title '{titles[i]}' occurs twice");
        }

        var bindings = new List<(FieldInfo field, CsvFieldAttribute attr, int column, MethodInfo? proc)>();
        foreach (var field in typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var attr = field.GetCustomAttribute<CsvFieldAttribute>();
            if (attr is null) continue;
            if (!columns.TryGetValue(attr.title, out var column)) throw new FormatException($"the header has no column '{attr.title}'");
            MethodInfo? proc = null;
            if (!string.IsNullOrEmpty(attr.customProc))
            {
                proc = typeof(T).GetMethod(attr.customProc, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static, [typeof(string)])
                    ?? throw new MissingMethodException(typeof(T).Name, attr.customProc);
            }
            bindings.Add((field, attr, column, proc));
        }

        for (var l = 3; l < lines.Length; l++)
        {
            if (lines[l].Length == 0) continue;
            var cells = lines[l].Split(',');
            object record = new T();
            foreach (var (field, attr, column, proc) in bindings)
            {
                if (column >= cells.Length) throw new FormatException($"line {l + 1} has no cell for '{attr.title}'");
                var cell = cells[column];
                object? value = proc is not null ? proc.Invoke(proc.IsStatic ? null : record, [cell]) : Convert(field.FieldType, cell);
                field.SetValue(record, value);
            }
            result.Add((T)record);
        }
        return result;
    }

    static object? Convert(Type type, string cell)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            if (cell.Trim().Length == 0) return null;
            type = underlying;
        }
        if (type.IsEnum)
        {
            return int.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
                ? Enum.ToObject(type, n)
                : Enum.Parse(type, cell.Trim());
        }
        return System.Convert.ChangeType(cell, type, CultureInfo.InvariantCulture);
    }

    internal static void ResetForTests() => instance.Forget();
}
