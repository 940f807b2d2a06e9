/*
 * Turns the results of a bot run into Markdown text. Table writes the heading, the alignment rule
 * and one Row per level summary, and Row asks Result for the word that names the outcome. Totals
 * and ServerTable stand apart from it: the first condenses a whole run into one sentence, the
 * second lists the server's progress steps. Numbers are formatted with the invariant culture, so a
 * machine set to decimal commas prints the same text.
 */
using System.Globalization;
using System.Text;

namespace Broadside.Game.Bot;

/// <summary>The per-level table of a bot run, as Markdown (it reads in a terminal and in docs alike).</summary>
public static class BotReport
{
    /// <summary>
    /// The columns here, in Rule and in Row must keep the same number and order, or the cells slide
    /// under the wrong heading.
    /// </summary>
    public const string Header =
        "| Level | Result | Tries | Won on | Crew level | Boats | Fleet | Fleet HP | Fleet DPS | Coins | Upgrades | Sailing s | Battle s |";

    private const string Rule =
        "|------:|:-------|------:|-------:|-----------:|------:|------:|---------:|----------:|------:|---------:|----------:|---------:|";

    public static string Table(IReadOnlyList<LevelSummary> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var text = new StringBuilder();
        text.AppendLine(Header).AppendLine(Rule);
        foreach (var level in levels) text.AppendLine(Row(level));
        return text.ToString();
    }

    public static string Row(LevelSummary level)
    {
        ArgumentNullException.ThrowIfNull(level);
        // Crew, fleet and times come from the level's last try alone, while coins, upgrades and
        // tries come from the summary.
        var last = level.Last;
        return string.Create(CultureInfo.InvariantCulture,
            $"| {level.Level} | {Result(level)} | {level.Tries} | {(level.Won ? level.WonOnTry.ToString(CultureInfo.InvariantCulture) : "-")} | {last.CrewLevel} | {last.Boats} | {last.EnemyShips} | {last.EnemyHealth} | {last.EnemyDamagePerSecond:0} | {level.CoinsEarned} | {level.UpgradesBought} | {last.SailingSeconds:0.0} | {last.BattleSeconds:0.0} |");
    }

    /// <summary>One line under the table: levels won, tries and time.</summary>
    public static string Totals(BotRunResult run)
    {
        ArgumentNullException.ThrowIfNull(run);
        // Levels is built anew from the attempts at each read, so it is read once.
        var levels = run.Levels;
        var won = 0;
        var wonFirst = 0;
        foreach (var level in levels)
        {
            if (level.Won) won++;
            if (level.WonOnTry == 1) wonFirst++;
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"{won} of {levels.Count} levels won ({wonFirst} at the first try), {run.Attempts.Count} tries, {run.GameSeconds:0} s of game time in {run.Frames} frames, {run.WallTime.TotalSeconds:0.0} s of wall time.");
    }

    /// <summary>The server's view of a run: a row per progress step and status, then the session records.</summary>
    public static string ServerTable(ServerView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        var text = new StringBuilder();
        text.AppendLine("| Step | Status | Count | Duration s |").AppendLine("|:-----|-------:|------:|-----------:|");
        foreach (var step in view.Steps)
            text.AppendLine(string.Create(CultureInfo.InvariantCulture, $"| {step.StepName} | {step.Status} | {step.Count} | {step.DurationSeconds} |"));
        // The empty line ends the Markdown table; without it the sentence would be taken as
        // another row.
        text.AppendLine().AppendLine(string.Create(CultureInfo.InvariantCulture, $"{view.SessionRecords} session records."));
        return text.ToString();
    }

    /// <summary>
    /// A win is settled first, so the last try's outcome only tells apart the ways of not winning.
    /// </summary>
    private static string Result(LevelSummary level) => level.Won ? "won" : level.Last.Outcome switch
    {
        LevelOutcome.SunkOnTrack => "sunk",
        LevelOutcome.LostBattle => "beaten",
        _ => "unfinished",
    };
}
