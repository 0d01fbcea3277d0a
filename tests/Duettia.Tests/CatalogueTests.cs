/*
 * Checks the catalogue of prize items, read from a table and a folder of pictures, and the file
 * that keeps the items a player has won. Most catalogue tests build a bare scene over a small
 * table in a temp folder, while the shipped catalogue is checked through the whole app. The
 * collection tests play a roulette round and then look at the save file or restart the app on the
 * same folders. Both managers are reached through a static Instance, so what it returns belongs to
 * the app or scene in use at that moment.
 */
using Duettia.Engine;
using Duettia.Engine.Platform;

namespace Duettia.Tests;

public sealed class CatalogueTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets a folder of
    /// its own and Dispose removes it afterwards.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "duettia-catalogue-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        // A missing folder raises a kind of IOException too, so a test that never built a
        // catalogue here still ends quietly.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>A scene whose resources are a table of the given rows and a picture for each of the given files.</summary>
    private (Scene Scene, DataManager Catalogue) Catalogue(string table, params string[] pictures)
    {
        var resources = Path.Combine(_root, "res");
        Directory.CreateDirectory(Path.Combine(resources, "images"));
        File.WriteAllText(Path.Combine(resources, "rulleteNames.csv"), table);
        // The frame picture is always added because the borders below load it. Twelve bytes are 2
        // x 2 pixels of three colour bytes each.
        foreach (var p in pictures.Append("frame"))
            File.WriteAllBytes(Path.Combine(resources, "images", p + ".png"), PngEncoder.EncodeRgb(new byte[12], 2, 2));
        var scene = new Scene(new Devices { Resources = new FolderResources(resources), Folders = new TempFolders(_root) });
        // Work that is posted to the current context from this thread now goes to this scene.
        SynchronizationContext.SetSynchronizationContext(scene.Context);
        DataManager dm;
        using (scene.Build())
        {
            dm = scene.CreateNode("DataManager").Add<DataManager>();
            // One entry per rank, all sharing the same frame picture, which gives each rank an
            // equal share in the draw.
            dm.borders = Enum.GetValues<DataManager.Rank>().Select(r => new DataManager.RankBorder { rank = r, image = scene.Devices.Resources.LoadSprite("images/frame") }).ToArray();
        }
        return (scene, dm);
    }

    /// <summary>
    /// The first four columns supply the item's fields; the fifth shows that an additional column
    /// does no harm. The line break at the end must not produce a fourth item.
    /// </summary>
    private const string Table = "name_ru,name_en,text_ru,text_en,extra\nЛента,Ribbon,Про ленту,About a ribbon,x\nКлюч,Key,Про ключ,About a key,y\nСтарый Кубок,Old Cup,Про кубок,About a cup,z\n";

    [Fact]
    public void Items_keep_the_table_order_and_the_copy_given_out_is_the_callers_own()
    {
        var (_, dm) = Catalogue(Table, "лента", "ключ", "старый кубок");
        var cases = dm.GetCases();
        Assert.Equal(["Лента", "Ключ", "Старый Кубок"], cases.Select(c => c.name_ru));
        Assert.Equal(("Key", "Про ключ", "About a key"), (cases[1].name_en, cases[1].text_ru, cases[1].text_en));
        // Changes one element's field and then replaces another whole element. If GetCases handed
        // out its own storage, the next call would show both changes.
        cases[0].name_ru = "changed";
        cases[1] = default;
        Assert.Equal("Лента", dm.GetCases()[0].name_ru);
        Assert.Equal("Ключ", dm.GetCases()[1].name_ru);
    }

    [Theory]
    [InlineData("Ключ", true)]
    [InlineData("Key", false)]
    [InlineData("ключ", false)]
    [InlineData("Нет такого", false)]
    [InlineData(null, false)]
    public void Items_are_found_by_their_exact_Russian_name_only(string? name, bool found)
    {
        var (_, dm) = Catalogue(Table, "лента", "ключ", "старый кубок");
        var item = dm.GetCaseItemByName(name);
        // An unknown or null name gives an empty item with null fields instead of an exception.
        // The lower-case form is not found either, although the picture file is named that way.
        Assert.Equal(found ? "Key" : null, item.name_en);
        Assert.Equal(found, dm.GetSpriteByName(name) != null);
    }

    [Fact]
    public void A_name_with_capitals_is_pictured_by_the_lower_cased_file_and_a_missing_picture_gives_one_debug_line()
    {
        // Only the third item gets a picture, so the other two load without one.
        var (scene, dm) = Catalogue(Table, "старый кубок");
        Assert.Equal("images/старый кубок", dm.GetCaseItemByName("Старый Кубок").image!.Path);
        Assert.Null(dm.GetCaseItemByName("Лента").image);
        // A missing picture costs one debug line for that item and is not an error; the item
        // itself stays in the catalogue.
        Assert.Single(scene.Log.Recent, l => l.Level == LogLevel.Debug && l.Text.Contains("Лента"));
        Assert.DoesNotContain(scene.Log.Recent, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Every_rank_is_drawn_about_one_time_in_five_and_a_doubled_entry_doubles_its_chance()
    {
        var (_, dm) = Catalogue(Table);
        // Five equal shares of 10000 draws are 2000 each. The allowed 200 either way is about five
        // standard deviations, so chance alone hardly ever fails this.
        var counts = Enumerable.Range(0, 10000).Select(_ => dm.GetRandomRank()).GroupBy(r => r).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(5, counts.Count);
        Assert.All(counts.Values, n => Assert.InRange(n, 1800, 2200));

        var gold1 = new Sprite("a", "a", 1, 1);
        var gold2 = new Sprite("b", "b", 1, 1);
        // Gold holds two of the three entries, so the draw must go by entries and not by distinct
        // ranks: 9000 x 2/3 = 6000 expected.
        dm.borders = [new() { rank = DataManager.Rank.Gray }, new() { rank = DataManager.Rank.Gold, image = gold1 }, new() { rank = DataManager.Rank.Gold, image = gold2 }];
        // With two entries for one rank the first one supplies the border, and a rank without an
        // entry gives null.
        Assert.Same(gold1, dm.GetBorderByRank(DataManager.Rank.Gold));
        Assert.Null(dm.GetBorderByRank(DataManager.Rank.Blue));
        var gold = Enumerable.Range(0, 9000).Count(_ => dm.GetRandomRank() == DataManager.Rank.Gold);
        Assert.InRange(gold, 5700, 6300);
    }

    [Fact]
    public void A_second_catalogue_destroys_itself_and_leaves_the_first_alone()
    {
        var (scene, dm) = Catalogue(Table);
        // Added to the same scene, where an instance already exists; it must be gone as soon as
        // Add returns, with no frame in between.
        var second = scene.CreateNode("Second").Add<DataManager>();
        Assert.Same(dm, DataManager.Instance);
        Assert.True(second.IsDestroyed);
        Assert.Equal(3, dm.cases.Count);
    }

    [Fact]
    public void The_shipped_catalogue_has_24_distinct_items_each_with_a_picture_and_both_languages_and_five_rank_frames()
    {
        var app = AppHost.Start();
        var dm = DataManager.Instance!;
        // A lower bound, so items can be added without touching this test.
        Assert.True(dm.cases.Count >= 24);
        // Items are looked up by their Russian name, so a repeated name would leave one of them
        // out of reach.
        Assert.Equal(dm.cases.Count, dm.cases.Select(c => c.name_ru).Distinct().Count());
        Assert.All(dm.cases, c =>
        {
            Assert.NotNull(c.image);
            Assert.All(new[] { c.name_ru, c.name_en, c.text_ru, c.text_en }, t => Assert.False(string.IsNullOrWhiteSpace(t)));
        });
        // The borders must list the ranks once each and in the enum's value order.
        Assert.Equal(Enum.GetValues<DataManager.Rank>(), dm.borders.Select(b => b.rank));
        Assert.Equal(5, dm.borders.Select(b => b.image!.Path).Distinct().Count());
        Assert.DoesNotContain(app.Scene.Log.Recent, l => l.Level == LogLevel.Error);
    }
}

public class CollectionFileTests
{
    [Fact]
    public void A_win_is_still_in_the_collection_after_a_restart()
    {
        // Shared by both runs, because the collection lives in a file under these folders and not
        // in the key-value store.
        var folders = new TempFolders();
        var app = Roulette.Start(folders: folders);
        var panel = Roulette.Open(app);
        app.Click(panel.rollButton!);
        Roulette.UntilPrize(app);
        // Read before the restart, since the same static property is used below for the restarted
        // app.
        var won = SaveData.Instance!.saveCaseItems.Single();

        var again = AppHost.Start(app.Prefs, folders: folders);
        var entry = Assert.Single(SaveData.Instance!.saveCaseItems);
        Assert.Equal((won.name, won.rank), (entry.name, entry.rank));
        Assert.DoesNotContain(again.Scene.Log.Recent, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void An_unreadable_collection_is_told_once_on_screen_and_kept_aside_at_the_next_win()
    {
        var folders = new TempFolders();
        var saves = Directory.CreateDirectory(Path.Combine(folders.DataPath, "saves")).FullName;
        var file = Path.Combine(saves, "items.save");
        byte[] garbage = [0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0];
        // Has to be in place before the app starts, because the collection is loaded during the
        // start.
        File.WriteAllBytes(file, garbage);

        var app = Roulette.Start(folders: folders);
        // A failed load is logged with the file's path and leaves an empty collection, so the app
        // goes on running and shows the notice.
        Assert.True(app.Scene.Log.Contains("Failed to load file at " + file, LogLevel.Error));
        Assert.Empty(SaveData.Instance!.saveCaseItems);
        var notice = app.Gm.notice!;
        Assert.Equal(LocalScript.Text("collection_unreadable"), notice.text!.Text);
        Assert.True(notice.Node.ActiveInTree);

        var panel = Roulette.Open(app);
        app.Click(panel.rollButton!);
        Roulette.UntilPrize(app);
        // The win writes a new file, so the old bytes must survive unchanged under a name of their
        // own.
        var kept = Assert.Single(Directory.GetFiles(saves, "items.save.damaged-*"));
        Assert.Equal(garbage, File.ReadAllBytes(kept));
        // The new file is readable and holds just the one win.
        Assert.Single(SaveFileFormat.Read(File.OpenRead(file)).saveCaseItems);
    }
}
