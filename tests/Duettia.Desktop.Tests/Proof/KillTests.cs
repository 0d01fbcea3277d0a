using System.Globalization;

namespace Duettia.Desktop.Tests.Proof;

/// <summary>
/// The real program on the earnings script (the daily bonus, two name results and the prize, three
/// roulette spins, a minigame run), killed with SIGKILL at a seeded random moment; then its folder
/// must hold whole files and everything the log says was saved, and the next start must find
/// nothing damaged. <c>DUETTIA_KILLS</c> sets how many kills (20 by default; <c>tools/kill</c>
/// runs more), <c>DUETTIA_KILL_SEED</c> the schedule. Eight lanes, each its own class, run side by side.
/// </summary>
internal static class KillRuns
{
    public const int Lanes = 8;

    public static int Budget => EnvInt("DUETTIA_KILLS", 20);
    private static int Seed => EnvInt("DUETTIA_KILL_SEED", 24);

    /// <summary>The latest kill moment, seconds after the start: the script ends around 20 s on a quiet machine.</summary>
    private const double LatestKill = 18;

    internal static int EnvInt(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= 0 ? v : fallback;

    public static TheoryData<int> Lane(int lane)
    {
        var data = new TheoryData<int>();
        for (var i = lane; i < Budget; i += Lanes) data.Add(i);
        return data;
    }

    /// <summary>Seconds from the start to the kill of run <paramref name="index"/>, from 0.3 s on.</summary>
    public static double Moment(int index) => 0.3 + new Random(HashCode.Combine(Seed, index)).NextDouble() * (LatestKill - 0.3);

    public static void KillAndCheck(int index)
    {
        DesktopProgram.RequireWindow();
        using var dir = new TempDir();
        var data = dir.File("data");
        var script = Path.Combine(SmokeTests.RepoRoot(), "tools", "scripts", "earnings.script");
        var delay = Moment(index).ToString("0.000", CultureInfo.InvariantCulture);
        var r = DesktopProgram.RunOnDisplay($"""
            $APP --script '{script}' --data-dir '{data}' --uncapped --seed {index} --ads none --size 360x640 &
            pid=$!
            sleep {delay}
            kill -KILL "$pid" 2>/dev/null && echo killed
            wait "$pid"
            echo "exit $?"
            """);
        var killed = r.Stdout.Contains("killed\n", StringComparison.Ordinal);
        // Ended before the kill: the script itself must have passed.
        if (!killed) Assert.True(r.Stdout.Contains("exit 0", StringComparison.Ordinal), $"the script failed before its kill at {delay} s:\n{r.Output}");

        var log = DataFolderState.ReadLog(Path.Combine(data, "duettia.log"));
        var state = DataFolderState.Read(data);
        var faults = state.FaultsAgainst(log).ToList();
        Assert.True(faults.Count == 0, $"killed at {delay} s (run {index}), {log.Lines} saves logged:\n" + string.Join("\n", faults));

        // The next start finds nothing to set aside and starts as usual.
        File.Move(Path.Combine(data, "duettia.log"), dir.File("killed.log"));
        var again = DesktopProgram.RunWindowed("--frames", "5", "--data-dir", data, "--size", "360x640", "--ads", "none");
        Assert.True(again.ExitCode == 0, $"the start after the kill at {delay} s failed:\n{again.Output}");
        var restartLog = File.ReadAllText(Path.Combine(data, "duettia.log"));
        foreach (var bad in new[] { "damaged", "kept as", "could not be read", "Failed to load" })
            Assert.False(restartLog.Contains(bad, StringComparison.OrdinalIgnoreCase), $"after the kill at {delay} s the next start says '{bad}':\n{restartLog}");
        var saves = Path.Combine(data, "saves");
        Assert.Empty(Directory.GetFiles(data, "*.damaged-*", SearchOption.AllDirectories));
        if (Directory.Exists(saves)) Assert.Empty(Directory.GetFiles(saves, "items.save.tmp-*"));
    }
}

public class KillLane0Tests
{
    public static TheoryData<int> Runs => KillRuns.Lane(0);

    [WindowTheory]
    [MemberData(nameof(Runs))]
    public void A_kill_at_a_random_moment_loses_nothing_saved(int run) => KillRuns.KillAndCheck(run);
}

public class KillLane1Tests
{
    public static TheoryData<int> Runs => KillRuns.Lane(1);

    [WindowTheory]
    [MemberData(nameof(Runs))]
    public void A_kill_at_a_random_moment_loses_nothing_saved(int run) => KillRuns.KillAndCheck(run);
}

public class KillLane2Tests
{
    public static TheoryData<int> Runs => KillRuns.Lane(2);

    [WindowTheory]
    [MemberData(nameof(Runs))]
    public void A_kill_at_a_random_moment_loses_nothing_saved(int run) => KillRuns.KillAndCheck(run);
}

public class KillLane3Tests
{
    public static TheoryData<int> Runs => KillRuns.Lane(3);

    [WindowTheory]
    [MemberData(nameof(Runs))]
    public void A_kill_at_a_random_moment_loses_nothing_saved(int run) => KillRuns.KillAndCheck(run);
}

public class KillLane4Tests
{
    public static TheoryData<int> Runs => KillRuns.Lane(4);

    [WindowTheory]
    [MemberData(nameof(Runs))]
    public void A_kill_at_a_random_moment_loses_nothing_saved(int run) => KillRuns.KillAndCheck(run);
}

public class KillLane5Tests
{
    public static TheoryData<int> Runs => KillRuns.Lane(5);

    [WindowTheory]
    [MemberData(nameof(Runs))]
    public void A_kill_at_a_random_moment_loses_nothing_saved(int run) => KillRuns.KillAndCheck(run);
}

public class KillLane6Tests
{
    public static TheoryData<int> Runs => KillRuns.Lane(6);

    [WindowTheory]
    [MemberData(nameof(Runs))]
    public void A_kill_at_a_random_moment_loses_nothing_saved(int run) => KillRuns.KillAndCheck(run);
}

public class KillLane7Tests
{
    public static TheoryData<int> Runs => KillRuns.Lane(7);

    [WindowTheory]
    [MemberData(nameof(Runs))]
    public void A_kill_at_a_random_moment_loses_nothing_saved(int run) => KillRuns.KillAndCheck(run);
}
