using System.Globalization;
using Cubrio.Insights.Bench;

// Writes generated analytics lines as a collector would have stored them: FOLDER [EVENTS] [PLAYERS].
if (args.Length < 1 || args.Length > 3)
{
    Console.Error.WriteLine("usage: Cubrio.Insights.Bench FOLDER [EVENTS (10000000)] [PLAYERS (20000)]");
    return 2;
}
var events = args.Length > 1 ? long.Parse(args[1], CultureInfo.InvariantCulture) : 10_000_000;
var players = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 20_000;
var generator = new EventGenerator(seed: 1);
var written = generator.Write(args[0], events, players);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"generated {written.Lines} lines, {written.Bytes / 1e6:0} MB in {written.Files} batches in {args[0]}"));
// Sessions still open when the line budget ran out count too: their first lines are written.
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"written: {generator.Players} players, {generator.Sessions} whole sessions, {generator.PaidImpressions} paid impressions, {generator.Micros / 1e6:0.####} USD"));
return 0;
