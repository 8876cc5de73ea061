/*
 * Turns the JSON text of a level into a LevelDesign and back. Load reads the bytes under a size
 * limit and hands them to Parse, which checks the root object, builds each chunk through the
 * Chunks factories and then has CheckPlacement measure the assembled road with LevelAnalysis.
 * Whatever these checks refuse is thrown as a LevelFileException, the one type
 * LevelCatalog.LoadFolder catches to leave out a single file and go on. Write goes the other way
 * and recognises a chunk by the Name its factory gave it, so those names tie the two directions
 * together.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Kiln;

namespace Crowdrun.Content;

/// <summary>
/// A designed level as a JSON file: a name and the road's chunks in order, each chunk a "type" and that type's
/// fields. Reading checks everything a designer can get wrong and names the field and the problem; writing gives
/// the same layout the shipped files use, one chunk a line.
/// </summary>
public static class LevelFile
{
    /// <summary>A level file is a few kilobytes; anything far larger is not one.</summary>
    public const int MaxBytes = 256 * 1024;
    /// <summary>
    /// Also bounds the work of CheckPlacement, which analyses the road again after each chunk: 200
    /// chunks mean 200 + 199 + … + 1 = 20,100 chunk visits.
    /// </summary>
    public const int MaxChunks = 200;
    public const int MaxNameLength = 60;
    /// <summary>The waiting squad must never have a hazard or an enemy's reach closer than this ahead of it.</summary>
    public const float SafeStartDistance = 12f;
    /// <summary>
    /// Both ends are allowed. "+0" and "x1", which would leave the squad as it is, fall below the
    /// minimums.
    /// </summary>
    public const int MinAdd = 1, MaxAdd = 100, MinMultiply = 2, MaxMultiply = 8;
    /// <summary>
    /// Limits the count only; whether the group's disc fits its 26-unit chunk is checked later, in
    /// CheckPlacement.
    /// </summary>
    public const int MaxEnemies = 200;
    public const float MinHazardWidth = 0.5f, MinRun = 1f, MaxRun = 200f, MinPatrolSeconds = 0.2f, MaxPatrolSeconds = 20f;
    public const int MaxSpikeStrips = 4;

    /// <summary>Chunk types as a designer writes them, with the fields each takes.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> ChunkTypes = new Dictionary<string, string[]>(StringComparer.Ordinal)
    {
        ["start"] = [],
        ["run"] = ["length"],
        ["gates"] = ["left", "right"],
        ["random-gates"] = [],
        ["spikes"] = ["strips"],
        ["saw"] = ["x", "diameter"],
        ["slalom"] = ["x", "width"],
        ["enemies"] = ["amount", "x"],
        ["patrol-saw"] = ["from", "to", "width", "seconds"],
        ["patrol-spikes"] = ["from", "to", "width", "seconds"],
    };

    /// <summary>
    /// The deepest valid file nests five levels (root, chunks, chunk, strips, strip), so 8 leaves
    /// some room. A field given twice is an error rather than one value silently winning. Comments
    /// and trailing commas stay refused, as is the default.
    /// </summary>
    static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = 8, AllowDuplicateProperties = false };

    /// <summary>Reads one level file; a file that is not a sound level throws with "FILE: FIELD: PROBLEM".</summary>
    public static LevelDesign Load(string path)
    {
        // Errors carry the file name without its folder, cleaned and cut to 80 characters.
        var name = Printable(Path.GetFileName(path), 80);
        byte[] bytes;
        try
        {
            // The size is looked up before any content is loaded; a file of exactly MaxBytes still
            // passes.
            var info = new FileInfo(path);
            if (!info.Exists) throw new LevelFileException($"{name}: no such file");
            if (info.Length > MaxBytes) throw new LevelFileException($"{name}: {info.Length} bytes, more than a level file's {MaxBytes}");
            bytes = GuardedFile.ReadAllBytes(path, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Turned into a LevelFileException so that one unreadable file does not stop
            // LoadFolder from reading the rest.
            throw new LevelFileException($"{name}: cannot be read ({Printable(e.Message, 120)})");
        }
        return Parse(bytes, name);
    }

    /// <summary>Reads a level from its JSON text; <paramref name="fileName"/> names it in errors.</summary>
    public static LevelDesign Parse(ReadOnlyMemory<byte> json, string fileName)
    {
        JsonDocument document;
        // Duplicate fields and too deep nesting surface here too, since ReadOptions makes the
        // parser throw for them.
        try { document = JsonDocument.Parse(json, ReadOptions); }
        catch (JsonException e) { throw new LevelFileException($"{fileName}: not JSON ({Printable(FirstLine(e.Message), 120)})"); }
        // The elements are views into the document and die with it. The finished level holds only
        // strings, numbers and records, so it can outlive the document.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Problem(fileName, "", "a level is a JSON object with \"name\" and \"chunks\"");
            // Runs before the required fields are looked up, so a misspelt "chunk" is reported as
            // an unknown field and not as a missing "chunks".
            OnlyFields(fileName, "", root, ["name", "tutorial", "chunks"]);
            var name = Text(fileName, "name", Required(fileName, "", root, "name"));
            if (name.Length == 0 || name.Length > MaxNameLength) throw Problem(fileName, "name", $"needs 1 to {MaxNameLength} characters");
            var chunksElement = Required(fileName, "", root, "chunks");
            if (chunksElement.ValueKind != JsonValueKind.Array) throw Problem(fileName, "chunks", "must be a list of chunks");
            var count = chunksElement.GetArrayLength();
            if (count == 0 || count > MaxChunks) throw Problem(fileName, "chunks", $"needs 1 to {MaxChunks} chunks, has {count}");
            var chunks = new ChunkDesign[count];
            var i = 0;
            // The index in the error path counts from 0: "chunks[2]" is the third chunk.
            foreach (var c in chunksElement.EnumerateArray()) { chunks[i] = ReadChunk(fileName, $"chunks[{i}]", c); i++; }
            var tutorial = false;
            // Leaving the field out means false, but an explicit null is an error.
            if (root.TryGetProperty("tutorial", out var t))
                tutorial = t.ValueKind is JsonValueKind.True or JsonValueKind.False ? t.GetBoolean() : throw Problem(fileName, "tutorial", "must be true or false");
            var level = new LevelDesign(name, chunks, tutorial);
            // Has to wait for the whole list, because a chunk's place on the road is the sum of
            // the lengths before it.
            CheckPlacement(fileName, level);
            return level;
        }
    }

    static ChunkDesign ReadChunk(string file, string at, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Problem(file, at, "a chunk is an object with a \"type\"");
        var type = Text(file, at + ".type", Required(file, at, e, "type"));
        // Type names match by exact case: "saw" is known, "Saw" is not.
        if (!ChunkTypes.TryGetValue(type, out var fields))
            throw Problem(file, at + ".type", $"unknown chunk '{Printable(type)}' (one of {string.Join(", ", ChunkTypes.Keys)})");
        // ChunkTypes lists only the fields special to a type, so "type" itself is added here.
        OnlyFields(file, at, e, ["type", .. fields]);
        float Num(string field, float min, float max) => Number(file, $"{at}.{field}", Required(file, at, e, field), min, max);
        // Limits a hazard's centre, not its edges. A strip of width 1 centred on the road's edge
        // passes here and is refused by CheckPlacement for reaching 0.5 beyond it.
        const float half = SceneSettings.PlatformWidth / 2;
        // The lookup above has already refused unknown types, so the last arm can only be
        // "patrol-spikes". A type added to ChunkTypes needs its own arm here, or it would be read
        // as patrolling spikes. The "x" of "enemies" is the one optional field, 0 when left out.
        return type switch
        {
            "start" => Chunks.Start,
            "run" => Chunks.Run(Num("length", MinRun, MaxRun)),
            "gates" => Chunks.Gates(ReadBonus(file, at + ".left", Required(file, at, e, "left")), ReadBonus(file, at + ".right", Required(file, at, e, "right"))),
            "random-gates" => Chunks.DrawnGates(),
            "spikes" => Chunks.Spikes(ReadStrips(file, at + ".strips", Required(file, at, e, "strips"))),
            "saw" => Chunks.Saw(Num("x", -half, half), Num("diameter", MinHazardWidth, SceneSettings.PlatformWidth)),
            "slalom" => Chunks.Slalom(Num("x", -half, half), Num("width", MinHazardWidth, SceneSettings.PlatformWidth)),
            "enemies" => Chunks.Enemies(Whole(file, at + ".amount", Required(file, at, e, "amount"), 1, MaxEnemies),
                e.TryGetProperty("x", out var x) ? Number(file, at + ".x", x, -half, half) : 0f),
            "patrol-saw" => Chunks.PatrolSaw(Num("from", -half, half), Num("to", -half, half), Num("width", MinHazardWidth, SceneSettings.PlatformWidth),
                Num("seconds", MinPatrolSeconds, MaxPatrolSeconds)),
            _ => Chunks.PatrolSpikes(Num("from", -half, half), Num("to", -half, half), Num("width", MinHazardWidth, SceneSettings.PlatformWidth),
                Num("seconds", MinPatrolSeconds, MaxPatrolSeconds)),
        };
    }

    static (float x, float width)[] ReadStrips(string file, string at, JsonElement e)
    {
        // The kind is tested first because GetArrayLength throws on anything but an array.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() is 0 or > MaxSpikeStrips)
            throw Problem(file, at, $"must be a list of 1 to {MaxSpikeStrips} strips, each {{ \"x\": …, \"width\": … }}");
        var strips = new List<(float, float)>();
        var i = 0;
        foreach (var s in e.EnumerateArray())
        {
            var here = $"{at}[{i++}]";
            if (s.ValueKind != JsonValueKind.Object) throw Problem(file, here, "a strip is { \"x\": …, \"width\": … }");
            OnlyFields(file, here, s, ["x", "width"]);
            strips.Add((Number(file, here + ".x", Required(file, here, s, "x"), -SceneSettings.PlatformWidth / 2, SceneSettings.PlatformWidth / 2),
                Number(file, here + ".width", Required(file, here, s, "width"), MinHazardWidth, SceneSettings.PlatformWidth)));
        }
        return [.. strips];
    }

    /// <summary>"+25" adds 25 runners, "x3" multiplies the squad by 3.</summary>
    static Bonus ReadBonus(string file, string at, JsonElement e)
    {
        var text = Text(file, at, e);
        // Empty text gets a blank kind, which matches neither form and falls through to the last
        // error.
        var kind = text.Length > 0 ? text[0] : ' ';
        var isAdd = kind == '+';
        // NumberStyles.None takes digits only, so "+-5", "+ 5" and a lone "x" fail, as does a
        // number too large for an int. "x3" gives kind 'x' and value 3, which lies within 2 to 8
        // and becomes Mul(3); "x9" parses but is out of range.
        if ((isAdd || kind == 'x') && int.TryParse(text.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out var value))
        {
            var (min, max) = isAdd ? (MinAdd, MaxAdd) : (MinMultiply, MaxMultiply);
            if (value < min || value > max)
                throw Problem(file, at, $"bonus {text} out of range ({(isAdd ? "+" : "x")}{min} to {(isAdd ? "+" : "x")}{max})");
            return isAdd ? Chunks.Add(value) : Chunks.Mul(value);
        }
        throw Problem(file, at, $"bonus '{Printable(text)}' is neither \"+N\" nor \"xN\"");
    }

    /// <summary>Hazards on the road, inside their chunks and clear of the waiting squad.</summary>
    static void CheckPlacement(string file, LevelDesign level)
    {
        for (var i = 0; i < level.Chunks.Length; i++)
        {
            // MinX and MaxX span a patrol's whole sweep, not just where it starts. The 0.001
            // absorbs float rounding, so a hazard exactly as wide as the road passes.
            foreach (var h in level.Chunks[i].Hazards)
                if (h.MinX < -SceneSettings.PlatformWidth / 2 - 0.001f || h.MaxX > SceneSettings.PlatformWidth / 2 + 0.001f)
                    throw Problem(file, $"chunks[{i}]", $"a {h.Kind.ToString().ToLowerInvariant()} reaches from x {Show(h.MinX)} to {Show(h.MaxX)}, off the road ({Show(-SceneSettings.PlatformWidth / 2)} to {Show(SceneSettings.PlatformWidth / 2)})");
            // Analyses the road only up to this chunk. The earlier prefixes have passed by now, so
            // a failure belongs to chunk i and the error can name it. Without hazards or enemies
            // the closest distance is infinite and passes.
            var prefix = LevelAnalysis.Analyze(new LevelDesign(level.Name, level.Chunks[..(i + 1)]));
            // Exactly 12 is refused too. The distance can be negative when an enemy group's reach
            // extends behind the squad's start, and is then shown as 0.
            if (prefix.ClosestHazardToStart <= SafeStartDistance)
                throw Problem(file, $"chunks[{i}]", $"a hazard within {Show(SafeStartDistance)} units of the start (at {Show(MathF.Max(0, prefix.ClosestHazardToStart))})");
            // The flag covers hazard rows as well, but the factories place those well inside: at 9
            // of 18, or at 7 and 21 of 30, each only 0.4 deep to either side. That leaves enemy
            // groups, centred at 13 of 26, which fail once their disc's radius exceeds 13.
            if (!prefix.HazardsInsideChunks)
                throw Problem(file, $"chunks[{i}]", "an enemy group sticks out of its chunk");
        }
    }

    static void OnlyFields(string file, string at, JsonElement e, string[] allowed)
    {
        foreach (var p in e.EnumerateObject())
            if (Array.IndexOf(allowed, p.Name) < 0)
            {
                // The hint leaves out "type", so a "start" chunk with an extra field is told it
                // takes no fields.
                var known = allowed.Where(a => a != "type").ToArray();
                throw Problem(file, Join(at, p.Name), $"unknown field (this takes {(known.Length == 0 ? "no fields" : string.Join(", ", known))})");
            }
    }

    /// <summary>
    /// Needs an object, which callers check first, as TryGetProperty throws on other kinds. It
    /// tests presence only: a null value counts as present and is refused by the reader of its
    /// type.
    /// </summary>
    static JsonElement Required(string file, string at, JsonElement e, string field) =>
        e.TryGetProperty(field, out var v) ? v : throw Problem(file, Join(at, field), "missing");

    static string Text(string file, string at, JsonElement e) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Problem(file, at, "must be text");

    static float Number(string file, string at, JsonElement e, float min, float max)
    {
        // The kind comes first because TryGetSingle throws on a non-number. A literal too large
        // for a float, such as 1e999, can be read as infinity, hence the IsFinite test.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out var v) || !float.IsFinite(v)) throw Problem(file, at, "must be a number");
        if (v < min || v > max) throw Problem(file, at, $"{Show(v)} out of range ({Show(min)} to {Show(max)})");
        return v;
    }

    static int Whole(string file, string at, JsonElement e, int min, int max)
    {
        // A fraction such as 3.5 and a number beyond the int range both end here, not in the range
        // error.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var v)) throw Problem(file, at, "must be a whole number");
        if (v < min || v > max) throw Problem(file, at, $"{v} out of range ({min} to {max})");
        return v;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Problem(…)" inside
    /// an expression. An empty path stands for the root and is left out of the message.
    /// </summary>
    static LevelFileException Problem(string file, string at, string problem) =>
        new(at.Length == 0 ? $"{file}: {problem}" : $"{file}: {at}: {problem}");

    /// <summary>
    /// Fields of the root have no parent path, which gives "name" rather than ".name".
    /// </summary>
    static string Join(string at, string field) => at.Length == 0 ? field : $"{at}.{field}";
    /// <summary>
    /// For messages only: it rounds to two decimals, so Write must not use it.
    /// </summary>
    static string Show(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
    static string FirstLine(string s) => s.Split('\n')[0].Trim();

    /// <summary>Outside text shown in an error: control characters dropped, cut short.</summary>
    static string Printable(string s, int most = 40)
    {
        // Line breaks are control characters, so the message stays on one line; the Format
        // category holds invisible marks such as those that change text direction.
        var clean = new string([.. s.Where(c => !char.IsControl(c) && char.GetUnicodeCategory(c) != UnicodeCategory.Format)]);
        return clean.Length > most ? clean[..most] + "…" : clean;
    }

    /// <summary>The level as the shipped files write it: one chunk a line.</summary>
    public static string Write(LevelDesign level)
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"name\": ").Append(Quote(level.Name)).Append(",\n");
        // Written only when true, since Parse takes a missing field as false.
        if (level.Tutorial) sb.Append("  \"tutorial\": true,\n");
        sb.Append("  \"chunks\": [\n");
        for (var i = 0; i < level.Chunks.Length; i++)
        {
            sb.Append("    { ").Append(ChunkFields(level.Chunks[i])).Append(" }");
            // No comma after the last chunk, because Parse would refuse it.
            sb.Append(i + 1 < level.Chunks.Length ? ",\n" : "\n");
        }
        return sb.Append("  ]\n}\n").ToString();
    }

    /// <summary>
    /// Picks the file form by the chunk's Name, which must match the strings in Chunks exactly; a
    /// factory renamed or added there needs the same change here. Only what a designer chose is
    /// written, as the factory supplies the fixed lengths and places again on reading. For a slalom
    /// the first hazard is enough: the saw is its mirror image at -x with the same width.
    /// </summary>
    static string ChunkFields(ChunkDesign c)
    {
        // Gives the shortest text that reads back as the same float, so a value survives writing
        // and reading unchanged.
        static string N(float v) => v.ToString(CultureInfo.InvariantCulture);
        // Reading the file back relies on this text having the "+N" or "xN" form that ReadBonus
        // takes.
        static string B(Bonus b) => Quote(BonusUtils.GetBonusString(b));
        return c.Name switch
        {
            "Start" => "\"type\": \"start\"",
            "Run" => $"\"type\": \"run\", \"length\": {N(c.Length)}",
            "Gates" => $"\"type\": \"gates\", \"left\": {B(c.Gate!.Left)}, \"right\": {B(c.Gate.Right)}",
            "Random gates" => "\"type\": \"random-gates\"",
            "Spikes" => $"\"type\": \"spikes\", \"strips\": [{string.Join(", ", c.Hazards.Select(h => $"{{ \"x\": {N(h.X)}, \"width\": {N(h.Width)} }}"))}]",
            "Saw" => $"\"type\": \"saw\", \"x\": {N(c.Hazards[0].X)}, \"diameter\": {N(c.Hazards[0].Width)}",
            "Slalom" => $"\"type\": \"slalom\", \"x\": {N(c.Hazards[0].X)}, \"width\": {N(c.Hazards[0].Width)}",
            "Enemies" => $"\"type\": \"enemies\", \"amount\": {c.EnemyGroups[0].Amount}, \"x\": {N(c.EnemyGroups[0].X)}",
            "Patrolling saw" or "Patrolling spikes" =>
                $"\"type\": \"{(c.Name == "Patrolling saw" ? "patrol-saw" : "patrol-spikes")}\", \"from\": {N(c.Hazards[0].Patrol!.FromX)}, \"to\": {N(c.Hazards[0].Patrol!.ToX)}, \"width\": {N(c.Hazards[0].Width)}, \"seconds\": {N(c.Hazards[0].Patrol!.Seconds)}",
            _ => throw new ArgumentException($"chunk '{c.Name}' has no file form"),
        };
    }

    // Files, not HTML: "+10" stays readable.
    static readonly JsonSerializerOptions QuoteOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    /// <summary>
    /// The result includes the surrounding quotes, with any quotes and backslashes inside escaped.
    /// </summary>
    static string Quote(string s) => JsonSerializer.Serialize(s, QuoteOptions);
}
