/*
 * Pins the JSON level format from three sides: what LevelFile.Parse refuses and how it words the
 * refusal, what a sound file turns into, and that LevelFile.Write reproduces the packaged files.
 * LevelCatalog.LoadFolder is tested on top of that, with a mix of good and bad files in a
 * temporary folder. Parse throws LevelFileException at a bad file, whereas LoadFolder collects one
 * problem line per bad file and carries on. The wording of the messages is part of what is
 * checked.
 */
using System.Text;
using Crowdrun.Content;

namespace Game.Tests.Content;

public sealed class LevelFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no two tests share this folder.
    /// </summary>
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The name passed here is the "f.json" that opens each expected message.
    /// </summary>
    static LevelDesign Parse(string json) => LevelFile.Parse(Encoding.UTF8.GetBytes(json), "f.json");

    const string Ok = """{ "type": "gates", "left": "+10", "right": "x2" }""";

    [Theory]
    [InlineData("""{ "name": "a", "chunks": [{ "type": "start" }, { "type": "ramp" }] }""", "f.json: chunks[1].type: unknown chunk 'ramp'")]
    [InlineData("""{ "name": "a", "chunks": [{ "type": "start" }, { "type": "gates", "left": "x9", "right": "+10" }] }""", "f.json: chunks[1].left: bonus x9 out of range (x2 to x8)")]
    [InlineData("""{ "name": "a", "chunks": [{ "type": "start" }, { "type": "gates", "left": "+0", "right": "+10" }] }""", "f.json: chunks[1].left: bonus +0 out of range (+1 to +100)")]
    [InlineData("""{ "name": "a", "chunks": [{ "type": "start" }, { "type": "gates", "left": "-5", "right": "+10" }] }""", "f.json: chunks[1].left: bonus '-5' is neither")]
    [InlineData("""{ "name": "a", "chunks": [{ "type": "saw", "x": 0, "diameter": 3 }] }""", "f.json: chunks[0]: a hazard within 12 units of the start")]
    [InlineData("""{ "name": "a", "chunks": [{ "type": "run", "length": 1 }, { "type": "enemies", "amount": 5 }] }""", "f.json: chunks[1]: a hazard within 12 units of the start")]
    [InlineData("""{ "name": "a", "chunks": [{ "type": "start" }, { "type": "saw", "x": 4.5, "diameter": 3 }] }""", "f.json: chunks[1]: a saw reaches from x 3 to 6, off the road")]
    [InlineData("""{ "name": "a", "chunks": [{ "type": "start" }, { "type": "saw", "x": 0 }] }""", "f.json: chunks[1].diameter: missing")]
    [InlineData("""{ "name": "a", "chunks": [{ "type": "start", "length": 3 }] }""", "f.json: chunks[0].length: unknown field (this takes no fields)")]
    [InlineData("""{ "name": "a", "chunks": [{ "type": "start" }, { "type": "run", "length": "long" }] }""", "f.json: chunks[1].length: must be a number")]
    [InlineData("""{ "name": "a", "chunks": [{ "type": "start" }, { "type": "enemies", "amount": 2.5 }] }""", "f.json: chunks[1].amount: must be a whole number")]
    [InlineData("""{ "name": "a", "chunks": [{ "type": "start" }, { "type": "patrol-saw", "from": -3, "to": 3, "width": 2, "seconds": 0 }] }""", "f.json: chunks[1].seconds: 0 out of range")]
    [InlineData("""{ "name": "a", "chunks": [{ "type": "start" }, { "type": "spikes", "strips": [] }] }""", "f.json: chunks[1].strips: must be a list of 1 to 4 strips")]
    [InlineData("""{ "name": "a", "chunks": [] }""", "f.json: chunks: needs 1 to 200 chunks, has 0")]
    [InlineData("""{ "name": "", "chunks": [{ "type": "start" }] }""", "f.json: name: needs 1 to 60 characters")]
    [InlineData("""{ "name": "a", "tutorial": "yes", "chunks": [{ "type": "start" }] }""", "f.json: tutorial: must be true or false")]
    [InlineData("""{ "name": "a", "chunks": [{ "type": "start" }], "name": "b" }""", "f.json: not JSON (Duplicate property")]
    [InlineData("""{ "name": "a", "chunks": [{ "type": "start" }""", "f.json: not JSON")]
    [InlineData("""[1, 2]""", "f.json: a level is a JSON object")]
    [InlineData("""{ "name": "a", "chunks": [{ "type": "start\u001b[2J" }] }""", "f.json: chunks[0].type: unknown chunk 'start[2J'")]
    public void A_file_that_is_not_a_sound_level_is_refused_in_one_line_naming_the_field_and_the_problem(string json, string expected)
    {
        var e = Assert.Throws<LevelFileException>(() => Parse(json));
        // Only the start is compared, so a message may go on with further detail after the
        // expected part.
        Assert.StartsWith(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
        // Here C# itself decodes the escape, so this looks for the real control character.
        Assert.DoesNotContain('\u001b', e.Message);
    }

    [Fact]
    public void A_level_reads_into_the_same_chunks_the_vocabulary_builds()
    {
        // With two dollar signs, double braces mark the inserted Ok text and the single braces of
        // the JSON stay literal.
        var level = Parse($$"""
            { "name": "probe", "tutorial": true, "chunks": [
              { "type": "start" }, {{Ok}}, { "type": "random-gates" }, { "type": "run", "length": 8 },
              { "type": "spikes", "strips": [{ "x": -3.75, "width": 2.5 }, { "x": 0, "width": 3.2 }] },
              { "type": "saw", "x": 0, "diameter": 2.4 }, { "type": "slalom", "x": -3, "width": 4 },
              { "type": "enemies", "amount": 5 }, { "type": "enemies", "amount": 20, "x": -2.5 },
              { "type": "patrol-saw", "from": -3.5, "to": -1, "width": 2.4, "seconds": 2 },
              { "type": "patrol-spikes", "from": 1, "to": 3.5, "width": 3, "seconds": 2 } ] }
            """);
        // The entries follow the order of the JSON chunks, since the loop below pairs them by
        // index. The first enemies chunk gives no x and must equal the builder's default.
        ChunkDesign[] expected =
        [
            Chunks.Start, Chunks.Gates(Chunks.Add(10), Chunks.Mul(2)), Chunks.DrawnGates(), Chunks.Run(8),
            Chunks.Spikes((-3.75f, 2.5f), (0f, 3.2f)), Chunks.Saw(0f, 2.4f), Chunks.Slalom(-3f, 4f), Chunks.Enemies(5), Chunks.Enemies(20, -2.5f),
            Chunks.PatrolSaw(-3.5f, -1f, 2.4f, 2f), Chunks.PatrolSpikes(1f, 3.5f, 3f, 2f),
        ];
        Assert.True(level.Tutorial);
        // The start chunk has to be the shared instance itself; the others are compared by their
        // contents.
        Assert.Same(Chunks.Start, level.Chunks[0]);
        Assert.Equal(expected.Length, level.Chunks.Length);
        for (var i = 0; i < expected.Length; i++)
        {
            var (a, b) = (expected[i], level.Chunks[i]);
            Assert.Equal((a.Name, a.Length, a.Gate), (b.Name, b.Length, b.Gate));
            Assert.Equal(a.Hazards, b.Hazards);
            Assert.Equal(a.EnemyGroups, b.EnemyGroups);
        }
    }

    [Fact]
    public void Every_packaged_level_file_is_written_back_exactly_as_it_is_read()
    {
        var files = Directory.GetFiles(LevelCatalog.PackagedFolder, "*.json");
        // A packaged file that the catalog leaves out would break this count, so a broken one
        // cannot go unnoticed.
        Assert.Equal(LevelCatalog.Levels.Length, files.Length);
        // The texts must match in spacing, field order and number format too, so a hand-edited
        // level has to be in the exact form Write produces.
        foreach (var file in files)
            Assert.Equal(File.ReadAllText(file), LevelFile.Write(LevelFile.Load(file)));
    }

    [Fact]
    public void A_broken_file_is_left_out_with_one_line_and_the_others_still_load()
    {
        var dir = folder.File("levels");
        Directory.CreateDirectory(dir);
        // Ordinal order fixes which three files are copied whatever order the file system lists
        // them in; their level names are the ones expected below.
        foreach (var file in Directory.GetFiles(LevelCatalog.PackagedFolder, "*.json").Order(StringComparer.Ordinal).Take(3))
            File.Copy(file, Path.Combine(dir, Path.GetFileName(file)));
        // Valid JSON with a multiplier one below the allowed minimum of x2.
        File.WriteAllText(Path.Combine(dir, "02-broken.json"), """{ "name": "b", "chunks": [{ "type": "start" }, { "type": "gates", "left": "x1", "right": "+5" }] }""");
        // One byte over the size limit.
        File.WriteAllBytes(Path.Combine(dir, "04-huge.json"), new byte[LevelFile.MaxBytes + 1]);

        var levels = LevelCatalog.LoadFolder(dir, out var problems);

        Assert.Equal(["First steps", "First enemies", "Centre wall"], levels.Select(l => l.Name));
        // Problems come in file-name order, with each line opening with the file it concerns.
        Assert.Equal(2, problems.Count);
        Assert.StartsWith("02-broken.json: chunks[1].left: bonus x1 out of range", problems[0]);
        Assert.StartsWith("04-huge.json: ", problems[1]);
        // A folder that does not exist yields no levels and one problem line instead of an
        // exception.
        Assert.Empty(LevelCatalog.LoadFolder(folder.File("no-such-folder"), out var missing));
        Assert.Single(missing);
    }
}
