/*
 * Drives the zodiac compatibility test of the app end to end: menu, his sign, her sign, the
 * animated reveal, the result page and the way home. A test starts an app host, usually through
 * Open, then acts by clicks or key presses and moves time on by explicit steps, so an assertion
 * sees the state at a known moment of an animation. Pick, Next, ChooseBoth and ToResult build on
 * one another and expect the panel to be open on his page or on the page they act on.
 * ZodiacTableResources swaps in a small table where a test needs known rows; the other tests read
 * the shipped one. Because pages slide and buttons change meaning with the page, the waits between
 * steps matter as much as the steps.
 */
using Duettia.Engine;
using Duettia.Engine.Platform;

namespace Duettia.Tests;

/// <summary>The app's resources with the zodiac table replaced (null: the table is missing).</summary>
public sealed class ZodiacTableResources(string? table) : IResources
{
    /// <summary>
    /// The real resources answer every path but the zodiac table, so sprites and the other texts
    /// are those the app ships with.
    /// </summary>
    private readonly FolderResources app = AppHost.AppResources();
    /// <summary>
    /// A null table is returned as it is, with no fallback to the shipped one; that is how a
    /// missing table is simulated.
    /// </summary>
    public string? LoadText(string path) => path == "goroscope" ? table : app.LoadText(path);
    public Sprite? LoadSprite(string path) => app.LoadSprite(path);

    /// <summary>
    /// Column order the test rows must follow: both names in Russian, both in English, the
    /// percentage, then the English verdict before the Russian one.
    /// </summary>
    public const string Header = "m_ru,w_ru,m_en,w_en,result,text_en,text_ru";
    /// <summary>
    /// Puts the header on top, so the first argument is the table's row 1, the number the error
    /// messages of the damaged-table test refer to.
    /// </summary>
    public static ZodiacTableResources Of(params string[] rows) => new(Header + "\n" + string.Join("\n", rows) + "\n");
}

public class GoroscopePanelTests
{
    private const string Root = "Canvas/GoroscopePanel";
    // Indexes in the sign list.
    private const int Aries = 0, Taurus = 1, Gemini = 2, Leo = 4, Sagittarius = 8, Capricorn = 9, Pisces = 11;

    /// <summary>
    /// Also finds the panel before it has been opened, which the shipped-table test relies on. The
    /// panel outlives a visit, so a reference taken once stays good after the test is closed and
    /// opened again.
    /// </summary>
    private static GoroscopePanel Panel(AppHost app) => app.Scene.FindComponent<GoroscopePanel>()!;

    /// <summary>Starts the app (without the one-time prize unless asked) and opens the zodiac test from the menu.</summary>
    private static AppHost Open(IResources? resources = null, SystemLanguage language = SystemLanguage.English, bool prize = false)
    {
        // The prize is offered on the way home from a result. Setting its flag to 0 beforehand
        // keeps that overlay out of tests that go on clicking afterwards.
        var app = AppHost.Start(language: language, resources: resources,
            seedStore: s => { if (!prize) s.SetInt("shouldShowPrizePanel", 0); });
        app.Advance(1.1f);
        OpenAgain(app);
        return app;
    }

    /// <summary>
    /// Needs the menu on screen and at rest, so callers first wait about 1.2 s after leaving the
    /// test. The wait inside lets the panel finish opening before anything is picked.
    /// </summary>
    private static void OpenAgain(AppHost app)
    {
        app.Click("Canvas/ManePanel/GoroscopeTestButton");
        app.Advance(1.6f);
        Assert.True(app.Node(Root).ActiveInTree);
    }

