/*
 * Checks ConfigReader: three parsers for comma-separated tables, the conversion of single cells,
 * and the decoding of byte-scrambled files. A table has titles on line one, two lines that are
 * skipped, and records from line four on. ParseToList returns raw text by title, ParseConfig fills
 * properties named like the titles, and ParseByAttribute fills fields marked with CsvField. They
 * differ on bad input: the first two drop or trim single rows, while the last gives up the whole
 * table and logs an error. The row types ahead of the test class are the parse targets.
 */
using System.Globalization;
using System.Text;
using ZelvoFramework;

namespace Framework.Tests.Config;

/// <summary>
/// The tests rely on these numbers: a cell may hold "2" or "Gold" for the same member.
/// </summary>
public enum Tint { None = 0, Red = 1, Gold = 2 }

public sealed class LevelRow
{
    public int id { get; set; }
    public string name { get; set; } = "";
    public float speed { get; set; }
    public bool boss { get; set; }
    /// <summary>
    /// The default is Red and not the zero value None, so an untouched property can be told from
    /// one reset to zero.
    /// </summary>
    public Tint tint { get; set; } = Tint.Red; // not filled by property name
}

public sealed class SkinRow
{
    [CsvField("id")] public int id;
    [CsvField("price")] public float price;
    [CsvField("tint")] public Tint tint;
    /// <summary>
    /// The second argument names the row's own method that turns the cell into the field's value,
    /// so renaming SplitTags means changing this string as well.
    /// </summary>
    [CsvField("tags", "SplitTags")] public string[] tags = [];
    [CsvField("owned")] public bool owned;
    /// <summary>
    /// Carries no CsvField, so the attribute parser must leave its initial value alone.
    /// </summary>
    public string notInTable = "untouched";

    /// <summary>
    /// The cell "a|b" gives two tags; a cell without a bar gives an array of one.
    /// </summary>
    public string[] SplitTags(string cell) => cell.Split('|');
}

public class BaseRow
{
    public string speed { get; set; } = "";
}

/// <summary>
/// Declares speed again with another type, so a lookup by name meets two properties, one float and
/// one string.
/// </summary>
public sealed class HidingRow : BaseRow
{
    public int id { get; set; }
    public new float speed { get; set; }
}

public sealed class MissingColumnRow
{
    [CsvField("nope")] public int x;
}

[Collection(FrameworkCollection.Name)]
public sealed class ConfigReaderTests : FrameworkTest
{
    /// <summary>
    /// Titles, two skipped lines, then two records. 5.5 and 6.25 are exact in binary, so the tests
    /// can compare floats for equality, and the upper-case TRUE checks that the case of a bool does
    /// not matter.
    /// </summary>
    const string Levels = "id,name,speed,boss\nint,string,float,bool\nlevel id,shown name,units per second,boss level\n1,Meadow,5.5,false\n2,Canyon,6.25,TRUE\n";

    static string WithLineEnds(string text, string end) => text.Replace("\n", end);

    ConfigReader Reader => GI.Config;

    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    [InlineData("\r")]
    public void All_three_parsers_read_the_same_table_whatever_the_line_ends(string end)
    {
        var text = WithLineEnds(Levels, end);

        var rows = Reader.ParseToList(text);
        Assert.Equal(2, rows.Count);
        Assert.Equal("Canyon", rows[1]["name"]);
        // This parser converts nothing, so the cell keeps its spelling.
        Assert.Equal("TRUE", rows[1]["boss"]);

        var levels = Reader.ParseConfig<LevelRow>(text);
        Assert.Equal([1, 2], levels.Select(l => l.id));
        Assert.Equal(6.25f, levels[1].speed);
        Assert.True(levels[1].boss);
        Assert.False(levels[0].boss);

        // The "-" lines only fill the two skipped places; their cell count is not checked, though
        // it differs from that of the titles. The tint column mixes a number and a name on
        // purpose.
        var skins = Reader.ParseByAttribute<SkinRow>(WithLineEnds("id,price,tint,tags,owned\n-\n-\n7,1.5,2,a|b,True\n8,0,Red,c,false\n", end));
        Assert.Equal([7, 8], skins.Select(s => s.id));
        Assert.Equal(["a", "b"], skins[0].tags);
        Assert.True(skins[0].owned);
    }

