/*
 * Draws the balance lines onto one SkiaSharp sheet and saves it as a PNG. Write registers the
 * font, sizes the sheet from the number of levels, then stacks a header, a grid of level panels
 * and a full-width summary. Each panel is a separate ScottPlot plot that Place renders and copies
 * to its position. The font has to be registered before the first plot is made, because plots
 * refer to it by name.
 */
using Crowdrun.Content;
using ScottPlot;
using SkiaSharp;

namespace Crowdrun.Balance;

/// <summary>
/// The balance sheet a designer reads: one small panel per level (the squad's size along the road, with its gates,
/// hazard rows and enemy groups marked where they stand) and one panel of difficulty by level (the runners the
/// bot brings to the finish, and the share of all the runners it had that it lost on the way).
/// </summary>
public static class BalancePlot
{
    /// <summary>
    /// Height is a minimum, and equals the header, four rows of panels and the summary: 90 + 4 *
    /// 250 + 380 = 1470. Write makes the sheet taller when there are more rows.
    /// </summary>
    public const int Width = 1800, Height = 1470;
    const int Columns = 5, PanelWidth = Width / Columns, PanelHeight = 250, HeaderHeight = 90, SummaryHeight = 380;
    const string FontName = "Noto Sans CJK SC";

    /// <summary>
    /// Shared by the header's key and the panels, so a colour changed here stays matched in both.
    /// </summary>
    static readonly Color Squad = Color.FromHex("#2B6CB0"), GateColor = Color.FromHex("#2F9E44"),
        HazardColor = Color.FromHex("#495057"), EnemyColor = Color.FromHex("#C92A2A"), LostShareColor = Color.FromHex("#E8590C");

