/*
 * Builds the whole table in memory, repeating the level's columns on each sample row, and writes
 * it in one call; a level without samples gets no row.
 */
using System.Globalization;
using System.Text;
using Kiln;

namespace Crowdrun.Balance;

/// <summary>The balance numbers as CSV: one row per sample, level, name, outcome, distance, runners.</summary>
public static class BalanceCsv
{
    public const string Header = "level,name,outcome,distance,runners";

    public static void Write(string path, IReadOnlyList<BalanceLine> lines)
    {
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        // The invariant culture keeps 12.5 from becoming 12,5, which would add a column.
        foreach (var line in lines)
            foreach (var (distance, runners) in line.Samples)
                sb.Append(string.Create(CultureInfo.InvariantCulture,
                    $"{line.Level},{Quote(line.Name)},{line.Outcome},{distance:0.##},{runners}\n"));
        GuardedFile.WriteAllText(path, sb.ToString());
    }

    /// <summary>
    /// Quotes only where needed: Saws, "fast" becomes "Saws, ""fast""".
    /// </summary>
    static string Quote(string text) =>
        text.IndexOfAny([',', '"', '\n', '\r']) < 0 ? text : "\"" + text.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
}
