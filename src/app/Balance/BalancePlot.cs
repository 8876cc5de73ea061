/*
 * Draws the balance lines as one PNG chart, with runners upwards and distance to the right. Write
 * sets up the font and colours, adds a curve for each level that has samples, fits the axes and
 * saves; file errors pass to the caller.
 */
using ScottPlot;

namespace Crowdrun.Balance;

/// <summary>The balance plot: squad size against distance, one line per level.</summary>
public static class BalancePlot
{
    public const int Width = 1600, Height = 900;
    const string FontName = "Noto Sans CJK SC";

    public static void Write(string path, IReadOnlyList<BalanceLine> lines)
    {
        var plot = new Plot();
        UseBundledFont(plot);
        // Set before the curves are added, because each takes its colour from the palette on being
        // added.
        plot.Add.Palette = new ScottPlot.Palettes.Category20();
        foreach (var line in lines)
        {
            if (line.Samples.Length == 0) continue;
            var xs = line.Samples.Select(s => (double)s.distance).ToArray();
            var ys = line.Samples.Select(s => (double)s.runners).ToArray();
            var scatter = plot.Add.ScatterLine(xs, ys);
            scatter.LineWidth = 2;
            scatter.LegendText = $"{line.Level} {line.Name}" + (line.Outcome == Content.RunReport.Won ? "" : $" ({line.Outcome})");
        }
        plot.Title("Squad size along the road (bot, every designed level)");
        plot.XLabel("distance run (world units)");
        plot.YLabel("runners");
        // Leaves 8% of headroom, so a peak of 200 gives a limit of 216. The floor of 10 keeps the
        // axis usable when there are no samples, and DefaultIfEmpty stops Max from throwing on an
        // empty list.
        plot.Axes.SetLimitsY(0, Math.Max(10, lines.Select(l => l.Peak).DefaultIfEmpty(0).Max() * 1.08));
        plot.Axes.SetLimitsX(0, Math.Max(10, lines.Select(l => l.Distance).DefaultIfEmpty(0).Max() * 1.02));
        plot.ShowLegend(Alignment.UpperLeft);
        plot.SavePng(path, Width, Height);
    }

    /// <summary>The machine may have no fonts at all: the plot's text uses the font the game ships.</summary>
    static void UseBundledFont(Plot plot)
    {
        var file = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "NotoSansCJKsc-Regular.otf");
        // Without the file, the plot keeps the library's default font.
        if (!File.Exists(file)) return;
        Fonts.AddFontFile(FontName, file);
        plot.Font.Set(FontName);
    }
}
