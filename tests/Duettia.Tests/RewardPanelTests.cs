/*
 * Tests the reward panel, which suggests well-matching names for a couple on two sliding pages.
 * Most tests go through Open, which starts the app and calls ShowRewardPanel directly; one takes
 * the route through the name test and its rewarded video. Rows and Parse turn the labels on screen
 * back into names and percentages, which are then checked against the name lists and the stored
 * preferences. The rest cover moving between the pages and back to the menu, and short or broken
 * name tables.
 */
using System.Globalization;
using Duettia.Engine;
using Duettia.Engine.Platform;

namespace Duettia.Tests;

public class RewardPanelTests
{
    private static RewardPanel Panel(AppHost app) => app.Scene.FindComponent<RewardPanel>()!;

    /// <summary>The rows of a names panel as shown: (first label, second label) of each row on screen.</summary>
    private static List<(string Name, string Percent)> Rows(Node? names) =>
        names!.Children.Where(r => r.ActiveSelf).Select(r => r.FindAll<Label>()).Select(l => (l[0].Text, l[1].Text)).ToList();

    /// <summary>
    /// Returns right after the panel opens, without advancing time. The texts can be read at once,
    /// but a test that uses the buttons or keys must first let the page slide in.
    /// </summary>
    private static AppHost Open(string female, string male, SystemLanguage language = SystemLanguage.English,
        Action<MemoryKeyValueStore>? seedStore = null, int seed = 7)
    {
        var app = AppHost.Start(language: language, seedStore: seedStore, seed: seed);
        app.Advance(1.1f);
        app.Gm.ShowRewardPanel(female, male);
        return app;
    }

    /// <summary>
    /// Undoes the formatting of a row: "2. Peter" and "87%" at position 2 give ("Peter", 87).
    /// Positions count from 1, so callers pass the index plus one, and a wrongly numbered row fails
    /// here.
    /// </summary>
    private static (string Name, int Percent) Parse((string Name, string Percent) row, int position)
    {
        var prefix = position + ". ";
        Assert.StartsWith(prefix, row.Name);
        Assert.EndsWith("%", row.Percent);
        return (row.Name[prefix.Length..], int.Parse(row.Percent.TrimEnd('%'), CultureInfo.InvariantCulture));
    }

