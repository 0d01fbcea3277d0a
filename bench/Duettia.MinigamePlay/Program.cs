using System.Globalization;

namespace Duettia.MinigamePlay;

/// <summary>
/// Plays the minigame headless with simulated players and prints how long their runs last and how
/// many coins they earn: <c>bench/minigame-play [RUNS] [FIRST-SEED]</c> (200 runs from seed 1).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var runs = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 200;
        var first = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var s) ? s : 1;
        Console.WriteLine($"{runs} seeded runs a player (seeds {first} to {first + runs - 1}); seconds of a run, coins per minute of play");
        Console.WriteLine();
        Console.WriteLine($"{"player",-24} {"median",7} {"p10",7} {"p90",7} {"coins/min",10} {"out ≤ 10 s",11}");
        var blind = PlayStyle.Person with { Name = "person, blind to flashes", ReadsCues = false };
        foreach (var (style, limit) in new[] { (PlayStyle.Person, 600f), (blind, 600f), (PlayStyle.NeverTurns, 600f), (PlayStyle.Perfect, 600f) })
        {
            var table = Table.Of(style, runs, first, limit);
            Console.WriteLine($"{style.Name,-24} {table.Median,7:F1} {table.P10,7:F1} {table.P90,7:F1} {table.CoinsPerMinute,10:F1} {table.OutBy10,10:P0}");
        }
        Console.WriteLine();
        Console.WriteLine("A run is cut at 600 s.");
        return 0;
    }
}
