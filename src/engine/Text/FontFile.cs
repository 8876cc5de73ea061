/*
 * Turns a font file's bytes into a character-to-glyph map, an advance table and vertical metrics.
 * Parse runs Read on a new instance; Read walks the table directory, then ReadCmap picks one
 * character map and ReadFormat4 or ReadFormat12 fills glyphOf. Order matters: head gives the
 * divisor for the metrics, and hhea gives both the fallback for OS/2 and the entry count for hmtx.
 * After that the lookups only read, so Contains and AdvanceEm need no further setup.
 */
using System.Buffers.Binary;

namespace Kiln;

/// <summary>
/// What the text layout needs from an OpenType or TrueType file (.otf, .ttf, one face of a .ttc):
/// which characters it has (cmap formats 4 and 12), their advance widths and the vertical metrics.
/// The bytes are kept for the glyph rasteriser.
/// </summary>
public sealed class FontFile
{
    /// <summary>
    /// Glyph 0 is never stored, so a missing key and the default value 0 both mean the
    /// missing-glyph box.
    /// </summary>
    readonly Dictionary<int, ushort> glyphOf = [];
    /// <summary>
    /// Raw font units indexed by glyph; may be shorter than the number of glyphs, and stays empty
    /// without usable hmtx data.
    /// </summary>
    ushort[] advances = [];

    public byte[] Data { get; }
    public int UnitsPerEm { get; private set; } = 1000;
    /// <summary>Horizontal-header ascender and descender (descender negative), in em.</summary>
    public float Ascender { get; private set; } = 0.8f;
    public float Descender { get; private set; } = -0.2f;
    /// <summary>Typographic ascender and descender (the em box of CJK faces), in em.</summary>
    public float TypoAscender { get; private set; } = 0.88f;
    public float TypoDescender { get; private set; } = -0.12f;
    public int GlyphCount { get; private set; }
    /// <summary>True for CFF outlines ("OTTO"), false for TrueType outlines.</summary>
    public bool IsCff { get; private set; }
    public string FileType => IsCff ? ".otf" : ".ttf";
    public IReadOnlyCollection<int> Codepoints => glyphOf.Keys;

    FontFile(byte[] data) => Data = data;

    public static FontFile Load(string path, int faceIndex = 0) => Parse(GuardedFile.ReadAllBytes(path), faceIndex);

    /// <summary>Reads the tables; throws <see cref="InvalidDataException"/> for a file that is not a font.</summary>
    public static FontFile Parse(byte[] data, int faceIndex = 0)
    {
        var f = new FontFile(data);
        // Out-of-range reads surface here as range exceptions and become InvalidDataException, the
        // type FontLibrary catches; those Read throws itself pass through unchanged.
        try { f.Read(faceIndex); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            throw new InvalidDataException("font file is cut short or damaged", e);
        }
        return f;
    }

    public bool Contains(int codepoint) => glyphOf.ContainsKey(codepoint);

    /// <summary>Advance width in em; a missing character answers the advance of the missing-glyph box.</summary>
    public float AdvanceEm(int codepoint)
    {
        var glyph = glyphOf.GetValueOrDefault(codepoint);
        if (advances.Length == 0) return 0.5f;
        // Glyphs past the table share its last advance: with 3 entries, glyph 10 uses entry 2.
        var adv = advances[Math.Min(glyph, advances.Length - 1)];
        return adv / (float)UnitsPerEm;
    }

    void Read(int faceIndex)
    {
        var s = Data.AsSpan();
        var start = 0;
        if (Tag(s, 0) == "ttcf")
        {
            var count = (int)U32(s, 8);
            if (faceIndex < 0 || faceIndex >= count) throw new InvalidDataException($"face {faceIndex} not in a collection of {count}");
            // Face offsets follow a 12-byte header, 4 bytes each, so face 2 is read at byte 20. A
            // file that is not a collection keeps start at 0 and ignores faceIndex.
            start = (int)U32(s, 12 + 4 * faceIndex);
        }
        var version = U32(s, start);
        if (version != 0x00010000 && Tag(s, start) != "OTTO" && Tag(s, start) != "true")
            throw new InvalidDataException("not an OpenType or TrueType font");
        IsCff = Tag(s, start) == "OTTO";

        var tables = new Dictionary<string, (int offset, int length)>();
        int numTables = U16(s, start + 4);
        for (var i = 0; i < numTables; i++)
        {
            var rec = start + 12 + 16 * i;
            // Table offsets count from the start of the file, even inside a collection, so start
            // is not added.
            tables[Tag(s, rec)] = ((int)U32(s, rec + 8), (int)U32(s, rec + 12));
        }
        if (!tables.TryGetValue("cmap", out var cmap)) throw new InvalidDataException("font has no character map");

        // The lower bound keeps a zero in the file from becoming a zero divisor.
        if (tables.TryGetValue("head", out var head)) UnitsPerEm = Math.Max(16, (int)U16(s, head.offset + 18));
        float em = UnitsPerEm;
        if (tables.TryGetValue("maxp", out var maxp)) GlyphCount = U16(s, maxp.offset + 4);
        var hMetrics = 0;
        if (tables.TryGetValue("hhea", out var hhea))
        {
            Ascender = I16(s, hhea.offset + 4) / em;
            Descender = I16(s, hhea.offset + 6) / em;
            hMetrics = U16(s, hhea.offset + 34);
        }
        // The two fields fill bytes 68 to 71; a missing or shorter table falls back to the hhea
        // values.
        if (tables.TryGetValue("OS/2", out var os2) && os2.length >= 74)
        {
            TypoAscender = I16(s, os2.offset + 68) / em;
            TypoDescender = I16(s, os2.offset + 70) / em;
        }
        else
        {
            TypoAscender = Ascender;
            TypoDescender = Descender;
        }
        if (tables.TryGetValue("hmtx", out var hmtx) && hMetrics > 0)
        {
            advances = new ushort[hMetrics];
            // Each entry is 4 bytes: the advance, then a side bearing that is skipped.
            for (var i = 0; i < hMetrics; i++) advances[i] = U16(s, hmtx.offset + 4 * i);
        }
        ReadCmap(s, cmap.offset);
    }

