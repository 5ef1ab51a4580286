/*
 * Computes the expected figures in one pass through the constructor; the properties only hold the
 * results. Lines are grouped by session, each session is given a player, and the install days,
 * active days, consent and tutorial figures are built on those maps, so the order of the steps
 * matters. Records must already be free of duplicates, as ReadAll leaves them, and there must be
 * at least one, since the last day is a maximum over them.
 */
namespace Cubrio.Insights.Tests;

/// <summary>
/// The figures counted straight from the records in C#, the way a maker would check a few by hand: the second
/// opinion the SQL figures are held against.
/// </summary>
public sealed class DirectCount
{
    public DirectCount(IReadOnlyList<AnalyticsRecord> records)
    {
        var bySession = records.GroupBy(r => r.Session).ToDictionary(g => g.Key, g => g.OrderBy(r => r.Seq).ToList());
        Sessions = bySession.Count;

        // The player of a session: its user id, else the one of another session of its installation, else the installation id.
        var userOf = bySession.ToDictionary(s => s.Key, s => s.Value.Where(r => r.Kind == "user_id" && !string.IsNullOrEmpty(r.Value)).Select(r => r.Value).Max());
        // Max over no strings gives null, and the fallbacks below test for that null.
        var installationOf = bySession.ToDictionary(s => s.Key, s => s.Value.Where(r => r.Name == "paid_ad_impression")
            .Select(r => r.Text("fb_instance_id")).Where(i => !string.IsNullOrEmpty(i)).Max());
        // When sessions of one installation carry different user ids, the ordinally smallest is
        // taken, so the choice doesn't depend on the order of sessions.
        var userOfInstallation = installationOf.Where(p => p.Value is not null && userOf[p.Key] is not null)
            .GroupBy(p => p.Value!).ToDictionary(g => g.Key, g => g.Select(p => userOf[p.Key]!).Min(StringComparer.Ordinal));
        // With session A holding user U and installation I, B holding only I, and C only J, the
        // players are U, U and J. A session with neither id maps to null: it counts in Sessions
        // but belongs to no player.
        PlayerOf = bySession.Keys.ToDictionary(s => s, s => userOf[s]
            ?? (installationOf[s] is { } i && userOfInstallation.TryGetValue(i, out var u) ? u : null)
            ?? installationOf[s]);

        // A session belongs wholly to the UTC day of its earliest line, even if it runs past
        // midnight.
        var sessionDay = bySession.ToDictionary(s => s.Key, s => s.Value.Min(r => r.Day));
        var players = PlayerOf.Values.OfType<string>().Distinct().ToList();
        Players = players.Count;
        var playerSessions = PlayerOf.Where(p => p.Value is not null).GroupBy(p => p.Value!).ToDictionary(g => g.Key, g => g.Select(p => p.Key).ToList());
        var installed = playerSessions.ToDictionary(p => p.Key, p => p.Value.Any(s => bySession[s].Any(r => r.Name == "my_first_open")));
        // The earliest session with a first open sets the install day; a player without one falls
        // back to the earliest session day.
        var installDay = playerSessions.ToDictionary(p => p.Key, p =>
            p.Value.Where(s => bySession[s].Any(r => r.Name == "my_first_open")).Select(s => sessionDay[s]).DefaultIfEmpty(p.Value.Min(s => sessionDay[s])).Min());
        var activeDays = playerSessions.ToDictionary(p => p.Key, p => p.Value.Select(s => sessionDay[s]).ToHashSet());
        var lastDay = records.Max(r => r.Day);
        // Returning means being active on exactly that day. Installed on day 100 and active on 101
        // and 108, a player counts for day 1 but not day 7. If the data ends on day 105, Day1Known
        // is true and Day7Known false.
        Retention = installDay.GroupBy(p => p.Value).OrderBy(g => g.Key).Select(g => new Cohort(g.Key, g.Count(),
            g.Count(p => activeDays[p.Key].Contains(g.Key + 1)), g.Count(p => activeDays[p.Key].Contains(g.Key + 7)),
            g.Key + 1 <= lastDay, g.Key + 7 <= lastDay)).ToList();

        var events = records.Where(r => r.Kind == "event").ToList();
        Games = events.Count(r => r.Name == "level_end");
        var paid = events.Where(r => r.Name == "paid_ad_impression").ToList();
        Interstitials = paid.Count(r => r.Text("ad_format") == "interstitial");
        Banners = paid.Count(r => r.Text("ad_format") == "banner");
        PaidImpressions = paid.Count;
        // Amounts are in millionths, so 500 adds 0.0005. Impressions in other currencies add
        // nothing here but still count in PaidImpressions.
        RevenueUsd = paid.Where(r => r.Text("currency") == "USD").Sum(r => r.Number("valuemicros") ?? 0) / 1_000_000;
        // A format with no USD impressions keeps its entry, with 0.
        RevenueByFormat = paid.GroupBy(r => r.Text("ad_format") ?? "")
            .ToDictionary(g => g.Key, g => g.Where(r => r.Text("currency") == "USD").Sum(r => r.Number("valuemicros") ?? 0) / 1_000_000);
        PlayerDays = activeDays.Sum(p => p.Value.Count);

        Gaps = [.. bySession.Values.SelectMany(s =>
        {
            // Gaps are taken within a session, never across two: interstitials at 0, 40 and 65
            // seconds give 40 and 25, and a single one gives none.
            var shown = s.Where(r => r.Name == "paid_ad_impression" && r.Text("ad_format") == "interstitial").OrderBy(r => r.Time).ThenBy(r => r.Seq).ToList();
            return shown.Zip(shown.Skip(1), (a, b) => (b.Time - a.Time).TotalSeconds);
        })];

        var loads = events.Count(r => r.Name == "admob_ad_load_success");
        var fails = events.Count(r => r.Name == "admob_ad_load_fail");
        Requests = events.Count(r => r.Name == "admob_ad_request");
        // Only answered loads enter: 8 successes and 2 failures give 0.8 whatever Requests says.
        // No answers give null, not a division by zero.
        FillRate = loads + fails == 0 ? null : (double)loads / (loads + fails);

        Consent = players.Select(p =>
        {
            // The player's marks from all sessions are put in time order and the last one decides,
            // so a later change of mind wins.
            var marks = playerSessions[p].SelectMany(s => bySession[s]).Where(r => r.Name is "cmp_user_consent" or "cmp_user_do_not_consent")
                .OrderBy(r => r.Time).ThenBy(r => r.Seq).ToList();
            if (marks.Count > 0) return marks[^1].Name == "cmp_user_consent" ? "agree" : "decline";
            return playerSessions[p].Any(s => bySession[s].Any(r => r.Name == "cmp_impression")) ? "shown, no answer" : "not asked";
        }).GroupBy(a => a).ToDictionary(g => g.Key, g => (long)g.Count());

        NewPlayers = installed.Count(p => p.Value);
        // Only players with a recorded first open are considered; ending level 0 counts as
        // finishing, as either tutorial event does.
        FinishedTutorial = installed.Where(p => p.Value).Count(p => playerSessions[p.Key].Any(s => bySession[s].Any(r =>
            r.Name is "tutorial_complete" or "finish_tutorial" || (r.Name == "level_end" && r.Number("level") == 0))));
    }

    public Dictionary<string, string?> PlayerOf { get; }

    public int Players { get; }

    public int Sessions { get; }

    public IReadOnlyList<Cohort> Retention { get; }

    public int Games { get; }

    public int Interstitials { get; }

    public int Banners { get; }

    public int PaidImpressions { get; }

    public double RevenueUsd { get; }

    public IReadOnlyDictionary<string, double> RevenueByFormat { get; }

    public int PlayerDays { get; }

    public IReadOnlyList<double> Gaps { get; }

    public int Requests { get; }

    public double? FillRate { get; }

    public IReadOnlyDictionary<string, long> Consent { get; }

    public int NewPlayers { get; }

    public int FinishedTutorial { get; }

    /// <summary>
    /// The Known flags tell a zero that means nobody returned from one that means the data stops
    /// too early.
    /// </summary>
    public sealed record Cohort(long Day, int Installs, int Day1, int Day7, bool Day1Known, bool Day7Known);
}
