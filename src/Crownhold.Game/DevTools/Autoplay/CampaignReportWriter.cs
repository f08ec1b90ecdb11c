/*
 * Turns a campaign report into three files in one folder: the full data as JSON, one row per night
 * as CSV, and a Markdown page for people. Write calls the three formatters in turn; each returns a
 * string and only reads the report, so they can also be called alone and in any order. Numbers in
 * the CSV and the Markdown are formatted with the invariant culture, so a decimal comma cannot
 * split a CSV field.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Crownhold.Game.DevTools.Autoplay;

/// <summary>Writes a campaign's books as nights.csv, nights.json and a one-page summary.md.</summary>
public static class CampaignReportWriter
{
    /// <summary>
    /// Kept in a static field because the serializer caches type metadata per options object; a new
    /// one for each call would rebuild it.
    /// </summary>
    private static readonly JsonSerializerOptions json = new() { WriteIndented = true };

    /// <summary>
    /// Creates the folder if it is not there and replaces files of the same names from an earlier
    /// run.
    /// </summary>
    public static void Write(CampaignReport report, string dir)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "nights.json"), ToJson(report));
        File.WriteAllText(Path.Combine(dir, "nights.csv"), ToCsv(report));
        File.WriteAllText(Path.Combine(dir, "summary.md"), Summary(report));
    }

    public static string ToJson(CampaignReport report) => JsonSerializer.Serialize(report, json);

    public static string ToCsv(CampaignReport report)
    {
        // The union of the sites over the whole run gives the rows the same level columns, even
        // when the nights list different buildings; the ordinal sort keeps the column order
        // independent of the machine's culture.
        var sites = report.nights.SelectMany(n => n.buildingLevels.Keys).Distinct().Order(StringComparer.Ordinal).ToList();
        var csv = new StringBuilder();
        // These names must stay in the same order as the values in the two row appends below;
        // nothing checks that they match.
        csv.Append("night,kingdom,wave,won,coins_at_dawn,coins_at_battle,saving_for,earned,earned_houses,earned_windmill,earned_kills,earned_other,spent,enemies_spawned,enemies_killed,king_deaths,castle_lowest_health,castle_max_health,night_seconds,items_received");
        foreach (string site in sites)
        {
            csv.Append(",level_").Append(Quote(site));
        }

        csv.Append('\n');
        foreach (var n in report.nights)
        {
            csv.Append(CultureInfo.InvariantCulture, $"{n.night},{n.kingdom},{n.wave},{(n.won ? "won" : "lost")},{n.coinsAtDawn},{n.coinsAtBattle},{Quote(n.savingFor ?? string.Empty)},{n.earned},{n.earnedHouses},{n.earnedWindmill},{n.earnedKills},{n.earnedOther},{n.spent},");
            // Two or more items are joined with a semicolon and a space, and that space makes
            // Quote wrap the field.
            csv.Append(CultureInfo.InvariantCulture, $"{n.enemiesSpawned},{n.enemiesKilled},{n.kingDeaths},{n.castleLowestHealth:0.#},{n.castleMaxHealth:0.#},{n.nightSeconds:0.##},{Quote(string.Join("; ", n.itemsReceived))}");
            foreach (string site in sites)
            {
                // A site this night's record lacks gives 0, so the row keeps its full width.
                csv.Append(',').Append(n.buildingLevels.GetValueOrDefault(site).ToString(CultureInfo.InvariantCulture));
            }

            csv.Append('\n');
        }

        return csv.ToString();
    }

    /// <summary>The page a designer reads first: how the campaign went and where the money went.</summary>
    public static string Summary(CampaignReport report)
    {
        var nights = report.nights;
        var s = new StringBuilder();
        s.Append(CultureInfo.InvariantCulture, $"# Autoplay: {report.kingdom} kingdom, {report.strategy} strategy, seed {report.seed}\n\n");
        // An empty campaign leaves early because Average throws on an empty list and nights[^1]
        // has no element to return; the stop reason is still written.
        if (nights.Count == 0)
        {
            s.Append("No night was played.\n");
            AppendStop(report, s);
            return s.ToString();
        }

        var lost = nights.Where(n => !n.won).ToList();
        int earned = nights.Sum(n => n.earned);
        int spent = nights.Sum(n => n.spent);
        s.Append(CultureInfo.InvariantCulture, $"- Nights played: {nights.Count} ({nights.Count - lost.Count} won, {lost.Count} lost); reached night {nights[^1].wave} of the {nights[^1].kingdom} kingdom{(report.kingdomDefended ? "; a kingdom was defended" : string.Empty)}.\n");
        s.Append(CultureInfo.InvariantCulture, $"- Lost nights: {(lost.Count == 0 ? "none" : string.Join(", ", lost.Select(n => $"{n.night} ({n.kingdom} night {n.wave}, {n.enemiesKilled}/{n.enemiesSpawned} killed)")))}.\n");
        // NightRecord.earned is the sum of the four parts in brackets, so the total and its
        // breakdown agree.
        s.Append(CultureInfo.InvariantCulture, $"- Coins earned: {earned} (houses {nights.Sum(n => n.earnedHouses)}, windmill {nights.Sum(n => n.earnedWindmill)}, kills {nights.Sum(n => n.earnedKills)}, night rewards and other {nights.Sum(n => n.earnedOther)}); spent: {spent}.\n");
        // MaxBy keeps the first of equal values, so a tie names the earlier night in the list.
        var hoard = nights.MaxBy(n => n.coinsAtBattle)!;
        s.Append(CultureInfo.InvariantCulture, $"- Unspent coins at the battle button: on average {nights.Average(n => n.coinsAtBattle):0}, most {hoard.coinsAtBattle} before night {hoard.night}; at the end {nights[^1].coinsAtBattle}.\n");
        var longest = nights.MaxBy(n => n.nightSeconds)!;
        s.Append(CultureInfo.InvariantCulture, $"- Night length: on average {nights.Average(n => n.nightSeconds):0} s, longest {longest.nightSeconds:0} s (night {longest.night}).\n");
        // Compares the share of health left, not the points: 50 of 200 (0.25) is closer to falling
        // than 40 of 100 (0.4). A maximum of 0 counts as full health, which avoids dividing by
        // zero and keeps a night with no castle reading from being picked over a damaged one.
        var closest = nights.MinBy(n => n.castleMaxHealth > 0f ? n.castleLowestHealth / n.castleMaxHealth : 1f)!;
        s.Append(CultureInfo.InvariantCulture, $"- Castle at its lowest: {closest.castleLowestHealth:0} of {closest.castleMaxHealth:0} (night {closest.night}); the king fell {nights.Sum(n => n.kingDeaths)} times.\n");
        s.Append(CultureInfo.InvariantCulture, $"- Enemies: {nights.Sum(n => n.enemiesKilled)} killed of {nights.Sum(n => n.enemiesSpawned)} spawned; items received: {nights.Sum(n => n.itemsReceived.Count)} lots; the king put on {report.itemsEquipped} items, levelled his weapon {report.weaponLevelUps} times and fused {report.fuses} times.\n");
        AppendStop(report, s);

        s.Append("\n## Buildings before the last night\n\n");
        // Sites still at level 0 are left out here, though they keep their column in the CSV.
        foreach (var (site, level) in nights[^1].buildingLevels.Where(p => p.Value > 0))
        {
            s.Append(CultureInfo.InvariantCulture, $"- {site}: level {level}\n");
        }

        // The heading, the dashes and the row built below must keep the same number of columns in
        // the same order, or the table no longer lines up.
        s.Append("\n## Night by night\n\n| night | kingdom | wave | result | dawn coins | earned | spent | at battle | saving for | killed/spawned | king falls | castle low | seconds |\n|---|---|---|---|---|---|---|---|---|---|---|---|---|\n");
        foreach (var n in nights)
        {
            s.Append(CultureInfo.InvariantCulture, $"| {n.night} | {n.kingdom} | {n.wave} | {(n.won ? "won" : "LOST")} | {n.coinsAtDawn} | {n.earned} | {n.spent} | {n.coinsAtBattle} | {n.savingFor ?? "-"} | {n.enemiesKilled}/{n.enemiesSpawned} | {n.kingDeaths} | {n.castleLowestHealth:0}/{n.castleMaxHealth:0} | {n.nightSeconds:0} |\n");
        }

        s.Append("\nPlots: coins.png (coins over the campaign), nights.png (losses and night length), buildings.png (buildings' levels). ");
        s.Append("A row covers the day before its night and the night itself; the dawn's house and windmill income is counted in the day it lands.\n");
        return s.ToString();
    }

    /// <summary>
    /// Shared by both exits of Summary. A null reason writes nothing; the full stop is added here,
    /// so the reason itself needs none.
    /// </summary>
    private static void AppendStop(CampaignReport report, StringBuilder s)
    {
        if (report.stoppedBecause is { } why)
        {
            s.Append(CultureInfo.InvariantCulture, $"- The run stopped early: {why}.\n");
        }
    }

    /// <summary>
    /// Wraps a field that holds a comma, a quote or a space and doubles the quotes inside it: big
    /// "old" mill becomes "big ""old"" mill". Other fields pass through unchanged.
    /// </summary>
    private static string Quote(string field) =>
        field.Contains(',', StringComparison.Ordinal) || field.Contains('"', StringComparison.Ordinal) || field.Contains(' ', StringComparison.Ordinal)
            ? "\"" + field.Replace("\"", "\"\"", StringComparison.Ordinal) + "\""
            : field;
}
