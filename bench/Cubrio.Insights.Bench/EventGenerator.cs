/*
 * Feeds the benchmark from lazy iterators: `Write` holds a pool of open `Session` enumerators,
 * advances one at random per step and writes the line it yields. Session code therefore runs only
 * as its lines are pulled, and the iterators and the pool share one random source, the set of
 * players already met and the running totals. Those totals describe a run once `Write` has
 * returned, which is when the caller reads them.
 */
using System.Globalization;
using System.Text;

namespace Cubrio.Insights.Bench;

/// <summary>
/// Analytics lines in the game's own format, made up at volume: players installing over 30 days, sessions of a
/// few games each with their level, interstitial, banner, paid-impression and consent events, written as
/// collector batches of 10,000 lines with many players' sessions interleaved in each.
/// </summary>
public sealed class EventGenerator(int seed)
{
    private const int LinesPerBatch = 10_000;
    private const int OpenSessions = 64;
    private static readonly DateTime FirstDay = new(2026, 11, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Serves both the choice of session and the contents of sessions, so the output depends on the
    /// order of draws: adding or moving one changes what follows it, even with the same seed.
    /// </summary>
    private readonly Random _random = new(seed);

    /// <summary>What was written, counted as it was, to hold the tool's figures against.</summary>
    public long Sessions { get; private set; }

    public long PaidImpressions { get; private set; }

    /// <summary>
    /// Millionths of a dollar, summed as integers so that no rounding builds up; the caller divides
    /// by 1e6 to print it.
    /// </summary>
    public long Micros { get; private set; }

    public int Players => _seen.Count;

    /// <summary>
    /// Players are handed out in turn, so repeat sessions start only after the count wraps: with
    /// 20,000 players, the 20,001st session belongs to player 0 again. `players` is a divisor and
    /// must not be zero.
    /// </summary>
    public (long Lines, long Bytes, int Files) Write(string folder, long events, int players)
    {
        Directory.CreateDirectory(folder);
        var open = new List<IEnumerator<string>>();
        var nextPlayer = 0;
        long lines = 0, bytes = 0;
        var files = 0;
        StreamWriter? batch = null;
        var inBatch = 0;
        while (lines < events)
        {
            while (open.Count < OpenSessions) open.Add(Session(nextPlayer++ % players).GetEnumerator());
            var pick = _random.Next(open.Count);
            // A finished session yields no line, so this pass leaves `lines` alone and the next
            // one refills the pool. Only sessions run to their end are counted here, not those
            // still open when the loop stops.
            if (!open[pick].MoveNext())
            {
                Sessions++;
                open[pick].Dispose();
                open.RemoveAt(pick);
                continue;
            }
            // Opened only once a line is in hand, so no batch is left empty: 25,000 events give
            // files of 10,000, 10,000 and 5,000 lines, and zero events give none.
            if (batch is null || inBatch == LinesPerBatch)
            {
                batch?.Dispose();
                batch = new StreamWriter(Path.Combine(folder, $"batch-{files++:000000}.ndjson"), false, new UTF8Encoding(false), 1 << 16);
                inBatch = 0;
            }
            batch.Write(open[pick].Current);
            batch.Write('\n');
            // Counts characters plus the newline, which equals bytes as long as the lines stay
            // ASCII.
            bytes += open[pick].Current.Length + 1;
            inBatch++;
            lines++;
        }
        batch?.Dispose();
        return (lines, bytes, files);
    }

    /// <summary>One session of a player; the player's first session opens the app for the first time and asks for consent.</summary>
    private IEnumerable<string> Session(int player)
    {
        // Decided when the first line is pulled, not when the session joins the pool; if one
        // player has several sessions open, the one advanced first is the first.
        var first = !_seen.Contains(player) && _seen.Add(player);
        var installDay = player % 30;
        // Return days are weighted by repetition: 1 and 7 come up twice in seven, 2, 3 and 14
        // once. Player 31 installs on day 1 and may return on day 2, 3, 4, 8 or 15.
        var day = first ? installDay : installDay + new[] { 1, 1, 2, 3, 7, 7, 14 }[_random.Next(7)];
        var time = FirstDay.AddDays(day).AddSeconds(_random.Next(86_000));
        var session = _random.NextInt64().ToString("x16", CultureInfo.InvariantCulture);
        var user = $"17{player:0000000000}-u{player:x8}";
        var installation = $"inst{player:x8}";
        var seq = 0;
        // Advances the session's clock by 50 to 4,049 ms and its sequence number, which starts at
        // 1, so lines must be built in the order they are yielded.
        string Line(string body)
        {
            time = time.AddMilliseconds(50 + _random.Next(4000));
            return $"{{\"time\":\"{time:yyyy-MM-ddTHH:mm:ss.fff}Z\",\"session\":\"{session}\",\"seq\":{++seq},{body}}}";
        }
        string Event(string name, string parameters = "") => Line($"\"kind\":\"event\",\"name\":\"{name}\",\"params\":[{parameters}]");
        // Totals grow while the line is being built, and `Write` writes that line in the same
        // pass, so they also cover sessions that never finish.
        string Paid(string format, int micros)
        {
            PaidImpressions++;
            Micros += micros;
            return PaidLine(format, micros);
        }
        string PaidLine(string format, int micros) => Event("paid_ad_impression",
            $"{{\"name\":\"valuemicros\",\"type\":\"int\",\"value\":{micros}}},{{\"name\":\"value\",\"type\":\"double\",\"value\":{micros / 1e6:0.######}}},{{\"name\":\"currency\",\"type\":\"string\",\"value\":\"USD\"}},{{\"name\":\"precision\",\"type\":\"string\",\"value\":\"Estimated\"}},{{\"name\":\"ad_format\",\"type\":\"string\",\"value\":\"{format}\"}},{{\"name\":\"fb_instance_id\",\"type\":\"string\",\"value\":\"{installation}\"}},{{\"name\":\"ad_placement\",\"type\":\"string\",\"value\":\"{format}\"}},{{\"name\":\"ad_source\",\"type\":\"string\",\"value\":\"admob\"}},{{\"name\":\"ad_platform\",\"type\":\"string\",\"value\":\"googleadmob\"}}");

        yield return Event("app_loading");
        if (first) yield return Event("my_first_open");
        yield return Line($"\"kind\":\"user_id\",\"value\":\"{user}\"");
        // Three players in four are asked. Player 5 declines and player 6 agrees, while player 20
        // is never asked, being a multiple of 4.
        if (first && player % 4 != 0)
        {
            yield return Event("cmp_impression", """{"name":"network_connect_type","type":"string","value":"wifi"}""");
            yield return Event(player % 5 == 0 ? "cmp_user_do_not_consent" : "cmp_user_consent", """{"name":"network_connect_type","type":"string","value":"wifi"}""");
        }
        yield return Event("admob_ad_request", """{"name":"ad_id","type":"string","value":"589741"}""");
        yield return Event(_random.NextDouble() < 0.9 ? "admob_ad_load_success" : "admob_ad_load_fail", """{"name":"ad_source","type":"string","value":"com.google.ads.mediation.admob.AdMobAdapter"}""");
        yield return Paid("banner", 500);
        var games = 1 + _random.Next(12);
        for (var level = 0; level < games; level++)
        {
            yield return Event("level_start", $$"""{"name":"level","type":"int","value":{{level}}},{"name":"mode","type":"string","value":"classic"}""");
            yield return Line("\"kind\":\"user_property\",\"name\":\"level\",\"value\":\"" + level.ToString(CultureInfo.InvariantCulture) + "\"");
            if (_random.Next(3) == 0) yield return Paid("banner", 500);
            // From 10 to 69, and the source of the other figures, so that `level_end` and
            // `post_score` agree: 20 drops give a play time of 60 and a score of 220 in both.
            var drops = 10 + _random.Next(60);
            yield return Event("level_end", $$"""{"name":"level","type":"int","value":{{level}}},{"name":"mode","type":"string","value":"classic"},{"name":"play_time","type":"int","value":{{drops * 3}}},{"name":"move_count","type":"int","value":{{drops}}},{"name":"score","type":"int","value":{{drops * 11}}},{"name":"success","type":"string","value":"false"},{"name":"lose_cause","type":"string","value":"game_over"}""");
            yield return Event("post_score", $$"""{"name":"score","type":"int","value":{{drops * 11}}}""");
            yield return Event("show_interstitial", $$"""{"name":"placement","type":"string","value":"GameOver"},{"name":"level","type":"int","value":{{level}}}""");
            // Every third game, at levels 2, 5, 8 and 11: a session of 7 games pays for two
            // interstitials, one of 2 games for none.
            if (level % 3 == 2)
            {
                yield return Event("admob_ad_request", """{"name":"ad_id","type":"string","value":"173712"}""");
                yield return Event("admob_ad_load_success", """{"name":"ad_source","type":"string","value":"com.google.ads.mediation.admob.AdMobAdapter"}""");
                yield return Paid("interstitial", 8000);
                yield return Event("admob_ad_close", """{"name":"ad_source","type":"string","value":"com.google.ads.mediation.admob.AdMobAdapter"}""");
            }
        }
    }

    private readonly HashSet<int> _seen = [];
}
