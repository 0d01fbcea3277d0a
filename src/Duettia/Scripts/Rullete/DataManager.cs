using Duettia.Engine;

namespace Duettia;

/// <summary>
/// The item catalogue: the collectible items the roulette can win and the collection view shows,
/// and the frame picture of each rank. It is filled once when created, from the table
/// "rulleteNames" and the pictures "images/" + the lower-cased Russian name, and loads the
/// collection file at the same moment, so both are ready before any roulette or collection screen
/// is shown. Afterwards it only answers lookups and draws random ranks.
/// </summary>
/// <remarks>
/// Items are keyed by their Russian name (ordinal, case-sensitive); lookups return the first match.
/// A second catalogue in the scene destroys its own node and changes nothing. A missing picture
/// gives an item without a picture and one debug line; a collection file that cannot be read is
/// told once on screen, at the first frame, when a roll the last run left unfinished is also
/// completed or refunded (<see cref="RollLedger.Resume"/>).
/// </remarks>
public sealed class DataManager : Component
{
    /// <summary>Rarity of an item.</summary>
    public enum Rank { Gray = 0, Green = 1, Blue = 2, Pirple = 3, Gold = 4 }

    /// <summary>A catalogue item; the empty item (every field absent) stands for a name the catalogue lacks.</summary>
    public struct CaseItem
    {
        public string name_ru;
        public string text_ru;
        public string name_en;
        public string text_en;
        public Sprite? image;
    }

    /// <summary>The frame drawn around an item of a rank.</summary>
    public struct RankBorder
    {
        public Rank rank;
        public Sprite? image;
    }

    private readonly List<RulleteData> rulleteDatas = new();
    /// <summary>The catalogue of the running scene.</summary>
    public static DataManager? Instance { get => AppServices.State.Catalogue; internal set => AppServices.State.Catalogue = value; }
    public List<CaseItem> cases = new();
    public RankBorder[] borders = [];
    /// <summary>Where the notice about an unreadable collection appears.</summary>
    public Notice? notice;
    private bool collectionUnreadable;

    protected override void OnCreated()
    {
        if (Instance != null && Instance != this && !Instance.IsDestroyed)
        {
            Node.Destroy();
            return;
        }
        Instance = this;
        var loaded = SerializationManager.Load("items");
        if (loaded is SaveData data) SaveData.Instance = data;
        collectionUnreadable = SerializationManager.IsUnreadable("items");
        LoadData();
        foreach (var row in rulleteDatas)
        {
            var path = "images/" + row.name_ru.ToLowerInvariant();
            var sprite = Devices.Resources.LoadSprite(path);
            if (sprite == null) Scene.Log.Debug($"Item '{row.name_ru}' has no picture at '{path}'.");
            cases.Add(new CaseItem { name_ru = row.name_ru, text_ru = row.text_ru, name_en = row.name_en, text_en = row.text_en, image = sprite });
        }
    }

    protected override void OnFirstFrame()
    {
        if (collectionUnreadable && LocalScript.Text("collection_unreadable") is { } text) notice?.Show(text);
        // A roll the last run paid for and did not finish is completed (or refunded) now.
        if (RollLedger.Resume(this, Scene.Log) is { } refunded) notice?.Show(refunded);
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    private void LoadData()
    {
        foreach (var row in CSVReader.Read("rulleteNames"))
        {
            rulleteDatas.Add(new RulleteData(Cell(row, "name_ru"), Cell(row, "name_en"), Cell(row, "text_ru"), Cell(row, "text_en")));
        }
    }

    private static string Cell(Dictionary<string, object> row, string column) =>
        row.TryGetValue(column, out var v) ? LocalScript.AsText(v) : "";

    /// <summary>A copy of every item, in catalogue order.</summary>
    public CaseItem[] GetCases() => cases.ToArray();

    public CaseItem GetCaseItemByName(string? name)
    {
        foreach (var c in cases) if (string.Equals(c.name_ru, name, StringComparison.Ordinal)) return c;
        return default;
    }

    public Sprite? GetSpriteByName(string? name) => GetCaseItemByName(name).image;

    /// <summary>The frame of <paramref name="rank"/>; a rank outside the five has the plain (grey) frame.</summary>
    public Sprite? GetBorderByRank(Rank rank)
    {
        rank = RankLook.Shown(rank);
        foreach (var b in borders) if (b.rank == rank) return b.image;
        return null;
    }

    /// <summary>A rank drawn uniformly over the entries of <see cref="borders"/> (one per rank: one in five each).</summary>
    public Rank GetRandomRank()
    {
        if (borders.Length == 0) return Rank.Gray;
        return borders[Devices.Random.Range(0, borders.Length)].rank;
    }
}

/// <summary>One row of the item table.</summary>
public readonly record struct RulleteData(string name_ru, string name_en, string text_ru, string text_en);