    [Theory]
    [InlineData(SystemLanguage.English, "Names that go well with {0}:")]
    [InlineData(SystemLanguage.Russian, "Имена, которые подходят к имени {0}:")]
    public void Suggestions_come_from_the_lists_of_the_language_with_its_headers(SystemLanguage language, string lead)
    {
        var app = Open("Anna", "Ivan", language);
        var panel = Panel(app);
        var russian = language == SystemLanguage.Russian;
        var men = russian ? panel.ruMales : panel.enMales;
        var women = russian ? panel.ruFemales : panel.enFemales;
        Assert.True(men.Count >= 40 && women.Count >= 40 && panel.ruMales.Count == panel.enFemales.Count);

        Assert.Equal(lead.Replace("{0}", "Anna", StringComparison.Ordinal), panel.femaleText!.Text);
        Assert.Equal(lead.Replace("{0}", "Ivan", StringComparison.Ordinal), panel.maleText!.Text);
        var forHer = Rows(panel.femaleNamesPanel).Select((r, i) => Parse(r, i + 1)).ToList();
        var forHim = Rows(panel.maleNamesPanel).Select((r, i) => Parse(r, i + 1)).ToList();
        Assert.Equal(3, forHer.Count);
        Assert.Equal(3, forHim.Count);
        // The suggestions cross over: the woman's panel offers men's names and the man's panel
        // offers women's.
        Assert.All(forHer, r => Assert.Contains(r.Name, men));
        Assert.All(forHim, r => Assert.Contains(r.Name, women));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Rows_are_numbered_in_order_best_first_with_three_different_names(int seed)
    {
        var app = Open("Мария", "Алексей", SystemLanguage.Russian, seed: seed);
        var panel = Panel(app);
        foreach (var names in new[] { panel.femaleNamesPanel, panel.maleNamesPanel })
        {
            var rows = Rows(names).Select((r, i) => Parse(r, i + 1)).ToList();
            Assert.Equal(3, rows.Select(r => r.Name).Distinct().Count());
            // Compares percentages only, so names with equal scores may stand in either order.
            Assert.Equal(rows.OrderByDescending(r => r.Percent).Select(r => r.Percent), rows.Select(r => r.Percent));
            Assert.All(rows, r => Assert.InRange(r.Percent, 60, 100));
        }
    }

    [Fact]
    public void Each_name_shows_its_own_pair_and_the_name_test_finds_the_same_percentage()
    {
        var app = Open("Anna", "Ivan");
        var panel = Panel(app);
        foreach (var (name, percent) in Rows(panel.femaleNamesPanel).Select((r, i) => Parse(r, i + 1)))
            Assert.Equal(percent, app.Prefs.GetInt(name.ToLowerInvariant() + "anna"));
        foreach (var (name, percent) in Rows(panel.maleNamesPanel).Select((r, i) => Parse(r, i + 1)))
            Assert.Equal(percent, app.Prefs.GetInt("ivan" + name.ToLowerInvariant()));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stored_pairs_are_shown_again_in_either_order(bool reversed)
    {
        // Every possible pair has a stored percentage of its own, as the name test or an earlier run left it.
        var names = AppHost.Start();
        var men = Panel(names).enMales.ToList();
        var women = Panel(names).enFemales.ToList();
        // Spreads the names over 60 to 100: a hash of 100 leaves 18 after dividing by 41 and gives
        // 78. String hashes differ between processes but not within one, so the stored and
        // expected values agree.
        int Expected(string name) => 60 + Math.Abs(name.GetHashCode(StringComparison.Ordinal)) % 41;
        string Key(string man, string woman) => reversed ? woman + man : man + woman;

        var app = Open("Anna", "Ivan", seedStore: s =>
        {
            foreach (var m in men) s.SetInt(Key(m.ToLowerInvariant(), "anna"), Expected(m));
            foreach (var w in women) s.SetInt(Key("ivan", w.ToLowerInvariant()), Expected(w));
        });
        var panel = Panel(app);
        var saves = app.Prefs.SaveCount;
        Assert.All(Rows(panel.femaleNamesPanel).Select((r, i) => Parse(r, i + 1)), r => Assert.Equal(Expected(r.Name), r.Percent));
        Assert.All(Rows(panel.maleNamesPanel).Select((r, i) => Parse(r, i + 1)), r => Assert.Equal(Expected(r.Name), r.Percent));
        Assert.Equal(saves, app.Prefs.SaveCount);
    }

    [Fact]
    public void Opening_slides_the_first_page_in_and_the_pages_lead_home_through_the_menu()
    {
        var app = Open("Anna", "Ivan");
        var panel = Panel(app);
        var root = panel.Node;
        // The second round shows that the panel can be opened again after use, with its pages back
        // at their starting places.
        for (var round = 0; round < 2; round++)
        {
            if (round > 0) app.Gm.ShowRewardPanel("Olga", "Pavel");
            Assert.True(root.ActiveInTree);
            Assert.False(panel.secondPanel!.ActiveSelf);
            Assert.Equal(-3000, panel.secondPanel.X);
            app.Advance(0.5f);
            // Half a second in, the page must be strictly between its ends, which proves that it
            // slides and does not jump.
            Assert.InRange(panel.firstPanel!.X, -2999, -1);
            app.Advance(0.6f);
            Assert.Equal(0, panel.firstPanel.X);

            app.Click(panel.nextButton!);
            app.Advance(0.6f);
            // Both pages move to the right: the first leaves to 3000 as the second arrives from
            // -3000.
            Assert.Equal((3000f, 0f), (panel.firstPanel.X, panel.secondPanel.X));

            app.Click(panel.homeButton!);
            Assert.True(app.Node("Canvas/ManePanel").ActiveInTree);
            Assert.Equal(round == 0, app.Node("Canvas/Overlays/PrizePanel").ActiveInTree);
            // The menu is already active while the panel is still sliding out. The panel is hidden
            // only when that movement ends.
            Assert.True(root.ActiveInTree);
            app.Advance(0.6f);
            Assert.False(root.ActiveInTree);
            Assert.Equal(0, app.Node("Canvas/ManePanel").X);
            // Puts the prize away so that it does not lie over the panel in the second round,
            // where it must not appear again.
            app.Node("Canvas/Overlays/PrizePanel").Hide();
        }
        Assert.Equal([0L, 1L], app.Analytics.ValuesOf("OnRewardInit"));
        Assert.Equal(110, Store.Money);
    }

    [Fact]
    public void Enter_goes_forward_on_the_first_page_and_home_on_the_second()
    {
        var app = Open("Anna", "Ivan");
        var panel = Panel(app);
        app.Advance(1.1f);
        app.Host.Press(Key.Enter);
        app.Advance(0.6f);
        Assert.Equal(0, panel.secondPanel!.X);
        app.Host.Press(Key.Enter);
        app.Advance(0.6f);
        Assert.False(panel.Node.ActiveInTree);
    }

    [Fact]
    public void Escape_leaves_from_the_first_page_through_the_menu()
    {
        var app = Open("Anna", "Ivan");
        var panel = Panel(app);
        app.Advance(1.1f);
        app.Host.Press(Key.Escape);
        Assert.True(app.Node("Canvas/ManePanel").ActiveInTree);
        app.Advance(0.6f);
        Assert.Equal(3000, panel.firstPanel!.X);
        Assert.False(panel.Node.ActiveInTree);
        // The same key press must not also open the settings on the menu that has just become
        // active.
        Assert.False(app.Node("Canvas/Overlays/SettingsPanel").ActiveInTree);
    }

    [Fact]
    public void The_name_tests_reward_button_opens_the_suggestions_for_the_names_as_typed()
    {
        var app = AppHost.Start();
        // The reward button leads through a rewarded video, so one has to be ready before the
        // press.
        app.Ads.VideoReady = true;
        app.Advance(1.1f);
        var test = app.PlayNameTest(reveal: 6.5f, her: "Olga", his: "Pavel");
        app.Click(test.rewardButton!);
        Assert.True(Panel(app).Node.ActiveInTree);
        // The header keeps the capital letter as typed, although the stored pairs use lower case.
        Assert.Equal("Names that go well with Olga:", Panel(app).femaleText!.Text);
        Assert.Equal("Names that go well with Pavel:", Panel(app).maleText!.Text);
        Assert.Contains(AdShowStyle.RewardedVideo, app.Ads.Shown);
    }

    /// <summary>
    /// The columns are men and women in Russian, then in English. The blank last line of the third
    /// table adds no row, and the last table lacks the expected columns altogether.
    /// </summary>
    public static TheoryData<string, int> Tables => new()
    {
        // the name table, the rows each page shows
        { "m_ru,w_ru,m_en,w_en\n", 0 },
        { "m_ru,w_ru,m_en,w_en\nИван,Анна,Ivan,Anna\n", 1 },
        { "m_ru,w_ru,m_en,w_en\nИван,Анна,Ivan,Anna\nПётр,Ольга,Peter,Olga\n,,,\n", 2 },
        { "nonsense", 0 },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void A_short_or_broken_name_table_shows_fewer_rows_and_never_fails(string table, int rows)
    {
        // The app needs its other resources too, so the whole folder is copied and only the name
        // table is replaced. The shared originals stay untouched for other tests.
        var folder = Directory.CreateTempSubdirectory("duettia-names").FullName;
        var source = Path.Combine(AppContext.BaseDirectory, "Resources");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(folder, Path.GetRelativePath(source, file));
            // File.Copy does not create missing folders, so each target folder is made first.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        File.WriteAllText(Path.Combine(folder, "Names.csv"), table);
        var app = AppHost.Start(resources: new FolderResources(folder));
        app.Advance(1.1f);
        app.Gm.ShowRewardPanel("Anna", "Ivan");
        var panel = Panel(app);
        Assert.Equal(rows, Rows(panel.femaleNamesPanel).Count);
        Assert.Equal(rows, Rows(panel.maleNamesPanel).Count);
        Assert.Equal("Names that go well with Anna:", panel.femaleText!.Text);
        // An error that was caught and logged would not show in the row counts, so the log is
        // searched as well.
        Assert.DoesNotContain(app.Scene.Log.Recent, l => l.Text.Contains("failed"));
    }
}
