using System.Collections.Concurrent;
using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Duettia.Desktop.Tests.Proof;

/// <summary>
/// One earning at a time (the daily bonus, the once-only prize, a roulette spin), with the program
/// killed by strace at a write of its data files: the n-th call of each writing system call
/// (pwrite64, fsync, ftruncate, rename, unlink …) on <c>prefs.db</c>, its journal or
/// <c>items.save</c>, for every n the earning's reference run makes. After each kill the program
/// is started again, and what the earning touches must then be the state before it or the state
/// after it, never a mixture. <c>DUETTIA_INJECT_POINTS</c> sets how many kill points of each
/// earning are tried (a seeded sample; 0 tries every one, as <c>tools/kill --every-write</c> does).
/// </summary>
internal sealed partial class InjectedKills(ITestOutputHelper output)
{
    private static readonly string[] Calls = ["pwrite64", "write", "fsync", "fdatasync", "ftruncate", "rename", "renameat", "renameat2", "unlink", "unlinkat"];

    private static int Points => KillRuns.EnvInt("DUETTIA_INJECT_POINTS", 5);

    private static string Script(string name) => Path.Combine(SmokeTests.RepoRoot(), "tools", "scripts", "earnings", name);

    /// <param name="flow">The earning's script.</param>
    /// <param name="setup">The script that prepares the folder first (null: a fresh folder).</param>
    /// <param name="touched">What the earning touches.</param>
    /// <param name="restart">
    /// Whether the state is read after the next start. The daily bonus is paid by the start itself,
    /// so its state is read as the kill left it.
    /// </param>
    internal void Check(string flow, string? setup, string touched, bool restart)
    {
        DesktopProgram.RequireWindow();
        if (StraceMissing()) Assert.Fail("strace is required to inject kills (apt-get install strace).");
        using var dir = new TempDir();
        var keys = touched.Split(' ');

        var before = dir.File("before");
        PrivateFolder(before);
        if (setup != null) Assert.True(RunScript(before, Script(setup), kill: null).ExitCode == 0, "the preparing script failed");
        var read = restart ? RestartAndRead : (Func<string, DataFolderState>)DataFolderState.Read;
        var beforeState = Touched(read(Copy(before, dir.File("before-restarted"))), keys);

        // The reference run: the earning done, and how many times it makes each call on the files.
        var done = Copy(before, dir.File("after"));
        var trace = dir.File("trace.txt");
        var reference = RunScript(done, Script(flow), kill: null, trace: trace);
        Assert.True(reference.ExitCode == 0, $"the earning's script failed:\n{reference.Output}");
        var afterState = Touched(read(done), keys);
        Assert.NotEqual(beforeState, afterState);

        var points = KillPoints(trace);
        Assert.NotEmpty(points);
        var chosen = Points == 0 || Points >= points.Count ? points
            : points.OrderBy(p => new Random(HashCode.Combine(flow.Length, p.Call.Length, p.N)).Next()).Take(Points).ToList();

        var mixtures = new ConcurrentBag<string>();
        var outcomes = new ConcurrentDictionary<string, int>();
        Parallel.ForEach(chosen, new ParallelOptions { MaxDegreeOfParallelism = 4 }, p =>
        {
            var folder = Copy(before, dir.File($"kill-{p.Call}-{p.N}"));
            var r = RunScript(folder, Script(flow), kill: p);
            var state = Touched(read(folder), keys);
            var outcome = state == beforeState ? "before" : state == afterState ? "after" : null;
            if (outcome == null) mixtures.Add($"{p.Call} #{p.N} (exit {r.ExitCode}): {state}, neither before ({beforeState}) nor after ({afterState})");
            else outcomes.AddOrUpdate(outcome, 1, (_, n) => n + 1);
        });
        output.WriteLine($"{flow}: {points.Count} kill points, {chosen.Count} tried: {outcomes.GetValueOrDefault("before")} left the state before, {outcomes.GetValueOrDefault("after")} the state after, {mixtures.Count} a mixture.");
        Assert.True(mixtures.IsEmpty, $"{flow}: {mixtures.Count} of {chosen.Count} kills left a mixture:\n" + string.Join("\n", mixtures.OrderBy(m => m, StringComparer.Ordinal)));
    }

    private sealed record KillPoint(string Call, int N);