    [Fact]
    public void Numbers_parse_in_the_invariant_culture_whatever_the_machine_culture()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // German uses the comma for decimals and the dot for grouping, so a culture-bound
            // parse would read "5.5" as 55. The finally block restores the culture, which would
            // otherwise stay changed for later code on this thread.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal(5.5f, Reader.ParseConfig<LevelRow>(Levels)[0].speed);
            Assert.Equal(1.5f, Reader.ParseByAttribute<SkinRow>("id,price,tint,tags,owned\n\n\n7,1.5,0,x,false\n")[0].price);
            Assert.Equal(2.5f, Reader.ParseValue(typeof(float), "2.5"));
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    [Fact]
    public void An_empty_free_row_never_takes_the_place_of_a_record()
    {
        // Lines two and three are empty but still count as head lines. If empty lines were removed
        // before counting, both records would fall among the first three lines and be lost. The
        // empty line between the records yields no row.
        var text = "id,name,speed,boss\n\n\n1,Meadow,5.5,false\n\n2,Canyon,6,true\n";
        Assert.Equal([1, 2], Reader.ParseConfig<LevelRow>(text).Select(l => l.id));
        Assert.Equal(["1", "2"], Reader.ParseToList(text).Select(r => r["id"]));
        Assert.Equal(2, Reader.ParseByAttribute<SkinRowLite>(text).Count);
    }

    /// <summary>
    /// Marks just one field, which shows that titles without a matching field are accepted by the
    /// attribute parser.
    /// </summary>
    public sealed class SkinRowLite
    {
        [CsvField("id")] public int id;
    }

    [Fact]
    public void A_table_with_only_its_three_head_lines_is_empty_for_every_parser()
    {
        const string head = "id,name,speed,boss\nint,string,float,bool\ncomment,,,\n";
        Assert.Empty(Reader.ParseToList(head));
        Assert.Empty(Reader.ParseConfig<LevelRow>(head));
        Assert.Empty(Reader.ParseByAttribute<SkinRowLite>(head));
        // Empty text and null both give an empty list, not an exception.
        Assert.Empty(Reader.ParseConfig<LevelRow>(""));
        Assert.Empty(Reader.ParseToList(null));
    }

    [Fact]
    public void Parse_config_skips_rows_with_the_wrong_cell_count_and_trims_cells()
    {
        // There are five titles. The first record has four cells and is dropped; the second has
        // five and is kept, with the blanks around its titles and cells trimmed. The extra column
        // has no property and is ignored.
        var text = "id, name ,speed,boss,extra\n-\n-\n1,a,2,true\n 3 , b ,4.5, false ,x\n";
        var rows = Reader.ParseConfig<LevelRow>(text);
        var row = Assert.Single(rows);
        Assert.Equal(3, row.id);
        Assert.Equal("b", row.name);
        Assert.Equal(4.5f, row.speed);
        // The table has no tint column, so the default stays.
        Assert.Equal(Tint.Red, row.tint);
    }

    [Fact]
    public void Parse_to_list_skips_rows_with_an_empty_first_cell_and_warns_about_extra_cells()
    {
        // The first record has an empty first cell and is dropped. The second has three cells for
        // two titles: the first two are kept and the third causes the warning.
        var rows = Reader.ParseToList("a,b\n-\n-\n,skipped\n1,2,3\n");
        var row = Assert.Single(rows);
        Assert.Equal(new Dictionary<string, string> { ["a"] = "1", ["b"] = "2" }, row);
        Assert.Contains(Logs.Lines, l => l.level == LogLevel.Warning && l.text == "The table format error");
    }

    [Fact]
    public void Parse_to_list_warns_once_per_row_however_many_cells_are_extra()
    {
        // The first record has 5002 cells, 5000 more than titles, and the second has one too many.
        // That must give two warnings, not 5001.
        var text = "a,b\n-\n-\n1,2" + string.Concat(Enumerable.Repeat(",x", 5000)) + "\n3,4,5\n";
        Assert.Equal(2, Reader.ParseToList(text).Count);
        Assert.Equal(2, Logs.Texts.Count(t => t == "The table format error"));
    }

