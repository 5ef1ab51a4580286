using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Cubrio.Insights.Tests;

/// <summary>
/// Players made by the real game: each a data folder of its own, played headless by the self-player in one run
/// per session. The game stamps its lines with the machine's clock and has no clock of its own to set, so after
/// each run the new session's lines are moved to the day and hour the plan gives it, and its span is stretched
/// from the run's real seconds to its game seconds, as if it had been played at the game's own pace. Installs
/// fall on several days; some players come back on day 1, 2 and 7; a quarter play outside the consent region
/// (never asked), one in ten without ads, one in three on a network that fills half the loads.
/// </summary>
internal static class SelfPlayedCohort
{
    public static readonly DateTime FirstInstallDay = new(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Plays <paramref name="players"/> players into folders <c>p001</c>, <c>p002</c> ... under <paramref name="root"/>.</summary>
    public static void Play(string root, int players, int parallel)
    {
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.For(1, players + 1, new ParallelOptions { MaxDegreeOfParallelism = parallel }, i =>
        {
            try
            {
                PlayOne(Path.Combine(root, "p" + i.ToString("000", CultureInfo.InvariantCulture)), i);
            }
            catch (Exception e)
            {
                failures.Add($"player {i}: {e.Message}");
            }
        });
        if (!failures.IsEmpty) throw new InvalidOperationException(string.Join("\n", failures));
    }

    private static void PlayOne(string folder, int player)
    {
        Directory.CreateDirectory(folder);
        var plan = new Random(player);
        var region = player % 4 == 0 ? "other" : "eea";
        var noAds = player % 10 == 9;
        if (player % 3 == 2) File.WriteAllText(Path.Combine(folder, "ad_network.json"), """{ "fill_rate": 0.5, "failure_codes": [3, 2] }""");
        var installDay = FirstInstallDay.AddDays((player - 1) % 5);
        var days = new List<int> { 0 };
        if (plan.NextDouble() < 0.3) days.Add(0);
        if (plan.NextDouble() < 0.5) days.Add(1);
        if (plan.NextDouble() < 0.3) days.Add(2);
        if (plan.NextDouble() < 0.4) days.Add(7);
        var shifted = new HashSet<string>(StringComparer.Ordinal);
        for (var k = 0; k < days.Count; k++)
        {
            var start = installDay.AddDays(days[k]).AddHours(8 + plan.Next(10)).AddMinutes(k * 90 + plan.Next(60));
            var length = new[] { 900, 1800, 3000 }[plan.Next(3)];
            var stats = Path.Combine(folder, "stats.json");
            string[] args = ["--headless", "--autoplay", "--data-dir", folder, "--seed", (player * 100 + k).ToString(CultureInfo.InvariantCulture),
                "--time-scale", "20", "--quit-after-seconds", length.ToString(CultureInfo.InvariantCulture), "--stats", stats, "--consent-region", region];
            Run(noAds ? [.. args, "--no-ads"] : args);
            Shift(Path.Combine(folder, "analytics.jsonl"), shifted, start, Stretch(stats));
        }
        File.Delete(Path.Combine(folder, "stats.json"));
    }

    private static double Stretch(string stats)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(stats));
        var game = doc.RootElement.GetProperty("gameSeconds").GetDouble();
        var real = doc.RootElement.GetProperty("realSeconds").GetDouble();
        return real > 0 ? game / real : 1;
    }

    /// <summary>Moves the lines of sessions not moved before to <paramref name="start"/>; lines keep their text but for the time.</summary>
    private static void Shift(string journal, HashSet<string> shifted, DateTime start, double stretch)
    {
        var lines = File.ReadAllLines(journal);
        var fresh = lines.Select(Read).Where(l => l is { } x && !shifted.Contains(x.Session)).Select(l => l!.Value).ToList();
        if (fresh.Count == 0) throw new InvalidOperationException($"the run wrote no new session to {journal}");
        var origin = fresh.Min(l => l.Time);
        for (var i = 0; i < lines.Length; i++)
        {
            if (Read(lines[i]) is not { } line || shifted.Contains(line.Session)) continue;
            var moved = start.AddMilliseconds(Math.Round((line.Time - origin).TotalMilliseconds * stretch));
            lines[i] = "{\"time\":\"" + moved.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture) + "\"" + lines[i][(TimeFieldEnd + 1)..];
        }
        foreach (var session in fresh.Select(l => l.Session)) shifted.Add(session);
        File.WriteAllLines(journal, lines);
    }

    // Every line opens with {"time":"yyyy-MM-ddTHH:mm:ss.fffZ" : 9 characters, 24 of the time, then its closing quote.
    private const int TimeFieldEnd = 9 + 24;

    private static (DateTime Time, string Session)? Read(string line)
    {
        if (line.Length <= TimeFieldEnd || !line.StartsWith("{\"time\":\"", StringComparison.Ordinal)) return null;
        try
        {
            using var doc = JsonDocument.Parse(line);
            return (doc.RootElement.GetProperty("time").GetDateTime().ToUniversalTime(), doc.RootElement.GetProperty("session").GetString()!);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    public static void Run(string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(GamePath());
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        using var process = Process.Start(psi)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not end: " + string.Join(' ', args));
        }
        if (process.ExitCode != 0) throw new InvalidOperationException($"the game exited with {process.ExitCode}: {error.Result}{output.Result[^Math.Min(2000, output.Result.Length)..]}");
    }

    /// <summary>The game built beside this test (the project reference builds it in the same configuration).</summary>
    public static string GamePath()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = here.Name;
        var configuration = here.Parent!.Name;
        for (var d = here; d is not null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "Cubrio.slnx"))) continue;
            var dll = Path.Combine(d.FullName, "src", "Cubrio.Desktop", "bin", configuration, framework, "Cubrio.dll");
            if (File.Exists(dll)) return dll;
            break;
        }
        throw new FileNotFoundException("the built game (Cubrio.dll) was not found above " + here.FullName);
    }
}
