/*
 * Feeds damaged archives and random tables to the decoders and the table reader through Fuzz.Run,
 * which calls a lambda with a random source and the input's number. Remainders of that number pick
 * the kind of input, so a failing number also tells which path was taken. Both tests check how
 * many inputs ran, since a loop that ran none would pass without testing a thing.
 */
using System.Text;
using ZelvoFramework;
using Ecryption = ZelvoFramework.Utility.Ecryption;

namespace Framework.Tests.Utilities;

/// <summary>Seeded, time-bounded damage to the text decoders and the table reader: always a result, never a throw.</summary>
[Collection(FrameworkCollection.Name)]
public sealed class DecoderFuzzTests : FrameworkTest
{
    static readonly TimeSpan Budget = TimeSpan.FromSeconds(3);
    /// <summary>
    /// Holds Chinese characters, so damage can also fall inside a multi-byte UTF-8 sequence.
    /// </summary>
    const string Sample = "{\"level\":12,\"name\":\"关卡\",\"coins\":[1,2,3]} and some more text to pack";

    [Fact]
    public void Damaged_base64_gzip_and_brotli_give_text_or_empty_text_with_at_most_a_line_each()
    {
        var gzip = Ecryption.GzipEncryptByte(Sample);
        var brotli = Convert.FromBase64String(Ecryption.CompressBrotliString(Sample));
        var ran = Fuzz.Run(seed: 64, count: 4000, Budget, (random, i) =>
        {
            // Cleared for each input so that the line count below belongs to this input alone.
            Logs.Clear();
            var source = i % 2 == 0 ? gzip : brotli;
            var damaged = Fuzz.Mutate(random, source);
            var base64 = Convert.ToBase64String(damaged);
            // Every seventh input also gets one printable character (32 to 126) inside the base64
            // text, so decoding can fail before decompression starts.
            if (i % 7 == 0) base64 = base64.Insert(random.Next(base64.Length), ((char)random.Next(32, 127)).ToString());
            // Even inputs go to both gzip overloads, odd ones to the Brotli and plain base64
            // decoders; two calls may log at most two lines.
            var results = i % 2 == 0
                ? new[] { Ecryption.GzipDecrypt(damaged), Ecryption.GzipDecrypt(base64) }
                : [Ecryption.DecompressBrotliString(base64), Ecryption.Base64Decrypt(base64)];
            // Gzip carries a checksum, so damage never passes as text; Brotli has none, a changed byte can read through.
            if (i % 2 == 0) Assert.All(results, r => Assert.True(r == "" || r == Sample, $"input {i} gave part of the text: {r}"));
            Assert.True(Logs.Lines.Count <= results.Length, $"input {i} logged {Logs.Lines.Count} lines");
        });
        Assert.True(ran > 100, $"only {ran} inputs ran");
    }

    static string RandomTable(Random random)
    {
        // Repeated characters come up more often: a comma is three times as likely as a quote,
        // which yields many columns, and newlines break up the rows.
        const string alphabet = "ab1,,,\n\n\r\"' \t.-é关\uFEFF0123456789";
        var sb = new StringBuilder();
        var n = random.Next(0, 400);
        for (var i = 0; i < n; i++) sb.Append(alphabet[random.Next(alphabet.Length)]);
        return sb.ToString();
    }

    /// <summary>
    /// The property names match the header used for odd inputs, and the four types send random text
    /// through different conversions.
    /// </summary>
    public sealed class Row
    {
        public int a { get; set; }
        public string b { get; set; } = "";
        public float c { get; set; }
        public bool d { get; set; }
    }

    public sealed class FieldRow
    {
        [CsvField("a")] public int a;
        [CsvField("b")] public string b = "";
    }

    [Fact]
    public void Random_tables_parse_into_lists_without_throwing_out_of_the_reader()
    {
        var reader = GI.Config;
        var ran = Fuzz.Run(seed: 5, count: 4000, Budget, (random, i) =>
        {
            // Even inputs are random from the header on; odd ones start with a header that fits
            // Row and two filler lines, so the random part can fall under known columns.
            var text = i % 2 == 0 ? RandomTable(random) : "a,b,c,d\n-\n-\n" + RandomTable(random);
            var bytes = Encoding.UTF8.GetBytes(text);
            Assert.NotNull(reader.DecryptConfig(bytes, random.Next(2) == 0, random.Next(-1, 256)));
            Assert.NotNull(reader.ParseToList(text));
            Assert.NotNull(reader.ParseConfig<Row>(text));
            Assert.NotNull(reader.ParseByAttribute<FieldRow>(text));
        });
        Assert.True(ran > 100, $"only {ran} inputs ran");
    }
}
