// Writes NAME.save for each NAME.json given, with the platform's binary serialiser:
//
//   dotnet run --project tools/nrbf-reference -- tests/Duettia.Tests/Fixtures/nrbf/repeated.json
//
// The JSON lists the entries as {"name": …, "rank": …} in the order they are added. Entries of the
// same name share one string, as entries won from the same catalogue item do in the app.
using System.Runtime.Serialization.Formatters.Binary;
using System.Text.Json;

foreach (var jsonPath in args)
{
    using var doc = JsonDocument.Parse(File.ReadAllText(jsonPath));
    var names = new Dictionary<string, string>(StringComparer.Ordinal);
    var data = new SaveData();
    foreach (var e in doc.RootElement.EnumerateArray())
    {
        var name = e.GetProperty("name").GetString()!;
        if (!names.TryGetValue(name, out var shared)) names.Add(name, shared = name);
        data.saveCaseItems.Add(new SaveCaseItem(shared, (DataManager.Rank)e.GetProperty("rank").GetInt32()));
    }
    var output = Path.ChangeExtension(jsonPath, ".save");
    using var file = File.Create(output);
#pragma warning disable SYSLIB0011
    new BinaryFormatter().Serialize(file, data);
#pragma warning restore SYSLIB0011
    Console.WriteLine($"{output}: {data.saveCaseItems.Count} entries, {file.Length} bytes");
}

#pragma warning disable CA1050, CA1051, CA1711 // the types' names and shape are the file format's
[Serializable]
public sealed class SaveCaseItem(string name, DataManager.Rank rank)
{
    public string name = name;
    public DataManager.Rank rank = rank;
}

[Serializable]
public sealed class SaveData
{
    public List<SaveCaseItem> saveCaseItems = new();
}

public static class DataManager
{
    public enum Rank { Gray = 0, Green = 1, Blue = 2, Pirple = 3, Gold = 4 }
}