    /// <summary>Every (call, n) the traced run made: n from 1 to the most calls of that kind one thread made.</summary>
    private static List<KillPoint> KillPoints(string trace)
    {
        var counts = new Dictionary<(string Pid, string Call), int>();
        foreach (var line in File.ReadLines(trace))
            if (TraceLine().Match(line) is { Success: true } m)
            {
                var k = (m.Groups[1].Value, m.Groups[2].Value);
                counts[k] = counts.GetValueOrDefault(k) + 1;
            }
        return counts.GroupBy(c => c.Key.Call, StringComparer.Ordinal)
            .SelectMany(g => Enumerable.Range(1, g.Max(c => c.Value)).Select(n => new KillPoint(g.Key, n)))
            .ToList();
    }

    [GeneratedRegex(@"^(\d+)\s+(\w+)\(")]
    private static partial Regex TraceLine();

    /// <summary>Runs the script on the folder, under strace when a kill point or a trace file is given.</summary>
    private static DesktopProgram.Result RunScript(string data, string script, KillPoint? kill, string? trace = null)
    {
        var args = $"--script '{script}' --data-dir '{data}' --uncapped --seed 4 --ads none --size 360x640";
        if (kill == null && trace == null) return DesktopProgram.RunOnDisplay($"$APP {args}");
        var paths = string.Join(' ', new[] { "prefs.db", "prefs.db-wal", "prefs.db-journal", "saves/items.save" }.Select(f => $"-P '{Path.Combine(data, f)}'"));
        var calls = string.Join(',', Calls);
        var inject = kill == null ? "" : $"-e inject={kill.Call}:signal=SIGKILL:when={kill.N}";
        return DesktopProgram.RunOnDisplay($"strace -f -qq -o '{trace ?? "/dev/null"}' -e trace={calls} {inject} {paths} $APP {args}");
    }

    /// <summary>Starts the program on the folder for a few frames, as the user's next start, and reads what it holds then.</summary>
    private static DataFolderState RestartAndRead(string data)
    {
        var r = DesktopProgram.RunWindowed("--frames", "5", "--data-dir", data, "--size", "360x640", "--ads", "none");
        Assert.True(r.ExitCode == 0, $"the start after a kill failed:\n{r.Output}");
        return DataFolderState.Read(data);
    }

    /// <summary>The part of the state the earning touches, as one line; a date counts only as set or not.</summary>
    private static string Touched(DataFolderState s, string[] keys) => string.Join(", ", keys.Select(k => k switch
    {
        "items" => $"items {s.Items?.ToString(CultureInfo.InvariantCulture) ?? "none"}" + (s.ItemsProblem != null ? " (unreadable)" : ""),
        "lastDate" => $"lastDate {(s.Settings.ContainsKey(k) ? "set" : "unset")}",
        _ => $"{k} {s.Settings.GetValueOrDefault(k, "unset")}",
    })) + (s.Integrity is "ok" or "no file" ? "" : $" (prefs.db: {s.Integrity})");

    private static string Copy(string from, string to)
    {
        PrivateFolder(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            PrivateFolder(Path.GetDirectoryName(target)!);
            if (Path.GetFileName(file) is not ("duettia.lock" or "duettia.log")) File.Copy(file, target);
        }
        return to;
    }

    /// <summary>A folder only its user may open, as the program makes its own.</summary>
    private static void PrivateFolder(string path)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static bool StraceMissing() => !File.Exists("/usr/bin/strace") && !File.Exists("/bin/strace");
}

public class BonusKillTests(ITestOutputHelper output)
{
    [WindowFact]
    public void A_kill_at_any_write_of_the_daily_bonus_leaves_it_whole_or_undone() =>
        new InjectedKills(output).Check("bonus.script", null, "Money currentDay lastDate", restart: false);
}

public class PrizeKillTests(ITestOutputHelper output)
{
    [WindowFact]
    public void A_kill_at_any_write_of_the_prize_leaves_it_whole_or_undone() =>
        new InjectedKills(output).Check("prize.script", "bonus.script", "Money shouldShowPrizePanel", restart: true);
}

public class SpinKillTests(ITestOutputHelper output)
{
    [WindowFact]
    public void A_kill_at_any_write_of_a_spin_leaves_it_whole_or_undone() =>
        new InjectedKills(output).Check("spin.script", "bonus.script", "Money items", restart: true);
}
