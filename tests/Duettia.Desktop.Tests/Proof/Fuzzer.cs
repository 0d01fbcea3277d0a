using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Duettia.Desktop.Tests.Proof;

/// <summary>
/// Seeded mutation fuzzing on a time budget: each case is a seed input (a reference file of the
/// target) changed by a few random mutations (bits flipped, bytes set to telling values, ranges cut,
/// repeated, spliced from another seed, the end cut off, bytes of the format's own syntax put in).
/// The check runs on every case and throws to report a fault; the first fault stops the run and is
/// reported with the seed and the case number that repeat it, its input kept in a file.
/// <c>DUETTIA_FUZZ_SECONDS</c> sets the budget of each target (3 s by default; <c>tools/fuzz</c>
/// gives more), <c>DUETTIA_FUZZ_SEED</c> the seed.
/// </summary>
internal sealed class Fuzzer(string target, IReadOnlyList<byte[]> seeds, byte[] syntax)
{
    private static readonly byte[] Telling = [0, 1, 0x7f, 0x80, 0xff, 0xfe, (byte)'"', (byte)',', (byte)'\n', (byte)'\r', (byte)'\\', (byte)'{', (byte)'[', (byte)'-', (byte)'9'];

    public static double Seconds => double.TryParse(Environment.GetEnvironmentVariable("DUETTIA_FUZZ_SECONDS"), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 3;
    public static int Seed => KillRuns.EnvInt("DUETTIA_FUZZ_SEED", 24);

    /// <summary>Runs the check on mutated inputs until the budget is spent; returns how many cases ran.</summary>
    public int Run(Action<byte[]> check)
    {
        var random = new Random(HashCode.Combine(Seed, target.Length, target[0]));
        var clock = Stopwatch.StartNew();
        var cases = 0;
        // The seeds themselves first, then their mutations.
        foreach (var s in seeds) Try(s, ++cases, check);
        while (clock.Elapsed.TotalSeconds < Seconds)
            Try(Mutate(random), ++cases, check);
        return cases;
    }

    private void Try(byte[] input, int number, Action<byte[]> check)
    {
        try
        {
            check(input);
        }
        catch (Exception e)
        {
            var kept = Path.Combine(Path.GetTempPath(), $"duettia-fuzz-{target}-{Seed}-{number}.bin");
            File.WriteAllBytes(kept, input);
            throw new InvalidOperationException($"fuzz {target}, seed {Seed}, case {number} (input kept as {kept}, {input.Length} bytes, starting '{Preview(input)}'): {e.GetType().Name}: {e.Message}", e);
        }
    }

    private static string Preview(byte[] input) =>
        new string(Encoding.UTF8.GetString(input, 0, Math.Min(input.Length, 60)).Select(c => char.IsControl(c) ? '·' : c).ToArray());

    private byte[] Mutate(Random random)
    {
        var data = new List<byte>(seeds[random.Next(seeds.Count)]);
        var count = 1 + random.Next(random.Next(2) == 0 ? 3 : 12);
        for (var i = 0; i < count; i++)
        {
            var at = data.Count == 0 ? 0 : random.Next(data.Count);
            switch (random.Next(8))
            {
                case 0 when data.Count > 0: data[at] ^= (byte)(1 << random.Next(8)); break;
                case 1 when data.Count > 0: data[at] = Telling[random.Next(Telling.Length)]; break;
                case 2 when data.Count > 0: data.RemoveRange(at, Math.Min(data.Count - at, 1 + random.Next(16))); break;
                case 3 when data.Count > 0:
                {
                    var len = Math.Min(data.Count - at, 1 + random.Next(32));
                    data.InsertRange(random.Next(data.Count + 1), data.GetRange(at, len));
                    break;
                }
                case 4:
                {
                    var other = seeds[random.Next(seeds.Count)];
                    if (other.Length == 0) break;
                    var from = random.Next(other.Length);
                    data.InsertRange(at, other.Skip(from).Take(1 + random.Next(64)));
                    break;
                }
                case 5 when data.Count > 0: data.RemoveRange(at, data.Count - at); break;
                case 6 when syntax.Length > 0: data.Insert(at, syntax[random.Next(syntax.Length)]); break;
                case 7 when data.Count >= 4:
                {
                    // A 32-bit number of the format set to an edge value.
                    var edge = random.Next(4) switch { 0 => int.MaxValue, 1 => int.MinValue, 2 => -1, _ => random.Next(1 << 20) };
                    var b = BitConverter.GetBytes(edge);
                    var to = Math.Min(at, data.Count - 4);
                    for (var k = 0; k < 4; k++) data[to + k] = b[k];
                    break;
                }
                default: break;
            }
        }
        return data.ToArray();
    }
}