    public static void Write(string path, IReadOnlyList<BalanceLine> lines)
    {
        var font = BundledFont();
        // Rounds up, so a part-filled row still gets its space: 11 levels give (11 + 4) / 5 = 3
        // rows.
        var rows = (lines.Count + Columns - 1) / Columns;
        var height = HeaderHeight + rows * PanelHeight + SummaryHeight;
        using var surface = SKSurface.Create(new SKImageInfo(Width, Math.Max(height, Height)));
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.White);
        DrawHeader(canvas, font);
        // Fills the grid left to right, then down: index 7 lands in column 2, row 1, at x = 720
        // and y = 90 + 250 = 340.
        for (var i = 0; i < lines.Count; i++)
            Place(canvas, LevelPanel(lines[i], font), i % Columns * PanelWidth, HeaderHeight + i / Columns * PanelHeight, PanelWidth, PanelHeight);
        Place(canvas, SummaryPanel(lines, font), 0, HeaderHeight + rows * PanelHeight, Width, SummaryHeight);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // Opened only once the picture is encoded, so an error while drawing comes before an
        // existing sheet is truncated.
        using var file = Kiln.GuardedFile.Open(path, FileMode.Create, FileAccess.Write, FileShare.None);
        data.SaveTo(file);
    }

    /// <summary>Draws a plot in its own picture and puts that on the sheet (a plot clears whatever canvas it is drawn on).</summary>
    static void Place(SKCanvas canvas, Plot plot, int x, int y, int width, int height)
    {
        using var panel = SKSurface.Create(new SKImageInfo(width, height));
        plot.Render(panel);
        canvas.DrawSurface(panel, x, y);
    }

    /// <summary>The title and the key to every panel's marks, once for all.</summary>
    static void DrawHeader(SKCanvas canvas, string? fontFile)
    {
        using var typeface = fontFile is not null ? SKTypeface.FromFile(fontFile) : SKTypeface.Default;
        using var title = new SKFont(typeface, 30);
        using var key = new SKFont(typeface, 19);
        using var ink = new SKPaint { Color = SKColors.Black, IsAntialias = true };
        canvas.DrawText("Squad size along the road: the bot on every designed level (fresh progress, no upgrades)", 24, 42, title, ink);
        var x = 24f;
        foreach (var (text, color, dashed) in new (string, Color, bool)[]
                 {
                     ("runners in the squad", Squad, false), ("gate pair", GateColor, true),
                     ("hazard row (saws, spikes)", HazardColor, true), ("enemy group", EnemyColor, true),
                 })
        {
            using var line = new SKPaint
            {
                Color = new SKColor(color.R, color.G, color.B), StrokeWidth = dashed ? 2 : 3, IsAntialias = true,
                PathEffect = dashed ? SKPathEffect.CreateDash([6, 4], 0) : null,
            };
            canvas.DrawLine(x, 72, x + 34, 72, line);
            canvas.DrawText(text, x + 42, 79, key, ink);
            // Steps past the line sample, the measured text and a gap, so entries of different
            // lengths do not overlap: a 100-pixel text moves x from 24 to 206.
            x += 42 + key.MeasureText(text) + 40;
        }
    }

    static Plot LevelPanel(BalanceLine line, string? fontFile)
    {
        var plot = NewPlot(fontFile);
        foreach (var mark in line.Marks)
        {
            // The last arm takes enemy groups, and would also take any kind later added to the
            // enum.
            var (color, width) = mark.Kind switch
            {
                RoadMarkKind.Gate => (GateColor, 1.5f),
                RoadMarkKind.Hazard => (HazardColor, 1f),
                _ => (EnemyColor, 1.5f),
            };
            var v = plot.Add.VerticalLine(mark.Distance, width, color.WithAlpha(0.75), LinePattern.Dashed);
            v.ExcludeFromLegend = true;
        }
        // A level without samples still gets its marks, title and axes, only no curve. The curve
        // is added after the marks and so is drawn over them.
        if (line.Samples.Length > 0)
        {
            var curve = plot.Add.ScatterLine(line.Samples.Select(s => (double)s.distance).ToArray(), line.Samples.Select(s => (double)s.runners).ToArray());
            curve.Color = Squad;
            curve.LineWidth = 2.5f;
        }
        // A won level shows its runner count in the title; any other outcome is printed as it is,
        // in bold and in the enemy colour.
        var outcome = line.Outcome == RunReport.Won ? $"{line.AtFinish} at the finish" : line.Outcome;
        plot.Title($"{line.Level}. {line.Name}: {outcome}", size: 15);
        plot.Axes.Title.Label.Bold = line.Outcome != RunReport.Won;
        if (line.Outcome != RunReport.Won) plot.Axes.Title.Label.ForeColor = EnemyColor;
        // Reaches to the end of the run or the last mark, whichever is farther, plus 3%. A run
        // that ended at 80 with its last mark at 200 gets an axis to 206, so the road it never
        // reached is still shown. The floor of 10 keeps the axis from having no width when both
        // are 0.
        plot.Axes.SetLimitsX(0, Math.Max(10, Math.Max(line.Distance, line.Marks.Select(m => m.Distance).DefaultIfEmpty(0).Max()) * 1.03));
        plot.Axes.SetLimitsY(0, Math.Max(10, line.Peak * 1.12));
        SmallAxes(plot);
        return plot;
    }

    static Plot SummaryPanel(IReadOnlyList<BalanceLine> lines, string? fontFile)
    {
        var plot = NewPlot(fontFile);
        // A level that was not won gets a bar of height 0 with its outcome as the label, so it
        // cannot be taken for a narrow win even if runners were left at the last sample.
        var bars = lines.Select(l => new Bar
        {
            Position = l.Level,
            Value = l.Outcome == RunReport.Won ? l.AtFinish : 0,
            FillColor = l.Outcome == RunReport.Won ? Squad.WithAlpha(0.8) : EnemyColor,
            Label = l.Outcome == RunReport.Won ? l.AtFinish.ToString(System.Globalization.CultureInfo.InvariantCulture) : l.Outcome,
        }).ToList();
        var barPlot = plot.Add.Bars(bars);
        barPlot.LegendText = "runners the bot brings to the finish (its margin: 0 = lost)";
        barPlot.ValueLabelStyle.FontSize = 13;

        // LostShare runs from 0 to 1 and is plotted as a percentage: a squad that starts with 10,
        // gains 20 and loses 6 has lost 6 of 30, or 20.
        var share = plot.Add.Scatter(lines.Select(l => (double)l.Level).ToArray(), lines.Select(l => l.LostShare * 100).ToArray());
        // Percentages and runner counts differ in scale, so the line is tied to the right axis,
        // which gets its own limits below.
        share.Axes.YAxis = plot.Axes.Right;
        share.Color = LostShareColor;
        share.LineWidth = 2.5f;
        share.MarkerSize = 9;
        share.LegendText = "share of the squad lost on the way (right axis)";

        plot.Title("Difficulty by level", size: 20);
        plot.Axes.Bottom.SetTicks(lines.Select(l => (double)l.Level).ToArray(), lines.Select(l => l.Level.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray());
        plot.Axes.Bottom.Label.Text = "level";
        plot.Axes.Left.Label.Text = "runners at the finish";
        plot.Axes.Right.Label.Text = "lost (% of the squad)";
        foreach (var axis in new[] { plot.Axes.Bottom.Label, plot.Axes.Left.Label, plot.Axes.Right.Label }) axis.FontSize = 15;
        // Relies on levels being numbered from 1 without gaps, as BalanceCommand does; 12 levels
        // give 0.4 to 12.6, which leaves room for the whole first and last bar.
        plot.Axes.SetLimitsX(0.4, lines.Count + 0.6);
        // The extra 22% leaves room for the number above the tallest bar: 100 runners give an axis
        // to 122.
        plot.Axes.SetLimitsY(0, Math.Max(10, lines.Select(l => l.AtFinish).DefaultIfEmpty(0).Max() * 1.22));
        // Fixed at the full range rather than fitted to the data, so the line's height means the
        // same on every sheet.
        plot.Axes.SetLimitsY(0, 100, plot.Axes.Right);
        // Beside the data, never over a bar or its number.
        plot.ShowLegend(Edge.Bottom);
        plot.Legend.FontSize = 14;
        return plot;
    }

    static Plot NewPlot(string? fontFile)
    {
        var plot = new Plot();
        // Works by the name that BundledFont registered; without the file the plot keeps its
        // default font.
        if (fontFile is not null) plot.Font.Set(FontName);
        return plot;
    }

    /// <summary>Axes sized for a small panel: distance along the bottom, runners up the side, no overlap.</summary>
    static void SmallAxes(Plot plot)
    {
        plot.Axes.Bottom.Label.Text = "distance";
        plot.Axes.Left.Label.Text = "runners";
        plot.Axes.Bottom.Label.FontSize = plot.Axes.Left.Label.FontSize = 12;
        plot.Axes.Bottom.TickLabelStyle.FontSize = plot.Axes.Left.TickLabelStyle.FontSize = 11;
    }

    /// <summary>The machine may have no fonts at all: the plot's text uses the font the game ships.</summary>
    static string? BundledFont()
    {
        // Returns the path because the header loads its typeface straight from the file, while the
        // plots use the registered name. Null, when the file is absent, sends both to their
        // default fonts.
        var file = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "NotoSansCJKsc-Regular.otf");
        if (!File.Exists(file)) return null;
        Fonts.AddFontFile(FontName, file);
        return file;
    }
}