    void ReadCmap(ReadOnlySpan<byte> s, int cmap)
    {
        int count = U16(s, cmap + 2);
        int best = -1, bestRank = 0;
        for (var i = 0; i < count; i++)
        {
            var rec = cmap + 4 + 8 * i;
            int platform = U16(s, rec), encoding = U16(s, rec + 2);
            var sub = cmap + (int)U32(s, rec + 4);
            int format = U16(s, sub);
            // Format 12 outranks format 4 because it reaches beyond U+FFFF. On equal rank the
            // earlier record stays, and rank 0 is never chosen.
            var rank = (platform, encoding, format) switch
            {
                (3, 10, 12) => 4,
                (0, _, 12) => 3,
                (3, 1, 4) => 2,
                (0, _, 4) => 1,
                _ => 0,
            };
            if (rank > bestRank) { bestRank = rank; best = sub; }
        }
        if (best < 0) throw new InvalidDataException("font has no Unicode character map");
        if (U16(s, best) == 12) ReadFormat12(s, best);
        else ReadFormat4(s, best);
    }

    void ReadFormat4(ReadOnlySpan<byte> s, int sub)
    {
        // The field holds twice the segment count. For 3 segments the arrays start at 14, 22
        // (after 2 padding bytes), 28 and 34.
        var segCount = U16(s, sub + 6) / 2;
        var ends = sub + 14;
        var starts = ends + 2 * segCount + 2;
        var deltas = starts + 2 * segCount;
        var rangeOffsets = deltas + 2 * segCount;
        for (var i = 0; i < segCount; i++)
        {
            int end = U16(s, ends + 2 * i), begin = U16(s, starts + 2 * i);
            int delta = I16(s, deltas + 2 * i);
            var roPos = rangeOffsets + 2 * i;
            int ro = U16(s, roPos);
            // 0xFFFF only closes the segment list and is not mapped.
            for (var c = begin; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The sum wraps at 65536: character 65 with delta -29 gives glyph 36.
                if (ro == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from its own position in the file, hence roPos. A
                    // zero found there means no glyph and must not be shifted by delta.
                    glyph = U16(s, roPos + ro + 2 * (c - begin));
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) glyphOf[c] = (ushort)glyph;
            }
        }
    }

    void ReadFormat12(ReadOnlySpan<byte> s, int sub)
    {
        var groups = (int)U32(s, sub + 12);
        for (var i = 0; i < groups; i++)
        {
            var g = sub + 16 + 12 * i;
            uint first = U32(s, g), last = U32(s, g + 4), glyph = U32(s, g + 8);
            // Skipping such groups also bounds the loop below, since a last of uint.MaxValue would
            // never let it end.
            if (last > 0x10FFFF || last < first) continue;
            // Glyphs rise with the characters: a group from 0x4E00 at glyph 100 maps 0x4E02 to
            // 102.
            for (var c = first; c <= last; c++, glyph++)
                if (glyph != 0 && glyph <= ushort.MaxValue) glyphOf[(int)c] = (ushort)glyph;
        }
    }

    /// <summary>
    /// Font data is big-endian. Slice throws when a read leaves the data, which Parse relies on to
    /// detect damage.
    /// </summary>
    static ushort U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s.Slice(at, 2));
    static short I16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadInt16BigEndian(s.Slice(at, 2));
    static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32BigEndian(s.Slice(at, 4));
    static string Tag(ReadOnlySpan<byte> s, int at) => System.Text.Encoding.ASCII.GetString(s.Slice(at, 4));
}
