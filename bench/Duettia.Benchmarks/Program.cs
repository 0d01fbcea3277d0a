using BenchmarkDotNet.Running;
using Duettia.Engine;
using Duettia.Engine.Hosting;
using Duettia.Engine.Platform;

namespace Duettia.Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "make-collection") return MakeCollection(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    /// <summary>
    /// <c>make-collection N DIR</c>: writes a collection of N entries (the catalogue's items in turn,
    /// the ranks in turn) as DIR/saves/items.save, for bench/run to open the collection view on.
    /// </summary>
    private static int MakeCollection(string[] args)
    {
        if (args.Length != 3 || !int.TryParse(args[1], out var count) || count < 0)
        {
            Console.Error.WriteLine("usage: make-collection N DIR");
            return 2;
        }
        var host = new HeadlessHost(new Devices { Random = new SeededRandom(1), Folders = new TempFolders() });
        AppScene.Build(host.Scene);
        host.UseOnThisThread();
        var names = DataManager.Instance!.cases.Select(c => c.name_ru).ToList();
        var data = new SaveData();
        for (var i = 0; i < count; i++) data.saveCaseItems.Add(new SaveCaseItem(names[i % names.Count], (DataManager.Rank)(i % 5)));
        var folder = Path.Combine(args[2], "saves");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "items.save"), SaveFileFormat.Write(data));
        return 0;
    }
}
