namespace Duettia.MinigamePlay;

/// <summary>The figures of many runs of one player: run length (median, 10th and 90th percentile) and coins a minute.</summary>
public sealed record Table(float Median, float P10, float P90, float CoinsPerMinute, float OutBy10, IReadOnlyList<RunOutcome> Runs)
{
    /// <summary>Plays <paramref name="runs"/> runs with seeds from <paramref name="first"/> on, a few side by side.</summary>
    public static Table Of(PlayStyle style, int runs, int first = 1, float limit = 600)
    {
        var outcomes = new RunOutcome[runs];
        Parallel.For(0, runs, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Math.Min(4, Environment.ProcessorCount / 2)) },
            i => outcomes[i] = Autoplayer.Play(style, first + i, limit));
        var seconds = outcomes.Select(o => o.Seconds).Order().ToArray();
        var minutes = seconds.Sum() / 60;
        return new Table(Percentile(seconds, 0.5f), Percentile(seconds, 0.1f), Percentile(seconds, 0.9f),
            minutes > 0 ? outcomes.Sum(o => o.Coins) / minutes : 0, outcomes.Count(o => o.Lost && o.Seconds <= 10) / (float)runs, outcomes);
    }

    private static float Percentile(float[] sorted, float p)
    {
        if (sorted.Length == 0) return 0;
        var at = p * (sorted.Length - 1);
        var lo = (int)MathF.Floor(at);
        var hi = Math.Min(lo + 1, sorted.Length - 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (at - lo);
    }
}
