/*
 * Runs the tool over the cohort's lines twice, once as the players' own folders and once
 * reshuffled into batch files, and holds both pages against the same DirectCount. Both tests end
 * in AssertAgrees, which walks the page's JSON figure by figure. The fixture is shared by the
 * class, so the tests only read its folder and write to a temporary one of their own.
 */
using System.Text;
using System.Text.Json;

namespace Cubrio.Insights.Tests;

/// <summary>The page's figures over self-played players, held against the direct count of the same lines.</summary>
public sealed class CohortTests(CohortFixture cohort) : IClassFixture<CohortFixture>
{
    [Fact]
    public void Figures_over_the_players_folders_agree_with_a_direct_count()
    {
        // Passing the root makes the tool find the journals itself, where the fixture's count was
        // made from an explicit list.
        var run = InsightsRun.Of(cohort.Root);
        Assert.True(run.ExitCode == 0, run.Error);
        AssertAgrees(cohort.Count, run);
        // The plan puts installs on several days and brings players back: the cohort must exercise what it checks.
        Assert.True(cohort.Count.Retention.Count >= Math.Min(4, cohort.Count.Players), "installs on several days");
        Assert.True(cohort.Count.Sessions > cohort.Count.Players, "some players came back");
    }

    [Fact]
    public void The_same_lines_as_collector_batches_give_the_same_figures()
    {
        // A collector's folder: every player's lines interleaved into batches, one batch delivered twice (its 2xx answer
        // was lost), and a half-written line at the end of another.
        var lines = cohort.Journals.Select(File.ReadAllLines).ToList();
        // Takes line i of each journal in turn until the longest runs out: journals of three and
        // one lines give a0, b0, a1, a2. Sessions end up spread over several files, so no figure
        // can lean on a file holding one player.
        var mixed = new List<string>();
        for (var i = 0; lines.Any(l => i < l.Length); i++)
        {
            foreach (var journal in lines.Where(l => i < l.Length)) mixed.Add(journal[i]);
        }
        var folder = Directory.CreateTempSubdirectory("cubrio-collector-").FullName;
        try
        {
            // Integer division usually leaves a remainder batch: 100 lines make chunks of 14, so
            // seven full ones and one of 2. Chunk rejects a size of zero, hence the Max. The steps
            // below need batches 001 and 002 to exist.
            var batches = mixed.Chunk(Math.Max(1, mixed.Count / 7)).ToList();
            for (var b = 0; b < batches.Count; b++) File.WriteAllLines(Path.Combine(folder, $"batch-{b:000}.ndjson"), batches[b]);
            // The copy repeats session and seq pairs already present, so the figures hold only if
            // the tool counts each pair once.
            File.Copy(Path.Combine(folder, "batch-001.ndjson"), Path.Combine(folder, "batch-001-again.ndjson"));
            // WriteAllLines ended the file with a line break, so the fragment stands as a line of
            // its own and spoils no whole one.
            File.AppendAllText(Path.Combine(folder, "batch-002.ndjson"), "{\"time\":\"2026-12-02T10:00:00.000Z\",\"session\":\"torn\",\"se", Encoding.UTF8);

            var run = InsightsRun.Of(folder);
            Assert.True(run.ExitCode == 0, run.Error);
            AssertAgrees(cohort.Count, run);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Counts must match exactly; amounts and ratios are compared to a number of decimals, since
    /// adding doubles in another order can change the last digits.
    /// </summary>
    private static void AssertAgrees(DirectCount count, InsightsRun run)
    {
        var data = run.Data;
        Assert.Equal(count.Players, data.GetProperty("players").GetInt64());
        Assert.Equal(count.Sessions, data.GetProperty("sessions").GetInt64());
        Assert.Equal(count.PaidImpressions, data.GetProperty("paidImpressions").GetInt64());
        Assert.Equal(count.RevenueUsd, data.GetProperty("revenueUsd").GetDouble(), 9);
        // Without this an empty cohort could agree with an empty page; it also keeps the divisions
        // by players and sessions below away from zero.
        Assert.True(count.Players > 0 && count.PaidImpressions > 0, "the cohort played and showed ads");

        var retention = run.Figure("retention").EnumerateArray().ToList();
        Assert.Equal(count.Retention.Count, retention.Count);
        // Zip pairs rows by position and stops at the shorter list, so the page must list install
        // days in ascending order and the length check has to come first.
        foreach (var (expected, row) in count.Retention.Zip(retention))
        {
            Assert.Equal(DateTime.UnixEpoch.AddDays(expected.Day).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture),
                row.GetProperty("installDay").GetString());
            Assert.Equal(expected.Installs, row.GetProperty("installs").GetInt64());
            Assert.Equal(expected.Day1, row.GetProperty("day1Returned").GetInt64());
            Assert.Equal(expected.Day7, row.GetProperty("day7Returned").GetInt64());
            // The rate is expected to be a number only when the data reaches that day; before that
            // the page must give something other than a number, not a zero.
            Assert.Equal(expected.Day1Known, row.GetProperty("day1Retention").ValueKind == JsonValueKind.Number);
            Assert.Equal(expected.Day7Known, row.GetProperty("day7Retention").ValueKind == JsonValueKind.Number);
        }

        var games = run.Figure("gamesPerSession")[0];
        Assert.Equal(count.Games, games.GetProperty("games").GetInt64());
        Assert.Equal((double)count.Games / count.Sessions, games.GetProperty("gamesPerSession").GetDouble(), 9);

        var ads = run.Figure("adsPerSession")[0];
        Assert.Equal(count.Interstitials, ads.GetProperty("interstitials").GetInt64());
        Assert.Equal(count.Banners, ads.GetProperty("banners").GetInt64());
        Assert.Equal((double)count.Interstitials / count.Games, ads.GetProperty("interstitialsPerGame").GetDouble(), 9);
        Assert.Equal((double)count.Banners / count.Sessions, ads.GetProperty("bannersPerSession").GetDouble(), 9);

        var gaps = run.Figure("interstitialGaps")[0];
        Assert.Equal(count.Gaps.Count, gaps.GetProperty("gaps").GetInt64());
        // Min and Average throw on an empty list, which is what a cohort without two interstitials
        // in one session would give.
        if (count.Gaps.Count > 0)
        {
            Assert.Equal(count.Gaps.Min(), gaps.GetProperty("shortestSeconds").GetDouble(), 6);
            Assert.Equal(count.Gaps.Average(), gaps.GetProperty("meanSeconds").GetDouble(), 6);
            Assert.Equal(count.Gaps.Count(g => g < 30), gaps.GetProperty("under30s").GetInt64());
        }

        var fill = run.Figure("fillRate")[0];
        Assert.Equal(count.Requests, fill.GetProperty("requests").GetInt64());
        // Value throws when the cohort had no load answer at all, so such a cohort fails here.
        Assert.Equal(count.FillRate!.Value, fill.GetProperty("fillRate").GetDouble(), 9);

        var revenue = run.Figure("revenue")[0];
        Assert.Equal(count.RevenueUsd / count.Players, revenue.GetProperty("revenuePerPlayerUsd").GetDouble(), 9);
        // The divisor is player-days: one player active on three days and another on one make 4.
        Assert.Equal(count.RevenueUsd / count.PlayerDays, revenue.GetProperty("arpdauUsd").GetDouble(), 9);

        var byFormat = run.Figure("revenueByFormat").EnumerateArray().ToDictionary(r => r.GetProperty("adFormat").GetString()!, r => r.GetProperty("revenueUsd").GetDouble());
        // Comparing the keys first catches a format found on one side only and keeps the lookup in
        // the loop from missing.
        Assert.Equal(count.RevenueByFormat.Keys.Order(), byFormat.Keys.Order());
        foreach (var (format, usd) in count.RevenueByFormat) Assert.Equal(usd, byFormat[format], 9);

        var consent = data.GetProperty("consent").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt64());
        // DirectCount keys the answers by plain labels while the page uses camel-cased property
        // names, so the expected keys are converted before comparing.
        Assert.Equal(count.Consent.ToDictionary(p => JsonCamel(p.Key), p => p.Value), consent);

        var tutorial = run.Figure("tutorial")[0];
        Assert.Equal(count.NewPlayers, tutorial.GetProperty("newPlayers").GetInt64());
        Assert.Equal(count.FinishedTutorial, tutorial.GetProperty("finishedTutorial").GetInt64());
    }

    /// <summary>
    /// Borrows the tool's own conversion, so this test follows its spelling of the keys and doesn't
    /// check it.
    /// </summary>
    private static string JsonCamel(string answer) => InsightsData.CamelCase(answer);
}