    /// <summary>Clicks a sign of a picker as a user would, scrolling the grid first when the sign is out of view.</summary>
    private static void Pick(AppHost app, SignController picker, int index)
    {
        // A sign's index in the sign list is also its button's index in the picker, which is why
        // the same constants serve for clicks, highlights and expected sprites.
        var button = picker.buttonNormals[index].Node;
        var view = picker.Node.WorldRect;
        // Visibility is judged by the button's centre, since that is where a click has to land.
        // The limit of ten frames keeps a grid that fails to scroll from hanging the run; the
        // click is then made anyway and later assertions fail.
        for (var i = 0; i < 10 && !view.Contains(button.WorldRect.Center); i++)
        {
            // The pointer is put over the picker so that the wheel acts on this grid.
            app.Scene.Input.PointerPosition = view.Center;
            // Y grows upwards: a button below the centre of the view needs the wheel at -1, one
            // above it +1.
            app.Scene.Input.Wheel = button.WorldRect.Center.Y < view.Center.Y ? -1 : 1;
            // One frame applies the wheel, so the next check of the loop measures the button's new
            // place.
            app.Host.Frame();
        }
        app.Host.Click(button);
    }

    /// <summary>
    /// The same button serves the whole flow: forward on the two pickers, the way home on the
    /// result page.
    /// </summary>
    private static void Next(AppHost app) => app.Click(Panel(app).nextButtton!);

    /// <summary>His sign, forward, her sign, forward: the reveal is under way (the press landed on the last frame).</summary>
    private static void ChooseBoth(AppHost app, int man, int woman)
    {
        var panel = Panel(app);
        Pick(app, panel.manSignController!, man);
        Next(app);
        // Her page must finish sliding in before a sign on it is clicked.
        app.Advance(1.1f);
        Pick(app, panel.womanSignController!, woman);
        Next(app);
    }

    private static void ToResult(AppHost app, int man, int woman)
    {
        ChooseBoth(app, man, woman);
        // Covers the 4 s reveal and the slide of about 1 s after it, with a small margin.
        app.Advance(5.2f);
        Assert.Equal(0, Panel(app).resultPanel!.X, 1);
    }

    /// <summary>
    /// Gives -1 when no button is selected, which is how the tests recognise a fresh picker.
    /// </summary>
    private static int Selected(SignController picker) => picker.buttonNormals.FindIndex(b => b.IsSelected);