    [Fact]
    public void Parse_config_skips_a_column_whose_property_is_hidden_with_new_and_logs_it()
    {
        var rows = Reader.ParseConfig<HidingRow>("id,speed\n-\n-\n7,2.5\n");
        var row = Assert.Single(rows);
        Assert.Equal(7, row.id);
        // The cell 2.5 is not written, so speed keeps its zero default while id in the same row is
        // still filled.
        Assert.Equal(0f, row.speed);
        Assert.Single(Logs.Lines, l => l.level == LogLevel.Error && l.text.Contains("'speed'"));
    }

    /// <summary>
    /// Unreadable numbers become 0 and unknown bool words become false, without an exception. An
    /// unsupported type such as double gives null, which callers can tell apart from a zero.
    /// </summary>
    [Theory]
    [InlineData(typeof(int), "42", 42)]
    [InlineData(typeof(int), "abc", 0)]
    [InlineData(typeof(int), "", 0)]
    [InlineData(typeof(float), "x", 0f)]
    [InlineData(typeof(float), "-1.25", -1.25f)]
    [InlineData(typeof(bool), "TRUE", true)]
    [InlineData(typeof(bool), "false", false)]
    [InlineData(typeof(bool), "yes", false)]
    [InlineData(typeof(string), "text", "text")]
    [InlineData(typeof(double), "1.5", null)]
    public void Parse_value_converts_the_four_types_and_nothing_else(Type type, string cell, object? expected)
    {
        Assert.Equal(expected, Reader.ParseValue(type, cell));
    }

    [Fact]
    public void Enumeration_cells_read_as_a_number_or_a_name()
    {
        var rows = Reader.ParseByAttribute<SkinRow>("id,price,tint,tags,owned\n-\n-\n1,0,2,a,false\n2,0,Red,a,false\n");
        Assert.Equal([Tint.Gold, Tint.Red], rows.Select(r => r.tint));
        Assert.Equal("untouched", rows[0].notInTable);
    }

    /// <summary>
    /// Each table breaks what SkinRow needs: five distinct titles, enough cells, and cells that
    /// convert. ParseValue turns a bad number into 0, but here "cheap" must fail the table.
    /// </summary>
    public static TheoryData<string> BrokenTables => [
        "id,,tint,tags,owned\n-\n-\n1,0,0,a,false\n",       // empty title
        "id,id,price,tint,tags,owned\n-\n-\n1,1,0,0,a,false\n", // title twice
        "id,price,tint,tags\n-\n-\n1,0,0,a\n",             // a field's column is missing
        "id,price,tint,tags,owned\n-\n-\n1,0,Purple,a,false\n", // no such member
        "id,price,tint,tags,owned\n-\n-\n1,cheap,0,a,false\n",  // not a number
        "id,price,tint,tags,owned\n-\n-\n1,0\n",           // too few cells
    ];

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void Parse_by_attribute_fails_the_whole_table_with_a_logged_error(string text)
    {
        // Parsed first, so that an empty result below comes from the broken table and not from
        // SkinRow itself.
        var good = "id,price,tint,tags,owned\n-\n-\n5,1,0,a,false\n";
        Assert.Single(Reader.ParseByAttribute<SkinRow>(good));
        Assert.Empty(Reader.ParseByAttribute<SkinRow>(text));
        Assert.Contains(Logs.Lines, l => l.level == LogLevel.Error && l.text.StartsWith("ConfigReader.ParseByAttribute.error SkinRow"));
    }

    [Fact]
    public void Parse_by_attribute_with_a_field_whose_column_is_absent_fails()
    {
        Assert.Empty(Reader.ParseByAttribute<MissingColumnRow>("a,b\n-\n-\n1,2\n"));
    }

