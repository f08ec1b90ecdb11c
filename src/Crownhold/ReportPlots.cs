/*
 * Turns a finished campaign report into three PNG charts in the given folder: coins.png,
 * nights.png and buildings.png. Write takes one x value per night and reuses that array for the
 * line series, so each series must give one y per night in the same order. AddLine adds a labelled
 * series, and Finish sets titles, axes and legend and then saves, so it has to come last for each
 * plot. Building names pass through Kind, which merges numbered sites into one line per kind.
 */
using System.Text.RegularExpressions;
using Crownhold.Game.DevTools.Autoplay;
using ScottPlot;

namespace Crownhold;

/// <summary>Draws a campaign's books as PNG plots next to its CSV: coins, nights, buildings.</summary>
internal static partial class ReportPlots
{
    private const int Width = 1000;
    private const int Height = 520;

    public static void Write(CampaignReport report, string dir)
    {
        // A campaign without nights leaves no PNG behind, not even an empty one.
        if (report.nights.Count == 0)
        {
            return;
        }

        var nights = report.nights;
        double[] xs = [.. nights.Select(n => (double)n.night)];
        string title = $"{report.kingdom} kingdom, {report.strategy} strategy, seed {report.seed}";

        var coins = new Plot();
        AddLine(coins, xs, nights.Select(n => (double)n.coinsAtDawn), "coins at dawn");
        AddLine(coins, xs, nights.Select(n => (double)n.coinsAtBattle), "unspent at the battle button");
        AddLine(coins, xs, nights.Select(n => (double)n.earned), "earned in the day and night");
        AddLine(coins, xs, nights.Select(n => (double)n.spent), "spent on buildings");
        Finish(coins, "Coins over the campaign — " + title, "coins", Path.Combine(dir, "coins.png"));

        var night = new Plot();
        var bars = nights.Select(n => new Bar
        {
            Position = n.night,
            Value = n.nightSeconds,
            FillColor = n.won ? Colors.SteelBlue : Colors.Crimson,
            Label = n.won ? string.Empty : "lost",
        }).ToList();
        night.Add.Bars(bars);
        // Health is drawn as a percentage to share the axis with the seconds: a low of 30 out of
        // 120 plots at 25. A maximum of zero counts as 100, which avoids dividing by zero.
        var castle = night.Add.Scatter(xs, [.. nights.Select(n => n.castleMaxHealth > 0f ? 100.0 * n.castleLowestHealth / n.castleMaxHealth : 100.0)]);
        castle.LegendText = "castle's lowest health (% of full)";
        castle.Color = Colors.DarkOrange;
        // Scaled by ten to be readable beside the percentages: 3 falls sit at 30.
        var falls = night.Add.Scatter(xs, [.. nights.Select(n => (double)n.kingDeaths * 10.0)]);
        falls.LegendText = "king's falls × 10";
        falls.Color = Colors.Black;
        // Without a line only the markers remain, one per night.
        falls.LineWidth = 0;
        falls.MarkerSize = 8;
        night.Legend.ManualItems.Add(new LegendItem { LabelText = "night length, s (won)", FillColor = Colors.SteelBlue });
        night.Legend.ManualItems.Add(new LegendItem { LabelText = "night length, s (lost)", FillColor = Colors.Crimson });
        Finish(night, "Losses and night length — " + title, "seconds / percent", Path.Combine(dir, "nights.png"));

        var buildings = new Plot();
        var kinds = nights.SelectMany(n => n.buildingLevels.Keys).Select(Kind).Distinct().Order(StringComparer.Ordinal);
        foreach (string kind in kinds)
        {
            // A kind missing on some night sums to 0, so its line still has a point for each x.
            AddLine(buildings, xs, nights.Select(n => (double)n.buildingLevels.Where(p => Kind(p.Key) == kind).Sum(p => p.Value)), kind);
        }

        Finish(buildings, "Buildings' levels at the battle button (summed per kind) — " + title, "levels", Path.Combine(dir, "buildings.png"));
    }

    /// <summary>"tower (3)" and "house_2" count as tower and house.</summary>
    private static string Kind(string site) => KindPattern().Replace(site, string.Empty).ToLowerInvariant();

    private static void AddLine(Plot plot, double[] xs, IEnumerable<double> ys, string label)
    {
        var line = plot.Add.Scatter(xs, [.. ys]);
        line.LegendText = label;
    }

    private static void Finish(Plot plot, string title, string yLabel, string path)
    {
        plot.Title(title);
        plot.XLabel("night played");
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        plot.YLabel(yLabel);
        plot.ShowLegend(Alignment.UpperLeft);
        plot.SavePng(path, Width, Height);
    }

    /// <summary>
    /// Only the last number goes, with the spaces or underscores before it: "house_2_3" becomes
    /// "house_2".
    /// </summary>
    [GeneratedRegex(@"[\s_]*(\(\d+\)|\d+)$")]
    private static partial Regex KindPattern();
}