    /// <summary>
    /// These names are matched by the switch in the test below. A new name needs its own case
    /// there, or the test is never left and the check that the panel is closed fails.
    /// </summary>
    public static TheoryData<string> WaysOut => new() { "result", "his page", "her page" };

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void Opening_again_starts_on_his_page_with_no_sign_chosen(string wayOut)
    {
        var app = Open();
        var panel = Panel(app);
        switch (wayOut)
        {
            case "result":
                ToResult(app, Leo, Sagittarius);
                Next(app);
                break;
            case "his page":
                Pick(app, panel.manSignController!, Leo);
                // While the zodiac test is open, the settings button closes it instead of opening
                // the settings.
                app.Click(app.Gm.settingsButton!);
                break;
            case "her page":
                Pick(app, panel.manSignController!, Leo);
                Next(app);
                app.Advance(1.1f);
                Pick(app, panel.womanSignController!, Sagittarius);
                app.Click(app.Gm.settingsButton!);
                break;
        }
        app.Advance(1.2f);
        Assert.False(app.Node(Root).ActiveInTree);
        Assert.True(app.Node("Canvas/ManePanel").ActiveInTree);

        // The same panel object is shown again, so the checks below prove that opening resets what
        // the last visit left: choices, page, positions, heart and result text.
        OpenAgain(app);
        Assert.Null(panel.manSignController!.chosed);
        Assert.Null(panel.womanSignController!.chosed);
        Assert.Equal(-1, Selected(panel.manSignController));
        Assert.True(panel.manPanel!.ActiveInTree);
        Assert.Equal(0, panel.manPanel.X);
        Assert.False(panel.womanPanel!.ActiveInTree);
        Assert.False(panel.resultPanel!.ActiveInTree);
        Assert.False(panel.heartIcon!.Node.ActiveInTree);
        Assert.False(panel.resultText!.Node.ActiveInTree);
        Assert.Equal(1, app.Node(Root).LocalScale.X, 3);
        Assert.True(app.Gm.isGame);
        Next(app); // still nothing chosen
        app.Advance(1.1f);
        Assert.Equal(0, panel.CurrentPage);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Forward_without_a_sign_on_the_page_goes_nowhere_and_says_why(int page)
    {
        var app = Open();
        var panel = Panel(app);
        if (page == 1)
        {
            Pick(app, panel.manSignController!, Aries);
            Next(app);
            app.Advance(1.1f);
        }
        // The page that must stay in place, at X 0, after the refused press.
        var shown = page == 0 ? panel.manPanel! : panel.womanPanel!;
        Next(app);
        // Reads the notice shortly after the press, while it is up; the longer wait below then
        // gives a wrongly started slide time to show itself.
        app.Advance(0.4f);
        Assert.Equal("Choose a sign first", app.Host.Text("Canvas/Notice/Text"));
        app.Advance(1.1f);
        Assert.Equal(page, panel.CurrentPage);
        Assert.True(shown.ActiveInTree);
        Assert.Equal(0, shown.X);
        Assert.False(panel.heartIcon!.Node.ActiveInTree);
        Assert.True(app.Gm.settingsButton!.Node.ActiveInTree);
        // With no sign chosen the forward button is dimmed to 0.55, yet it still takes the press
        // and answers with the notice.
        Assert.Equal(0.55f, panel.nextButtton!.Node.GroupAlpha, 2);
    }

    public static TheoryData<string[], int, int, string, string> Lookups => new()
    {
        // Lower-case cells match the capitalised names of the sign list, by either language.
        { ["овен,телец,aries,taurus,85,A fine pair,Хорошая пара"], Aries, Taurus, "85%", "A fine pair" },
        { ["овен,телец,Aries,Taurus,72,By the Russian names,По-русски"], Aries, Taurus, "72%", "By the Russian names" },
        { ["Овен,Телец,aries,taurus,73,By the English names,По-английски"], Aries, Taurus, "73%", "By the English names" },
        // Cells are compared as written: a capital letter or a stray space never matches.
        { ["Овен,Телец,Aries,Taurus,85,Capitals,Заглавные"], Aries, Taurus, "%", "" },
        { ["овен ,телец,aries ,taurus,85,Spaces,Пробелы"], Aries, Taurus, "%", "" },
        // The first row of the pair wins, whichever language it matches by.
        { ["овен,телец,aries,taurus,60,First,Первая", "овен,телец,aries,taurus,99,Second,Вторая"], Aries, Taurus, "60%", "First" },
        { ["x,y,aries,taurus,61,English row first,Сначала английская", "овен,телец,z,w,62,Russian row,Русская"], Aries, Taurus, "61%", "English row first" },
        // His sign comes first.
        { ["телец,овен,taurus,aries,90,She is Aries,Она Овен", "овен,телец,aries,taurus,70,He is Aries,Он Овен"], Aries, Taurus, "70%", "He is Aries" },
        { ["телец,овен,taurus,aries,90,She is Aries,Она Овен", "овен,телец,aries,taurus,70,He is Aries,Он Овен"], Taurus, Aries, "90%", "She is Aries" },
        { ["телец,овен,taurus,aries,90,She is Aries,Она Овен"], Aries, Taurus, "%", "" },
        // Any pair of the list, the last ones too.
        { ["козерог,рыбы,capricorn,pisces,100,The end of the list,Конец списка"], Capricorn, Pisces, "100%", "The end of the list" },
    };

    /// <summary>
    /// Each case gives the table rows, his and her index, and the expected percentage and verdict.
    /// A pair without a matching row shows a bare "%" and an empty verdict.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lookups))]
    public void The_result_is_the_first_row_of_the_pair_his_sign_first(string[] rows, int man, int woman, string percent, string verdict)
    {
        var app = Open(ZodiacTableResources.Of(rows));
        ToResult(app, man, woman);
        var panel = Panel(app);
        Assert.Equal(percent, panel.resultText!.Text);
        Assert.Equal(verdict, panel.slugText!.Text);
        var signs = panel.goroscopeSigns;
        // The signs shown come from the choices, not from the table, so they are right even when
        // no row matches.
        Assert.Same(signs[man].sprite, panel.manResultSign!.Sprite);
        Assert.Same(signs[woman].sprite, panel.womanResultSign!.Sprite);
        // A pair without a row is not an error: nothing may be logged for it.
        Assert.DoesNotContain(app.Scene.Log.Recent, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(SystemLanguage.English, "Gemini", "Leo", "Bright")]
    [InlineData(SystemLanguage.Russian, "Близнецы", "Лев", "Ярко")]
    public void Names_and_the_verdict_come_in_the_language_in_force(SystemLanguage language, string his, string hers, string verdict)
    {
        // One row holds both languages, so the two cases differ only in the language the app
        // starts with.
        var app = Open(ZodiacTableResources.Of("близнецы,лев,gemini,leo,88,Bright,Ярко"), language);
        var panel = Panel(app);
        Assert.Equal(his, panel.manSignController!.buttonNormals[Gemini].text!.Text);
        ToResult(app, Gemini, Leo);
        Assert.Equal(hers, panel.womanSignController!.buttonNormals[Leo].text!.Text);
        Assert.Equal(verdict, panel.slugText!.Text);
        Assert.Equal("88%", panel.resultText!.Text);
        Assert.Equal((his, hers), (panel.manResultName!.Text, panel.womanResultName!.Text));
    }

    [Fact]
    public void The_reveal_runs_4_s_then_the_result_page_slides_in()
    {
        var app = Open();
        var panel = Panel(app);
        ChooseBoth(app, Leo, Sagittarius);
        var heart = panel.heartIcon!;
        // The corner button is hidden from the start of the reveal and stays so on the result
        // page; the way home brings it back.
        Assert.False(app.Gm.settingsButton!.Node.ActiveInTree);
        Assert.True(heart.Node.ActiveInTree);
        Assert.Equal(-159, heart.Node.Y, 1);
        // The whole timeline is eased in and out, so only its middle and its end fall on whole seconds.
        app.Advance(2.02f);
        Assert.InRange(heart.Opacity, 0, 0.02f);
        Assert.InRange(heart.Node.Y, -159, -150);
        Assert.Equal(15, panel.resultPanel!.Y, 1);
        Assert.False(panel.resultPanel.ActiveInTree);
        // 4.05 s in all, just past the end: heart and percentage are at their final values, while
        // the result page has only begun to slide in from the left.
        app.Advance(2.03f);
        Assert.Equal(1, heart.Opacity, 2);
        Assert.Equal(637.8f, heart.Node.Y, 1);
        Assert.Equal(2.3f, heart.Node.LocalScale.X, 2);
        Assert.Equal(1, panel.resultText!.Opacity, 2);
        Assert.True(panel.resultPanel.ActiveInTree);
        Assert.True(panel.resultPanel.X < -100);
        // 1 is the top of the scroll, so a long verdict is read from its beginning.
        Assert.Equal(1, panel.resultScrollRect!.VerticalNormalizedPosition);
        app.Advance(1.1f);
        Assert.Equal(0, panel.resultPanel.X, 1);
        Assert.False(panel.womanPanel!.ActiveInTree);
        Assert.False(app.Gm.settingsButton.Node.ActiveInTree);
    }

    [Fact]
    public void Presses_during_the_reveal_change_nothing_and_each_way_home_logs_the_next_count()
    {
        var app = Open();
        var panel = Panel(app);
        ChooseBoth(app, Leo, Sagittarius);
        foreach (var _ in new[] { 0.5f, 1.5f, 1.5f })
        {
            // Three steps of one second keep the presses inside the 4 s reveal. With the 2.2 s
            // below they add up to the 5.2 s that ToResult waits.
            app.Advance(1f);
            Next(app);
            Assert.True(panel.IsAnimation);
            Assert.Equal(2, panel.CurrentPage);
            Assert.Empty(app.Analytics.ValuesOf("goroscopeTestHomeClick"));
        }
        app.Advance(2.2f);
        Assert.Equal(0, panel.resultPanel!.X, 1);
        Next(app);
        Next(app); // a second press while the page slides away is not a second way home
        Assert.Equal([0L], app.Analytics.ValuesOf("goroscopeTestHomeClick"));
        Assert.Equal("score", app.Analytics.Events.Single(e => e.Name == "goroscopeTestHomeClick").Parameter);
        app.Advance(1.2f);
        Assert.False(app.Node(Root).ActiveInTree);
        Assert.True(app.Gm.settingsButton!.Node.ActiveInTree);
        Assert.False(app.Gm.isGame);

        OpenAgain(app);
        ToResult(app, Aries, Taurus);
        Next(app);
        // The event's value is the number of earlier ways home: 0 for the first, 1 for the second.
        // Neither the presses during the reveal nor the doubled press may have raised it.
        Assert.Equal([0L, 1L], app.Analytics.ValuesOf("goroscopeTestHomeClick"));
    }

    [Fact]
    public void The_way_home_paces_adverts_and_offers_the_prize_once()
    {
        // Leaves the stored prize flag as the app sets it on a first start, so the offer is still
        // due.
        var app = Open(prize: true);
        ToResult(app, Leo, Sagittarius);
        var before = app.Gm.adsCounter;
        Next(app);
        Assert.Equal(before + 1, app.Gm.adsCounter);
        Assert.True(app.Node("Canvas/Overlays/PrizePanel").ActiveInTree);
        // Making the offer uses it up: the flag is already cleared while the prize panel is on
        // screen.
        Assert.False(Store.ShouldShowPrizePanel);
        app.Advance(1.2f);
        // The menu slides into place although the prize panel has come up over it.
        Assert.True(app.Node("Canvas/ManePanel").ActiveInTree);
        Assert.Equal(0, app.Node("Canvas/ManePanel").X, 1);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_corner_button_closes_the_test_early_without_the_event_or_the_prize(int page)
    {
        // The prize is still due here, so its absence below shows that closing early does not
        // offer it, rather than that it had been used up.
        var app = Open(prize: true);
        var panel = Panel(app);
        Pick(app, panel.manSignController!, Leo);
        if (page == 1)
        {
            Next(app);
            app.Advance(1.1f);
            Pick(app, panel.womanSignController!, Sagittarius);
        }
        app.Click(app.Gm.settingsButton!);
        Next(app); // the test is closing: forward does nothing now
        app.Advance(1.2f);
        Assert.False(app.Node(Root).ActiveInTree);
        Assert.True(app.Node("Canvas/ManePanel").ActiveInTree);
        Assert.Equal(0, app.Node("Canvas/ManePanel").X, 1);
        Assert.False(app.Node("Canvas/Overlays/PrizePanel").ActiveInTree);
        Assert.True(Store.ShouldShowPrizePanel);
        Assert.Empty(app.Analytics.ValuesOf("goroscopeTestHomeClick"));
        Assert.True(app.Gm.settingsButton!.Node.ActiveInTree);
        Assert.False(app.Gm.isGame);
        // The handler that made the corner button close the test must be gone, or the button would
        // keep that meaning in the menu.
        Assert.Null(app.Gm.onSettingInGameClick);
        Assert.False(app.Node("Canvas/Overlays/SettingsPanel").ActiveInTree);
    }

    [Fact]
    public void The_keyboard_moves_a_highlight_chooses_and_goes_forward()
    {
        var app = Open();
        var panel = Panel(app);
        var his = panel.manSignController!;
        bool Ring(SignController p, int i) => p.buttonNormals[i].highlight!.ActiveInTree;

        app.Host.Press(Key.Right); // the first move shows the highlight on the first sign
        Assert.True(Ring(his, Aries));
        app.Host.Press(Key.Right);
        // The grid has three signs in a row, so Down adds 3: from Taurus, index 1, to Leo, index
        // 4.
        app.Host.Press(Key.Down);
        Assert.Equal(Leo, his.Highlighted);
        Assert.False(Ring(his, Aries));
        Assert.True(Ring(his, Leo));
        // Moving the highlight is not choosing; the choice stays empty until Enter or Space.
        Assert.Null(his.chosed);
        app.Host.Press(Key.Enter); // chooses the highlighted sign
        Assert.Equal("Лев", his.chosed!.Value.name_ru);
        Assert.Equal(Leo, Selected(his));
        Assert.Equal(0, panel.CurrentPage);
        app.Host.Press(Key.Enter); // the highlighted sign is the choice: forward
        Assert.Equal(1, panel.CurrentPage);
        app.Advance(1.1f);

        var hers = panel.womanSignController!;
        var scroll = hers.Node.Get<ScrollView>()!;
        // The first Down only shows the highlight at index 0. The next three go to 3, 6 and 9, and
        // two Rights reach 11, Pisces.
        foreach (var key in new[] { Key.Down, Key.Down, Key.Down, Key.Down, Key.Right, Key.Right }) app.Host.Press(key);
        Assert.Equal(Pisces, hers.Highlighted);
        // 0 is the bottom of the scroll.
        Assert.True(scroll.VerticalNormalizedPosition < 0.01f); // the last row was scrolled into view
        Assert.True(hers.Node.WorldRect.Contains(hers.buttonNormals[Pisces].Node.WorldRect.Center));
        app.Host.Press(Key.Space);
        Assert.Equal("Pisces", hers.chosed!.Value.name_en);
        // One row up from index 11 is index 8, Sagittarius.
        app.Host.Press(Key.Up);
        app.Host.Press(Key.Space); // Space changes the choice
        Assert.Equal(Sagittarius, Selected(hers));
        Assert.Equal("Sagittarius", hers.chosed!.Value.name_en);
        app.Host.Press(Key.Enter);
        Assert.True(panel.IsAnimation);
        app.Host.Press(Key.Enter); // ignored during the reveal
        app.Advance(5.2f);
        Assert.Empty(app.Analytics.ValuesOf("goroscopeTestHomeClick"));
        // This percentage comes from the shipped table's row for Leo and Sagittarius, so a change
        // to that row must be matched here.
        Assert.Equal("91%", Panel(app).resultText!.Text);
        app.Host.Press(Key.Escape); // on the result page Escape takes the way home
        Assert.Equal([0L], app.Analytics.ValuesOf("goroscopeTestHomeClick"));
    }

    [Fact]
    public void Escape_on_a_picker_closes_the_test_early()
    {
        var app = Open();
        Pick(app, Panel(app).manSignController!, Aries);
        // Escape does what the corner button does on a picker; the last check makes sure that the
        // settings do not open as well.
        app.Host.Press(Key.Escape);
        app.Advance(1.2f);
        Assert.False(app.Node(Root).ActiveInTree);
        Assert.True(app.Node("Canvas/ManePanel").ActiveInTree);
        Assert.False(app.Node("Canvas/Overlays/SettingsPanel").ActiveInTree);
    }

    /// <summary>
    /// Each case holds a name, the table rows and the fragments expected in the error log. Aries
    /// with Taurus has only damaged rows, while Aries with Gemini has a whole one, to show that
    /// good rows survive bad neighbours.
    /// </summary>
    public static TheoryData<string, string[], string[]> BadTables => new()
    {
        { "missing", [], ["Table resource 'goroscope' is missing"] },
        {
            "short row",
            ["овен,телец,aries,taurus,85,No Russian text", "овен,близнецы,aries,gemini,77,Nice,Славно"],
            ["Zodiac table row 1 (овен, телец, aries, taurus) lacks \"text_ru\""]
        },
        {
            "not a whole number",
            ["овен,телец,aries,taurus,eighty,Words,Слова", "овен,телец,aries,taurus,85.5,A fraction,Дробь", "овен,близнецы,aries,gemini,77,Nice,Славно"],
            ["Zodiac table row 1 (овен, телец, aries, taurus) has the result 'eighty'", "Zodiac table row 2 (овен, телец, aries, taurus) has the result '85"]
        },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void A_damaged_table_keeps_its_whole_rows_and_names_each_bad_one_once(string what, string[] rows, string[] logged)
    {
        // Only the case named "missing" passes null; an empty row list would still give a table
        // with a header.
        var resources = what == "missing" ? new ZodiacTableResources(null) : ZodiacTableResources.Of(rows);
        var app = Open(resources);
        ToResult(app, Aries, Taurus);
        Assert.Equal("%", Panel(app).resultText!.Text);
        Assert.Equal("", Panel(app).slugText!.Text);
        Next(app);
        app.Advance(1.2f);
        // The second visit looks up another pair, and also shows that reopening does not log the
        // same errors again.
        OpenAgain(app);
        ToResult(app, Aries, Gemini);
        Assert.Equal(what == "missing" ? "%" : "77%", Panel(app).resultText!.Text);
        // Exactly one error may contain each fragment, after both visits.
        foreach (var line in logged)
            Assert.Single(app.Scene.Log.Recent, l => l.Level == LogLevel.Error && l.Text.Contains(line, StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_table_has_one_row_per_ordered_pair_in_both_languages_and_no_repeated_verdict()
    {
        var app = AppHost.Start();
        var datas = Panel(app).Datas;
        var signs = GoroscopeScene.Signs();
        Assert.Equal(12, signs.Count);
        // 12 × 12 ordered pairs, a sign with itself included. Together with the single match per
        // pair below, this count leaves no room for stray or repeated rows.
        Assert.Equal(144, datas.Count);
        foreach (var man in signs)
            foreach (var woman in signs)
            {
                // The table holds the sign names in lower case.
                var (manRu, womanRu) = (man.name_ru.ToLowerInvariant(), woman.name_ru.ToLowerInvariant());
                var (manEn, womanEn) = (man.name_en.ToLowerInvariant(), woman.name_en.ToLowerInvariant());
                // Cells 0 to 3 are his and her names in Russian, then in English, in the order of
                // the header.
                var ru = datas.Where(d => d.value[0] == manRu && d.value[1] == womanRu).ToList();
                var en = datas.Where(d => d.value[2] == manEn && d.value[3] == womanEn).ToList();
                var row = Assert.Single(ru);
                // Both languages must lead to the same row; otherwise a lookup could give a
                // verdict meant for another pair.
                Assert.Equal(row, Assert.Single(en));
                Assert.InRange(row.result, 60, 100);
                Assert.False(string.IsNullOrWhiteSpace(row.text_ru), $"{man} + {woman} has no Russian verdict");
                Assert.False(string.IsNullOrWhiteSpace(row.text_en), $"{man} + {woman} has no English verdict");
                // Ё and ё lie outside the ranges А-Я and а-я in Unicode, so they are listed
                // separately.
                Assert.Matches("[А-Яа-яЁё]", row.text_ru);
                Assert.DoesNotMatch("[А-Яа-яЁё]", row.text_en);
            }
        // A verdict copied from one pair to another lowers the distinct count below 144.
        Assert.Equal(datas.Count, datas.Select(d => d.text_ru).Distinct().Count());
        Assert.Equal(datas.Count, datas.Select(d => d.text_en).Distinct().Count());
        Assert.All(signs, s => Assert.NotNull(s.sprite));
        Assert.DoesNotContain(app.Scene.Log.Recent, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_desktop_script_picks_both_signs_and_reaches_the_result()
    {
        // Nothing here clicks or advances time: the script has to do the picks and waits itself,
        // and the checks only read the state it leaves behind.
        var app = AppHost.Start(dailyBonus: true);
        var shots = app.RunRepositoryScript("zodiac-test.script");
        // The names are compared in order, so the script must take its pictures in the order of
        // the flow.
        Assert.Equal(["zodiac-his.png", "zodiac-hers.png", "zodiac-reveal.png", "zodiac-result.png"], shots);
        var panel = Panel(app);
        Assert.Equal("Лев", panel.manSignController!.chosed!.Value.name_ru);
        Assert.Equal("Стрелец", panel.womanSignController!.chosed!.Value.name_ru);
    }
}