    /// <summary>
    /// The UTF-8 byte order mark, which decodes to the single character U+FEFF.
    /// </summary>
    static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];

    [Fact]
    public void A_plain_file_with_key_zero_loses_its_byte_order_mark()
    {
        var bytes = Bom.Concat(Encoding.UTF8.GetBytes("a,b\n")).ToArray();
        // With key 0 the bytes stay as they are, and the second argument decides about the mark:
        // false removes it, true keeps it. Text without a mark loses nothing.
        Assert.Equal("a,b\n", Reader.DecryptConfig(bytes, false, 0));
        Assert.Equal("\uFEFFa,b\n", Reader.DecryptConfig(bytes, true, 0));
        Assert.Equal("ab", Reader.DecryptConfig(Encoding.UTF8.GetBytes("ab"), false, 0));
    }

    [Fact]
    public void The_scrambling_is_undone_in_place_and_is_its_own_inverse()
    {
        var plain = Bom.Concat(Encoding.UTF8.GetBytes("id,name\n关卡,1\n")).ToArray();
        // XOR with the same byte twice restores the value: 0xEF becomes 0xB5, and 0xB5 becomes
        // 0xEF again.
        var scrambled = plain.Select(b => (byte)(b ^ 0x5A)).ToArray();
        // DecryptConfig overwrites the array it is given, so the scrambled bytes must be copied
        // before the first call to compare with later.
        var copy = (byte[])scrambled.Clone();

        Assert.Equal("id,name\n关卡,1\n", Reader.DecryptConfig(scrambled, false, 0x5A));
        Assert.Equal(plain, scrambled); // the caller's array now holds the plain bytes
        // decoding the plain bytes again gives the scrambled bytes back
        Assert.Equal(Encoding.UTF8.GetString(copy), Reader.DecryptConfig(scrambled, true, 0x5A));
        // The bytes are compared as well as the text, because scrambled bytes need not be valid
        // UTF-8 and different ones can decode to the same replacement character.
        Assert.Equal(copy, scrambled);
        // only the low 8 bits of the key count
        Assert.Equal("id,name\n关卡,1\n", Reader.DecryptConfig(scrambled, false, 0x15A));
    }

    [Fact]
    public void Key_minus_one_uses_the_configured_key_and_text_input_is_taken_as_utf8()
    {
        // The call below that passes no key falls back to this setting; the string overload is
        // given key 0 and returns its text unchanged.
        FrameworkConfig.ConfigKey = 0x21;
        var scrambled = Encoding.UTF8.GetBytes("x,y").Select(b => (byte)(b ^ 0x21)).ToArray();
        Assert.Equal("x,y", Reader.DecryptConfig(scrambled));
        Assert.Equal("x,y", Reader.DecryptConfig("x,y", false, 0));
    }

    [Fact]
    public void Load_config_decodes_a_text_resource_the_same_every_time()
    {
        var scrambled = Encoding.UTF8.GetBytes(Levels).Select(b => (byte)(b ^ 7)).ToArray();
        World.Resources.Register("Config/Levels", new TextAsset("Levels", scrambled));
        var first = Reader.LoadConfig("Config/Levels", false, 7);
        var second = Reader.LoadConfig("Config/Levels", false, 7);
        // Decoding works in place, so LoadConfig must not hand the cached array to it. If it did,
        // the second load would apply the key again and return scrambled text.
        Assert.Equal(scrambled, World.Resources.Load<TextAsset>("Config/Levels")!.Bytes); // the cached resource is untouched
        Assert.Equal(Levels, first);
        Assert.Equal(first, second);
        Assert.Equal(2, Reader.ParseConfig<LevelRow>(first).Count);
        Assert.Equal("", Reader.LoadConfig("Config/Absent"));
    }

    [Fact]
    public void Json_resources_come_without_a_byte_order_mark_and_a_missing_one_is_logged()
    {
        World.Resources.Register("Language/English", new TextAsset("English", Bom.Concat(Encoding.UTF8.GetBytes("{\"k\":\"v\"}")).ToArray()));
        World.Resources.Register("Language/Empty", new TextAsset("Empty", ""));
        Assert.Equal("{\"k\":\"v\"}", Reader.ReadJsonByResources("Language/English"));

        // A missing resource logs an error and then the general warning, while an empty one logs
        // just the warning. Both return empty text, not null.
        Assert.Equal("", Reader.ReadJsonByResources("Language/Absent"));
        Assert.Contains((LogLevel.Error, "not found json file"), Logs.Lines);
        Assert.Contains((LogLevel.Warning, "file not exit or empty"), Logs.Lines);
        // Cleared so that the exact comparison below sees only the lines of the empty resource.
        Logs.Clear();
        Assert.Equal("", Reader.ReadJsonByResources("Language/Empty"));
        Assert.Equal([(LogLevel.Warning, "file not exit or empty")], Logs.Lines);
    }
}
