/*
 * Plays one level by starting the game headless in an emptied data folder and following its
 * standard output. PlayAsync counts rounds and power-ups until the first game_finished line, then
 * takes coins and troop damage from the level report, and kills the process at the next GlobalData
 * save. Gems come from that save and the duration from the analytics file. The patterns depend on
 * the exact wording of the game's log: a line that no longer matches leaves its value at the
 * default instead of raising an error.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using PopTroop.Game;

namespace PopTroop.Bench.Balance;

/// <summary>What one headless autoplay run of one level showed, read from its log and its saves.</summary>
public sealed record BalanceRunResult(
    string Profile, int Level, int Seed, bool Finished, bool Won, double Seconds, int Rounds, int Gems, int LuckItems, int Coins,
    IReadOnlyList<(string Kind, long Damage)> TroopDamage);

/// <summary>Plays one level in a game process of its own and stops it once the level's result is saved.</summary>
public static partial class BalanceRun
{
    /// <summary>
    /// Passed to the game as --frames. A run whose output ends before a game_finished line is
    /// returned as neither finished nor won.
    /// </summary>
    public const int FrameLimit = 20000;

    [GeneratedRegex(@"^\[info\] Round started: (\d+)$")]
    private static partial Regex RoundStarted();

    [GeneratedRegex(@"^\[info\] Analytics game_finished: level \d+, complete (\w+), score")]
    private static partial Regex GameFinished();

    /// <summary>
    /// Group 1 is the coins, group 2 the damage list that ParseDamage splits.
    /// </summary>
    [GeneratedRegex(@"^\[info\] Level \d+ report: won \w+, coins (\d+), troop damage (.*); enemy damage .*$")]
    private static partial Regex LevelReportLine();

    /// <summary>
    /// The first group is greedy and only the last number is split off, so "Crop Duster 80" gives
    /// "Crop Duster" and 80.
    /// </summary>
    [GeneratedRegex(@"^(.+) (\d+)$")]
    private static partial Regex KindDamage();

    /// <summary>
    /// The data folder is deleted and rebuilt, so runs going on at the same time each need their
    /// own.
    /// </summary>
    public static async Task<BalanceRunResult> PlayAsync(string dll, string dataDir, BalanceProfile profile, int level, int seed,
        CancellationToken cancel)
    {
        // Files left by an earlier run would otherwise be read as this run's saves and analytics.
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
        Directory.CreateDirectory(dataDir);
        // With no cards save written, the game starts from its own default.
        if (profile.CardsSave(level) is { } cardsSave) await File.WriteAllTextAsync(Path.Combine(dataDir, "cards_data.json"), cardsSave, cancel);

        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[]
                 {
                     dll, "--headless", "--autoplay", "--level", Inv(level), "--seed", Inv(seed), "--data-dir", dataDir,
                     "--frames", Inv(FrameLimit),
                 })
            start.ArgumentList.Add(arg);

        using var process = Process.Start(start) ?? throw new InvalidOperationException("the game process did not start");
        // Standard error is drained while the loop below reads standard output; a full error pipe
        // would block the game and leave both sides waiting.
        var errors = process.StandardError.ReadToEndAsync(cancel);
        int rounds = 0, luckItems = 0, coins = 0;
        IReadOnlyList<(string, long)> troopDamage = [];
        // Null until the level ends, so it also marks which stage of the log the loop is in.
        bool? won = null;
        int? gems = null;
        await using (var log = File.CreateText(Path.Combine(dataDir, "out.txt")))
        {
            while (await process.StandardOutput.ReadLineAsync(cancel) is { } line)
            {
                await log.WriteLineAsync(line);
                // Saves before the level's end fall into this branch and are ignored, and the
                // counters stop once the outcome is known.
                if (won is null)
                {
                    if (RoundStarted().Match(line) is { Success: true } r) rounds = Math.Max(rounds, int.Parse(r.Groups[1].Value, CultureInfo.InvariantCulture));
                    else if (line.StartsWith("[info] Analytics powerup_used:", StringComparison.Ordinal)) luckItems++;
                    else if (GameFinished().Match(line) is { Success: true } f) won = f.Groups[1].Value == "True";
                }
                else if (LevelReportLine().Match(line) is { Success: true } report)
                {
                    coins = int.Parse(report.Groups[1].Value, CultureInfo.InvariantCulture);
                    troopDamage = ParseDamage(report.Groups[2].Value);
                }
                else if (line == "[info] Saved GlobalData")
                {
                    // the autoplay goes on to the menu and the next level; the first level's save is the one measured
                    gems = ReadGems(dataDir);
                    // Kills child processes too. The gems are read first, while the save is still
                    // the first level's.
                    process.Kill(true);
                    break;
                }
            }
        }
        await process.WaitForExitAsync(cancel);
        await File.WriteAllTextAsync(Path.Combine(dataDir, "err.txt"), await errors, cancel);
        return new BalanceRunResult(profile.Name, level, seed, won is not null, won == true, FirstLevelSeconds(dataDir), rounds,
            gems ?? 0, luckItems, coins, troopDamage);
    }

    // "Farmer 120, Crop Duster 80" or "none"
    private static List<(string, long)> ParseDamage(string text) =>
        text == "none"
            ? []
            : [.. text.Split(", ").Select(p => KindDamage().Match(p)).Where(m => m.Success)
                .Select(m => (m.Groups[1].Value, long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)))];

    private static string Inv(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The save is encrypted JSON, so it is decrypted before parsing.
    /// </summary>
    private static int ReadGems(string dataDir)
    {
        var record = Encryptor.AESDecryption(File.ReadAllText(Path.Combine(dataDir, "global_data.json")));
        return JsonDocument.Parse(record).RootElement.GetProperty("Money1").GetInt32();
    }

    // game time from the first level's start to its end, from the analytics events
    private static double FirstLevelSeconds(string dataDir)
    {
        // NaN, here and when no finish follows a start, makes the report's median skip the run.
        var path = Path.Combine(dataDir, "analytics.jsonl");
        if (!File.Exists(path)) return double.NaN;
        // Only the first start counts, and the first finish after it ends the search: 2.5 and 92.5
        // give 90 seconds.
        double? started = null;
        foreach (var line in File.ReadLines(path))
        {
            var e = JsonDocument.Parse(line).RootElement;
            var name = e.GetProperty("event").GetString();
            if (name == "game_started" && started is null) started = e.GetProperty("gameTime").GetDouble();
            else if (name == "game_finished" && started is { } s) return e.GetProperty("gameTime").GetDouble() - s;
        }
        return double.NaN;
    }
}
