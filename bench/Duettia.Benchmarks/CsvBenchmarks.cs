/*
 * Setup builds one table in memory, and both benchmarks then read that same string, so their times
 * differ only by the reader. Each returns the row count, which keeps the work from being optimised
 * away.
 */
using System.Text;
using BenchmarkDotNet.Attributes;

namespace Duettia.Benchmarks;

/// <summary>Reading a 10,000-row table: the scanner against the two regular expressions it stands for.</summary>
[MemoryDiagnoser]
public class CsvBenchmarks
{
    private string _table = "";

    [GlobalSetup]
    public void Setup()
    {
        var sb = new StringBuilder("id,name_ru,name_en,rank,weight,text\r\n");
        // The fixed seed gives the same table in every run.
        var rng = new Random(1);
        // The last field is quoted and holds a comma and backslash-escaped quotes, so splitting on
        // commas alone would break it.
        for (var i = 0; i < 10_000; i++)
            sb.Append("item").Append(i).Append(",Предмет ").Append(i).Append(",Item ").Append(i).Append(',')
              .Append(rng.Next(5)).Append(',').Append((rng.NextDouble() * 10).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture))
              .Append(",\"a text, with a comma and \\\"quotes\\\"\"\r\n");
        _table = sb.ToString();
    }

    [Benchmark(Baseline = true)]
    public int RegularExpressions() => CSVReader.ReadWithRegex(_table).Count;

    [Benchmark]
    public int Scanner() => CSVReader.Parse(_table).Count;
}
