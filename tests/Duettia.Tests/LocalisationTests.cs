/*
 * Checks how the text table is loaded and how labels follow the chosen language. Some tests start
 * the whole app with its shipped table; others write a small local.csv to a temporary folder and
 * load it through a bare scene. LocalScript is reached through static members, so a scene has to
 * be current on the thread before it is used: AppHost.Start comes first in the app tests, and the
 * others install the scene's context themselves.
 */
using System.Globalization;
using Duettia.Engine;
using Duettia.Engine.Platform;

namespace Duettia.Tests;

public class LocalisationTests
{
    [Fact]
    public void A_switch_changes_every_label_at_once_shown_or_hidden_and_later_labels_follow()
    {
        var app = AppHost.Start(language: SystemLanguage.Russian);
        var caption = app.Node("Canvas/ManePanel/FirstTestButton/Caption").Get<Label>()!;
        // This title sits on a panel that isn't on screen, so it shows that hidden labels are
        // changed as well. No frame runs between the switch and the checks: the change takes
        // effect within the call.
        var hiddenCaption = app.Node("Canvas/Overlays/PrizePanel/Card/Title").Get<Label>()!;
        Assert.Equal("Тест по именам", caption.Text);
        LocalScript.ChangeLocal(CurrentLocal.EN);
        Assert.Equal("Name test", caption.Text);
        Assert.Equal("A gift!", hiddenCaption.Text);
        Label late;
        using (app.Scene.Build()) late = Ui.Text(app.Scene.Find("Canvas")!, "Late", new(400, 80), "menu_roulette", font: 40);
        Assert.Equal("Roulette", late.Text);
        Assert.Equal("EN", app.Prefs.GetString("language"));
    }

    [Fact]
    public void Switching_to_the_language_in_force_still_writes_and_announces()
    {
        var app = AppHost.Start(language: SystemLanguage.English);
        var heard = new List<CurrentLocal>();
        // Subscribing after the start means that only the announcement made by the switch below is
        // heard.
        LocalScript.OnLocalChanged += heard.Add;
        LocalScript.ChangeLocal(CurrentLocal.EN);
        Assert.Equal([CurrentLocal.EN], heard);
        Assert.Equal("EN", app.Prefs.GetString("language"));
    }

    /// <summary>
    /// A cell that reads as a number loses its leading and trailing zeros, so "007" becomes "7" and
    /// "1.50" becomes "1.5"; other text is kept as written.
    /// </summary>
    [Theory]
    [InlineData("10", "10")]
    [InlineData("1.50", "1.5")]
    [InlineData("007", "7")]
    [InlineData("Hello, world", "Hello, world")]
    public void Numeric_cells_come_back_as_their_decimal_text(string cell, string shown)
    {
        var saved = CultureInfo.CurrentCulture;
        // The decimal separator depends on the culture, so it is fixed for the test and put back
        // in the finally block.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            var dir = Directory.CreateTempSubdirectory();
            // The quotes keep the comma of "Hello, world" inside one cell.
            File.WriteAllText(Path.Combine(dir.FullName, "local.csv"), $"id,ru,en\nk,\"{cell}\",\"{cell}\"\n");
            var scene = new Scene(new Devices { Resources = new FolderResources(dir.FullName) });
            SynchronizationContext.SetSynchronizationContext(scene.Context);
            LocalScript.LoadData();
            Assert.Equal(shown, LocalScript.localDatas.Single().ru);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void Rows_missing_a_column_are_skipped_with_a_line_and_the_first_of_repeated_ids_wins()
    {
        var dir = Directory.CreateTempSubdirectory();
        // Of three rows, "short" lacks its English column and is dropped, while both "good" rows
        // are kept in the list.
        File.WriteAllText(Path.Combine(dir.FullName, "local.csv"), "id,ru,en\ngood,да,yes\nshort,только\ngood,нет,no\n");
        var scene = new Scene(new Devices { Resources = new FolderResources(dir.FullName) });
        SynchronizationContext.SetSynchronizationContext(scene.Context);
        LocalScript.LoadData();
        // Loading again adds to the list instead of replacing it: two kept rows, twice, make the
        // four expected below. Lookup still finds the first "good", hence "yes".
        LocalScript.LoadData();
        Assert.Equal(4, LocalScript.localDatas.Count);
        Assert.Contains(scene.Log.Recent, l => l.Level == LogLevel.Error && l.Text.Contains("'short'"));
        Store.Language = "EN";
        Assert.Equal("yes", LocalScript.Text("good"));
    }

    [Fact]
    public void A_label_with_an_unknown_key_shows_nothing_and_names_the_key_once()
    {
        var app = AppHost.Start();
        Label label;
        using (app.Scene.Build()) label = Ui.Text(app.Scene.Find("Canvas")!, "Unknown", new(400, 80), "no_such_key", text: "before", font: 40);
        app.Host.Frame();
        // The switch makes the label look its key up again, yet the log must still hold a single
        // line for it. The text given at creation, "before", is replaced by an empty one.
        LocalScript.ChangeLocal(CurrentLocal.RU);
        Assert.Equal("", label.Text);
        Assert.Single(app.Scene.Log.Recent, l => l.Level == LogLevel.Debug && l.Text.Contains("no_such_key"));
    }

    [Fact]
    public void Every_row_of_the_shipped_table_has_both_languages()
    {
        var app = AppHost.Start();
        Assert.NotEmpty(LocalScript.localDatas);
        Assert.All(LocalScript.localDatas, d => Assert.False(string.IsNullOrWhiteSpace(d.ru) || string.IsNullOrWhiteSpace(d.en), d.id));
        // Ids must be unique because a lookup stops at the first match, which would leave a
        // repeated row unreachable.
        Assert.Equal(LocalScript.localDatas.Count, LocalScript.localDatas.Select(d => d.id).Distinct().Count());
        Assert.DoesNotContain(app.Scene.Log.Recent, l => l.Level == LogLevel.Error);
    }
}
