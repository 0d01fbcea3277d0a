/*
 * Checks the name test from the menu to each way out: typing two names, the percentage with its
 * verdict, the timed reveal, the scrollable result page and the return. Open starts the app and
 * presses the menu button, Enter types both names and presses forward, and the result page is in
 * place about six seconds later; ClickExit then scrolls down and presses a button there.
 * EdgeRandom pins the random part to its lowest or highest value, so that percentages and verdicts
 * can be predicted. Percentages live in the app's key-value store under the joined names, and
 * passing that store to a second Open plays a restart.
 */
using Duettia.Engine;
using Duettia.Engine.Platform;

namespace Duettia.Tests;

public class FirstTestPanelTests
{
    private const string Root = "Canvas/FirstTestPanel";
    private const string Content = Root + "/SecondPanel/ScrollView/Content";

    private static FirstTestPanel Panel(AppHost app) => app.Scene.FindComponent<FirstTestPanel>()!;

    /// <summary>Starts the app and opens the name test from the menu, as a user would.</summary>
    private static AppHost Open(MemoryKeyValueStore? prefs = null, SystemLanguage language = SystemLanguage.English,
        Action<MemoryKeyValueStore>? seedStore = null, IRandom? random = null)
    {
        var app = AppHost.Start(prefs, language, seedStore: seedStore, random: random);
        // The waits follow the animations: 1.1 seconds before the menu is pressed, then 1.6 for
        // the menu to leave and the test to grow in. At 1.1 seconds after the press the test is
        // still below full size.
        app.Advance(1.1f);
        app.Click("Canvas/ManePanel/FirstTestButton");
        app.Advance(1.6f);
        Assert.True(app.Node(Root).ActiveInTree);
        return app;
    }

    /// <summary>Types both names and presses forward; the press lands on the last frame.</summary>
    private static void Enter(AppHost app, string female, string male)
    {
        var panel = Panel(app);
        app.Host.Type(panel.inputFemale!, female);
        app.Host.Type(panel.inputMale!, male);
        app.Click(panel.nextButton!);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> have passed since the forward press.</summary>
    private static void SincePress(AppHost app, ref float elapsed, float seconds)
    {
        // The time asked for is counted from the press, not from the last call, and is turned into
        // frames at 60 a second: going from 3.5 to 5.05 runs 93 frames. Rounding keeps a float
        // error from losing a frame, and elapsed is set to the target so that errors do not add
        // up.
        var frames = (int)MathF.Round((seconds - elapsed) * 60);
        for (var i = 0; i < frames; i++) app.Host.Frame();
        elapsed = seconds;
    }

    private static void Wheel(AppHost app, float notches)
    {
        // The pointer has to be over the scroll view for the wheel to reach it. Negative notches
        // scroll down.
        app.Scene.Input.PointerPosition = app.Node(Root + "/SecondPanel/ScrollView").WorldRect.Center;
        app.Scene.Input.Wheel = notches;
        app.Host.Frame();
    }

    /// <summary>Scrolls the result page to its bottom (where all four buttons are in view) and clicks one.</summary>
    private static void ClickExit(AppHost app, string button)
    {
        // Ten notches are more than the page needs, so it stops at the bottom; pressing a button
        // that is still clipped would miss it.
        Wheel(app, -10);
        app.Click(Content + "/" + button);
    }

    [Fact]
    public void A_pair_is_stored_under_his_name_then_hers_in_lower_case_and_shown_as_typed()
    {
        var app = Open();
        var saves = app.Prefs.SaveCount;
        Enter(app, "Anna", "Ivan");
        var panel = Panel(app);
        Assert.Equal("100%", panel.resultText!.Text);
        // The key is his name and then hers, both in lower case and with nothing between them,
        // whichever field was typed first.
        Assert.Equal(100, app.Prefs.GetInt("ivananna"));
        Assert.False(app.Prefs.HasKey("annaivan"));
        // One save for the new pair; names and percentage are shown without writing more.
        Assert.Equal(saves + 1, app.Prefs.SaveCount);
        Assert.Equal("Anna", panel.femaleNameText!.Text);
        Assert.Equal("Ivan", panel.maleNameText!.Text);
        Assert.Equal(("Ivan", "Anna"), (app.Gm.manName, app.Gm.womanName));
    }

    [Fact]
    public void A_pair_gets_its_percentage_back_in_either_order_and_after_a_restart()
    {
        // The first run draws the lowest random part; a fresh value in the later runs would be the highest.
        var app = Open(random: new EdgeRandom(false));
        Enter(app, "Olga", "Ivan");
        Assert.Equal("70%", Panel(app).resultText!.Text);
        Assert.Equal(70, app.Prefs.GetInt("ivanolga"));

        // With the highest random part a fresh value for this pair would be 89, so 70 can come
        // from the store alone.
        var again = Open(app.Prefs, random: new EdgeRandom(true));
        Enter(again, "Olga", "Ivan");
        Assert.Equal("70%", Panel(again).resultText!.Text);

        var swapped = Open(app.Prefs, random: new EdgeRandom(true));
        var saves = app.Prefs.SaveCount;
        // Now his name is Olga, so the key looked up first is olgaivan, which is absent; the
        // reversed key ivanolga gives 70. No second entry is written, so one couple keeps one
        // percentage.
        Enter(swapped, "Ivan", "Olga");
        Assert.Equal("70%", Panel(swapped).resultText!.Text);
        Assert.False(app.Prefs.HasKey("olgaivan"));
        Assert.Equal(saves, app.Prefs.SaveCount);
    }

    /// <summary>
    /// Each letter of one name is paired with each equal letter of the other, ignoring case. Lena
    /// and Ian share n and a, giving 60 + 20 = 80, and at most 99. Anna and Ivan have two a's and
    /// two n's against one of each, four pairs, so 100 before the random part. Mia and Liam could
    /// reach 109 and are capped.
    /// </summary>
    public static TheoryData<string, string, string, int, int> Letters => new()
    {
        // her name, his name, stored key, with the lowest and with the highest random part
        { "Kate", "Boris", "boriskate", 60, 79 },
        { "Olga", "Ivan", "ivanolga", 70, 89 },
        { "Lena", "Ian", "ianlena", 80, 99 },
        { "Mia", "Liam", "liammia", 90, 100 },
        { "Anna", "Ivan", "ivananna", 100, 100 },
        { "АННА", "Иван", "ивананна", 100, 100 },
    };

    [Theory]
    [MemberData(nameof(Letters))]
    public void The_percentage_is_ten_per_shared_letter_pair_plus_sixty_plus_up_to_nineteen_capped_at_100(
        string female, string male, string key, int lowest, int highest)
    {
        // Both ends of the random range are tried for each pair, each in a new app with an empty
        // store, or the second run would read back the first result.
        foreach (var (high, expected) in new[] { (false, lowest), (true, highest) })
        {
            var app = Open(random: new EdgeRandom(high));
            Enter(app, female, male);
            Assert.Equal($"{expected}%", Panel(app).resultText!.Text);
            Assert.Equal(expected, app.Prefs.GetInt(key));
        }
    }

    /// <summary>
    /// A percentage falls to the bucket of its ten: 79 to 70 and 85 to 80. The lowest random value
    /// picks the first text of the bucket and the highest the last.
    /// </summary>
    public static TheoryData<int, SystemLanguage, string, string> Buckets => new()
    {
        // stored percentage, language, the first and the last verdict of its bucket
        { 60, SystemLanguage.English, "TO CREATE A STRONG RELATIONSHIP, YOU NEED TO ACCEPT THE ADVANTAGES AND DISADVANTAGES OF A PARTNER", "WORK ON YOURSELF" },
        { 79, SystemLanguage.Russian, "НЕСМОТРЯ НА ТО, ЧТО ЭТОТ СОЮЗ НЕ СЛИШКОМ ПРОЧЕН, ЯРКИЕ ВОСПОМИНАНИЯ ОБОИМ ПАРТНЕРАМ ГАРАНТИРОВАНЫ.", "У ВАС ЕСТЬ ВСЕ ШАНСЫ НА УСПЕХ" },
        // Bucket 80 offers three texts in English and four in Russian.
        { 85, SystemLanguage.English, "A WONDERFUL COUPLE", "IN YOUR UNION, EACH PARTNER, AS A RULE, REPRESENTS THE VERY MISSING PUZZLE ELEMENT THAT THE OTHER ONE LACKS SO MUCH." },
        { 85, SystemLanguage.Russian, "ПРЕКРАСНАЯ ПАРА.", "БУДЬТЕ СЧАСТЛИВЫ ВМЕСТЕ" },
        { 99, SystemLanguage.English, "STRONG, RELIABLE LOVE. IT'S FOREVER!", "ENJOY THE TIME SPENT TOGETHER" },
        { 100, SystemLanguage.English, "STRONG, RELIABLE LOVE. IT'S FOREVER!", "ENJOY THE TIME SPENT TOGETHER" },
        { 100, SystemLanguage.Russian, "КРЕПКАЯ, НАДЕЖНАЯ ЛЮБОВЬ. ЭТО НАВСЕГДА!", "НАСЛАЖДАЙТЕСЬ ВРЕМЕНЕМ, ПРОВЕДЕННЫМ ВМЕСТЕ" },
    };

    [Theory]
    [MemberData(nameof(Buckets))]
    public void The_verdict_comes_from_the_bucket_of_the_percentage_in_the_current_language(int stored, SystemLanguage language, string first, string last)
    {
        foreach (var (high, expected) in new[] { (false, first), (true, last) })
        {
            // The percentage is stored beforehand so that it is read and not worked out, which
            // leaves the random source to decide just the verdict.
            var app = Open(language: language, seedStore: s => s.SetInt("ivananna", stored), random: new EdgeRandom(high));
            Enter(app, "Anna", "Ivan");
            Assert.Equal($"{stored}%", Panel(app).resultText!.Text);
            Assert.Equal(expected, Panel(app).slugText!.Text);
        }
    }

    /// <summary>
    /// Olga and Ivan with the highest random part give 60 + 10 + 19 = 89, so 89% marks a fresh
    /// value and 77% the one found under the reversed key.
    /// </summary>
    public static TheoryData<object, int, string> Unusable => new()
    {
        // what his-then-her key holds, what her-then-his key holds (0 = absent), the percentage shown
        { 0, 0, "89%" },
        { "not a number", 0, "89%" },
        { 250, 0, "89%" },
        { -7, 0, "89%" },
        { 0, 77, "77%" },
        { 250, 77, "77%" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_stored_entry_that_is_no_percentage_gives_a_fresh_one_and_is_left_as_it_was(object forward, int backward, string shown)
    {
        void Seed(MemoryKeyValueStore s)
        {
            // A forward 0 is really written and must be refused as a percentage, whereas a
            // backward 0 leaves that key out.
            if (forward is string text) s.SetString("ivanolga", text); else s.SetInt("ivanolga", (int)forward);
            if (backward != 0) s.SetInt("olgaivan", backward);
        }
        var app = Open(seedStore: Seed, random: new EdgeRandom(true));
        var saves = app.Prefs.SaveCount;
        Enter(app, "Olga", "Ivan");
        var panel = Panel(app);
        Assert.Equal(shown, panel.resultText!.Text);
        Assert.NotEqual("", panel.slugText!.Text);
        // Nothing is saved when the forward key is taken by something unusable: the fresh
        // percentage is shown for this run, and the entry keeps its text or number.
        Assert.Equal(saves, app.Prefs.SaveCount);
        if (forward is string t) Assert.Equal(t, app.Prefs.GetString("ivanolga"));
        else Assert.Equal((int)forward, app.Prefs.GetInt("ivanolga"));
        Assert.Equal(backward != 0, app.Prefs.HasKey("olgaivan"));
        Assert.DoesNotContain(app.Scene.Log.Recent, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Spaces alone count as a missing name, the same as an empty field.
    /// </summary>
    [Theory]
    [InlineData("", "Ivan")]
    [InlineData("Anna", "")]
    [InlineData("", "")]
    [InlineData("   ", "Ivan")]
    [InlineData("Anna", " ")]
    [InlineData("  ", "  ")]
    public void Forward_does_nothing_while_a_name_is_missing(string female, string male)
    {
        var app = Open();
        var panel = Panel(app);
        var saves = app.Prefs.SaveCount;
        if (female.Length > 0) app.Host.Type(panel.inputFemale!, female);
        if (male.Length > 0) app.Host.Type(panel.inputMale!, male);
        // The button looks disabled; a press on it does nothing.
        Assert.False(panel.nextButton!.Interactable);
        Assert.Equal(0.5f, panel.nextButton.Node.StateAlpha);
        app.Host.Tap(panel.nextButton.Node.WorldRect.Center);
        // Enter is the other way to go forward, so it is tried as well as the tap.
        app.Host.Press(Key.Enter);
        app.Advance(1.2f);
        // The page has not slid, the percentage is hidden and the heart is opaque even after 1.2
        // seconds, so no reveal was started late.
        Assert.Equal(0, panel.firstPanel!.X);
        Assert.False(panel.resultText!.Node.ActiveSelf);
        Assert.Equal(1, panel.heartIcon!.Opacity);
        Assert.Equal(saves, app.Prefs.SaveCount);
    }

    [Fact]
    public void Names_are_trimmed_before_they_are_shown_stored_or_compared_and_forward_wakes_with_both()
    {
        var app = Open(random: new EdgeRandom(false));
        var panel = Panel(app);
        Assert.False(panel.nextButton!.Interactable);
        app.Host.Type(panel.inputFemale!, "  Anna ");
        // One name is not enough; the button follows both fields while they are being typed in.
        Assert.False(panel.nextButton.Interactable);
        app.Host.Type(panel.inputMale!, " Ivan  ");
        Assert.True(panel.nextButton.Interactable);
        Assert.Equal(1f, panel.nextButton.Node.StateAlpha);
        app.Click(panel.nextButton);
        Assert.Equal("100%", panel.resultText!.Text);
        Assert.Equal(100, app.Prefs.GetInt("ivananna"));
        // This is the key the untrimmed names would have made. Stored under it, the couple would
        // get another percentage when typed without spaces.
        Assert.False(app.Prefs.HasKey(" ivan    anna "));
        Assert.Equal(("Anna", "Ivan"), (panel.femaleNameText!.Text, panel.maleNameText!.Text));
        Assert.Equal(("Anna", "Ivan"), (app.Gm.womanName, app.Gm.manName));
    }

    [Theory]
    [InlineData("ru", 90, "ЭТО ОЧЕНЬ ЯРКИЙ, ЭМОЦИОНАЛЬНЫЙ СОЮЗ.")]
    [InlineData("ru", 100, "НАСЛАЖДАЙТЕСЬ ВРЕМЕНЕМ, ПРОВЕДЕННЫМ ВМЕСТЕ")]
    [InlineData("ru", 70, "НЕСМОТРЯ НА ТО, ЧТО ЭТОТ СОЮЗ НЕ СЛИШКОМ ПРОЧЕН, ЯРКИЕ ВОСПОМИНАНИЯ ОБОИМ ПАРТНЕРАМ ГАРАНТИРОВАНЫ.")]
    [InlineData("en", 70, "DESPITE THE FACT THAT THIS UNION IS NOT TOO STRONG, VIVID MEMORIES ARE GUARANTEED TO BOTH PARTNERS.")]
    public void The_verdicts_are_spelt_right(string language, int bucket, string verdict)
    {
        var app = Open();
        var table = Verdicts.Table;
        Assert.Contains(verdict, table[language][bucket]);
        // Runs over each text in both languages and looks for leftovers: a digit against a
        // Cyrillic capital, or a known misspelling. Ё is named apart because it lies outside the
        // range from А to Я.
        Assert.All(table.Values.SelectMany(b => b.Values).SelectMany(t => t), t => Assert.DoesNotMatch("[А-ЯЁ][0-9]|[0-9][А-ЯЁ]|ОБОИ П|OF OUR PARTNERS|ВРЕМЕНЕМ ПРОВЕДЕННОМ", t));
    }

    [Fact]
    public void The_reveal_fades_the_heart_three_times_raises_it_and_uncovers_the_result_page()
    {
        var app = Open();
        var panel = Panel(app);
        var heart = panel.heartIcon!;
        Assert.Equal(-159, heart.Node.Y);
        // The press lands on the last frame that Enter runs, so t = 0 below is the moment of the
        // press.
        Enter(app, "Anna", "Ivan");
        Assert.True(panel.resultText!.Node.ActiveSelf);
        // The percentage is made active at once but transparent, so its node exists while the
        // heart is still fading.
        Assert.Equal(0, panel.resultText.Opacity);
        // Tweens started in the frame of the press count from the next frame.
        var t = 0f;

        // The whole timeline is eased as well, so it starts and ends slowly.
        SincePress(app, ref t, 0.5f);
        Assert.Equal(0.9635f, heart.Opacity, 0.01f);
        SincePress(app, ref t, 1f);
        // The input page has left to the right within the first second, while the heart goes on
        // with its fades.
        Assert.Equal(3000, panel.firstPanel!.X, 0.5f);
        SincePress(app, ref t, 1.5f);
        // Tolerances are used because the easing makes the heart come close to 0 or 1 at these
        // times without landing on them exactly.
        Assert.Equal(0.0023f, heart.Opacity, 0.01f);
        SincePress(app, ref t, 2.5f);
        Assert.Equal(-159, panel.resultText.Node.Y);
        SincePress(app, ref t, 3f);
        // Between 2.5 and 3 seconds the percentage is moved from the heart's starting height to
        // 15; it must be in its new place before it becomes visible.
        Assert.Equal(15, panel.resultText.Node.Y);
        SincePress(app, ref t, 3.5f);
        Assert.Equal(0.9977f, heart.Opacity, 0.01f);
        Assert.Equal(548.4f, heart.Node.Y, 1f);
        // The corner button stays usable during this part of the reveal, so the test can still be
        // closed; by 5.05 seconds it is hidden.
        Assert.True(panel.settingsButton!.ActiveSelf);
        Assert.Equal(-3000, panel.secondPanel!.X);

        SincePress(app, ref t, 5.05f);
        Assert.Equal(2.3f, heart.Node.LocalScale.X, 0.001f);
        Assert.Equal(550, heart.Node.Y, 0.01f);
        Assert.Equal(1, panel.resultText.Opacity, 0.001f);
        Assert.False(panel.settingsButton.ActiveSelf);
        // The result page is on its way in from the left, and the particles wait until it has
        // arrived.
        Assert.InRange(panel.secondPanel.X, -2999, -1);
        Assert.False(panel.particle!.IsPlaying);

        SincePress(app, ref t, 6.1f);
        Assert.Equal(0, panel.secondPanel.X);
        Assert.True(panel.particle.IsPlaying);
        Assert.True(panel.particle.Looping);
        // The companion effect has to start along with the main one.
        Assert.True(app.Scene.FindComponent<ParticleCompanion>()!.follower!.IsPlaying);
        Assert.False(panel.firstPanel.ActiveSelf);
        // The arrow shows because the page opens at its top with more below.
        Assert.True(panel.arrowImage!.Node.ActiveSelf);
    }

    [Fact]
    public void Enter_in_a_field_presses_forward_and_Tab_goes_from_her_name_to_his()
    {
        var app = Open();
        var panel = Panel(app);
        app.Host.Type(panel.inputFemale!, "Анна");
        app.Host.Press(Key.Tab);
        Assert.True(panel.inputMale!.IsFocused);
        app.Host.TypeText("Иван");
        app.Host.Press(Key.Enter);
        Assert.Equal("Анна", panel.femaleNameText!.Text);
        Assert.Equal("Иван", panel.maleNameText!.Text);
        Assert.Equal("100%", panel.resultText!.Text);
        Assert.Equal(100, app.Prefs.GetInt("ивананна"));
    }

    [Fact]
    public void A_second_forward_press_during_the_reveal_is_ignored_and_cannot_outlive_an_early_close()
    {
        var app = Open();
        var panel = Panel(app);
        app.Host.Type(panel.inputFemale!, "Anna");
        app.Host.Type(panel.inputMale!, "Ivan");
        app.Host.Press(Key.Enter);
        app.Advance(0.3f);
        // The field keeps the focus after the first Enter, so the second one really reaches the
        // test and has to be turned away there.
        Assert.True(panel.inputMale!.IsFocused);
        app.Host.Press(Key.Enter);
        app.Advance(0.7f);
        // The page is gone one second after the first press, so the second one did not restart the
        // slide.
        Assert.Equal(3000, panel.firstPanel!.X, 0.5f);

        app.Click(app.Gm.settingsButton!);
        // Longer than the rest of the reveal, so any step still scheduled would have run by now.
        app.Advance(6f);
        // The reveal was stopped: nothing of it may still hide the corner button on the menu.
        Assert.True(panel.settingsButton!.ActiveInTree);
        Assert.False(app.Node(Root).ActiveInTree);
        Assert.True(app.Node("Canvas/ManePanel").ActiveInTree);
    }

    /// <summary>
    /// With vibration off the press works the same but gives no pop.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_corner_button_on_the_input_page_closes_the_test_without_prize_or_event(bool vibration, int pops)
    {
        var app = Open(seedStore: s => s.SetInt("IsVibrationOn", vibration ? 1 : 0));
        var panel = Panel(app);
        app.Host.Type(panel.inputFemale!, "Anna");
        var popsBefore = app.Shake.PopCount;
        app.Click(app.Gm.settingsButton!);
        // The corner button's own pop, and no second one from the closing test.
        Assert.Equal(pops, app.Shake.PopCount - popsBefore);
        Assert.Equal(["FirstTestClick"], app.Analytics.Events.Select(e => e.Name));
        Assert.False(app.Gm.isGame);
        Assert.True(app.Node("Canvas/ManePanel").ActiveInTree);
        Assert.False(app.Node("Canvas/Overlays/SettingsPanel").ActiveInTree);
        app.Advance(0.6f);
        Assert.Equal(0, app.Node("Canvas/ManePanel").X);
        // Leaving before a result earns no prize: the overlay stays away and the flag is kept for
        // a finished test.
        Assert.False(app.Node("Canvas/Overlays/PrizePanel").ActiveInTree);
        Assert.True(Store.ShouldShowPrizePanel);
        // The menu takes about half a second to arrive and the test page about one second to
        // leave, so at 0.6 seconds both are in the tree.
        Assert.True(app.Node(Root).ActiveInTree);
        Assert.InRange(panel.firstPanel!.X, 1, 2999);
        app.Advance(0.5f);
        Assert.False(app.Node(Root).ActiveInTree);
        // Once the test is hidden it must have let go of the corner button, which then shows its
        // usual picture and opens the settings again.
        Assert.Null(app.Gm.onSettingInGameClick);
        Assert.True(panel.settingsButton!.ActiveInTree);
        Assert.Same(app.Gm.activeSettingsImage, app.Gm.settingsButton!.Get<Image>()!.Sprite);
    }

    [Fact]
    public void Closing_during_the_reveal_stops_it_where_it_stands_and_the_result_never_arrives()
    {
        var app = Open();
        var panel = Panel(app);
        Enter(app, "Anna", "Ivan");
        app.Advance(2f);
        // Remembered just before the close, two seconds in, to show that the heart fades where it
        // stands and is not raised.
        var heartY = panel.heartIcon!.Node.Y;
        app.Click(app.Gm.settingsButton!);
        app.Advance(0.6f);
        Assert.Equal(0, panel.heartIcon.Opacity);
        Assert.Equal(heartY, panel.heartIcon.Node.Y);
        // By now more than the full six seconds of the reveal have gone by, so a result page that
        // was merely delayed would be seen.
        app.Advance(5f);
        Assert.Equal(-3000, panel.secondPanel!.X);
        Assert.False(panel.particle!.IsPlaying);
        Assert.True(panel.settingsButton!.ActiveInTree);
        Assert.False(app.Node(Root).ActiveInTree);
        Assert.Equal(["FirstTestClick"], app.Analytics.Events.Select(e => e.Name));
    }

    [Fact]
    public void A_close_asked_for_on_the_result_page_slides_the_result_page_away()
    {
        var app = Open();
        var panel = Panel(app);
        Enter(app, "Anna", "Ivan");
        app.Advance(6.2f);
        // The corner button is hidden here; the controller's callback is what could still ask.
        app.Gm.onSettingInGameClick!();
        app.Advance(0.5f);
        // With the input page gone, it is the result page that slides off to the right, from 0 to
        // 3000, before the test is hidden.
        Assert.InRange(panel.secondPanel!.X, 1, 2999);
        Assert.False(panel.firstPanel!.ActiveSelf);
        Assert.True(panel.settingsButton!.ActiveSelf);
        // Looping is switched off straight away so that the particles die out while the page
        // leaves.
        Assert.False(panel.particle!.Looping);
        app.Advance(0.6f);
        Assert.Equal(3000, panel.secondPanel.X);
        Assert.False(app.Node(Root).ActiveInTree);
    }

    [Fact]
    public void Opening_again_starts_over_on_the_input_page_with_empty_fields()
    {
        var app = Open();
        var panel = Panel(app);
        Enter(app, "Anna", "Ivan");
        app.Advance(6.2f);
        ClickExit(app, "HomeButton");
        app.Advance(1.5f);
        // The first finished test brings up the prize, which has to be closed before the menu can
        // be pressed.
        app.Click("Canvas/Overlays/PrizePanel/Card/CloseButton");
        app.Advance(0.6f);
        app.Click("Canvas/ManePanel/FirstTestButton");
        // Stops while the test is still growing: it already counts as a running screen although
        // its scale is below 1.
        app.Advance(1.1f);
        Assert.True(app.Gm.isGame);
        Assert.InRange(app.Node(Root).LocalScale.X, 0, 0.99f);
        app.Advance(0.5f);
        Assert.Equal(1, app.Node(Root).LocalScale.X, 0.001f);
        Assert.Equal(("", ""), (panel.inputFemale!.Text, panel.inputMale!.Text));
        Assert.Equal((0f, true), (panel.firstPanel!.X, panel.firstPanel.ActiveSelf));
        Assert.Equal(-3000, panel.secondPanel!.X);
        // The reveal leaves the heart raised and enlarged and the exit fades it, so position,
        // scale and opacity all have to be put back. The percentage has to return to its hidden
        // start as well.
        Assert.Equal((-159f, 1f, 1f), (panel.heartIcon!.Node.Y, panel.heartIcon.Node.LocalScale.X, panel.heartIcon.Opacity));
        Assert.Equal((-159f, 0f, false), (panel.resultText!.Node.Y, panel.resultText.Opacity, panel.resultText.Node.ActiveSelf));
        // The panel must register itself again on each opening, because closing cleared the
        // callback.
        Assert.Same(panel, (app.Gm.onSettingInGameClick?.Target));
    }

    /// <summary>
    /// Each way out has its own event name, so the exits can be told apart in the analytics.
    /// </summary>
    public static TheoryData<string, string, string?> Exits => new()
    {
        // button, event, what the controller says about a screen the app does not have yet
        { "HomeButton", "FirstTestHomeClick", null },
        { "RewardButton", "FirstTestRewardClick", null },
        { "FullTestButton", "FirstTestFullTestReplay", null },
        { "GameButton", "onGameCLickFromFirstTestCounter", null },
    };

    [Theory]
    [MemberData(nameof(Exits))]
    public void Each_way_out_logs_its_own_counter_and_hides_the_test_when_the_page_has_gone(string button, string eventName, string? absent)
    {
        // The prize is marked as already given, so that its overlay does not cover the menu
        // between the rounds.
        var app = Open(seedStore: s => s.SetInt("shouldShowPrizePanel", 0));
        var panel = Panel(app);
        // Two rounds in one app, because a single one could not tell a rising counter from a
        // constant 0.
        for (var round = 0; round < 2; round++)
        {
            if (round > 0)
            {
                // The name suggestions, where the reward button leads, are left before the test opens again.
                app.Gm.RewardPanel?.Hide();
                // So is the minigame, where the game button leads (through the corner button).
                if (app.Gm.MinigamePanel is { ActiveSelf: true } hub)
                {
                    app.Click(app.Gm.settingsButton!);
                    hub.Hide();
                }
                // Called on the controller directly, so the second opening does not depend on
                // where the previous exit left the menu.
                app.Gm.onFirstTestStart();
                app.Advance(0.6f);
            }
            Enter(app, "Anna", "Ivan");
            app.Advance(6.2f);
            Assert.False(panel.settingsButton!.ActiveSelf);
            ClickExit(app, button);
            // The corner button was hidden on the result page and is given back at the press, not
            // when the page has gone, so the next screen can use it.
            Assert.True(panel.settingsButton.ActiveSelf);
            Assert.False(panel.particle!.Looping);
            app.Advance(2f);
            Assert.False(app.Node(Root).ActiveInTree);
            // The questionnaire way out hands over to the next test, and the game button to a run,
            // which then own the corner button.
            var questionnaire = app.Node("Canvas/FullTestPanel");
            // Two seconds after the press just the questionnaire exit has its panel open, and just
            // that exit and the game exit have a screen that holds the controller.
            Assert.Equal(button == "FullTestButton", questionnaire.ActiveInTree);
            Assert.Equal(button is "FullTestButton" or "GameButton", app.Gm.isGame);
            if (button == "GameButton") Assert.True(GameLogicScript.Instance!.IsPlaying);
            if (questionnaire.ActiveInTree)
            {
                // Closes the questionnaire so that the second round starts with no other screen in
                // charge.
                app.Click(app.Gm.settingsButton!);
                app.Advance(1.1f);
            }
        }
        Assert.Equal([0L, 1L], app.Analytics.ValuesOf(eventName));
        Assert.All(app.Analytics.Events.Where(e => e.Name == eventName), e => Assert.Equal("score", e.Parameter));
        string[] events = ["FirstTestHomeClick", "FirstTestRewardClick", "FirstTestFullTestReplay", "onGameCLickFromFirstTestCounter"];
        // The other three counters must stay empty, so a button wired to a neighbour's event would
        // be caught.
        Assert.All(events.Where(e => e != eventName), e => Assert.Empty(app.Analytics.ValuesOf(e)));
        if (absent != null) Assert.Contains(app.Scene.Log.Recent, l => l.Text.Contains(absent) && l.Text.Contains("not part of the app yet"));
    }

    [Fact]
    public void Home_asks_for_one_advert_step_and_returns_to_the_menu_with_the_prize_the_first_time()
    {
        var app = Open();
        Enter(app, "Anna", "Ivan");
        app.Advance(6.2f);
        ClickExit(app, "HomeButton");
        // One step takes the advert counter from 1 to 2, below the 3 at which an interstitial is
        // shown.
        Assert.Equal(2, app.Gm.adsCounter);
        Assert.True(app.Node("Canvas/Overlays/PrizePanel").ActiveInTree);
        // The prize adds its 10 coins to the starting 100 as soon as home is pressed.
        Assert.Equal(110, Store.Money);
        app.Advance(1.1f);
        Assert.Equal(0, app.Node("Canvas/ManePanel").X);
        Assert.False(app.Node(Root).ActiveInTree);
        app.Click("Canvas/Overlays/PrizePanel/Card/CloseButton");
        app.Advance(0.6f);

        app.Ads.InterstitialReady = true;
        app.Click("Canvas/ManePanel/FirstTestButton");
        app.Advance(1.6f);
        Enter(app, "Anna", "Ivan");
        app.Advance(6.2f);
        ClickExit(app, "HomeButton");
        // The second trip home brings the counter to 3 with an advert ready, so it is shown and
        // the counter returns to 0.
        Assert.Equal([AdShowStyle.Interstitial], app.Ads.Shown.Where(s => s != AdShowStyle.BannerTop));
        Assert.Equal(0, app.Gm.adsCounter);
        app.Advance(1.1f);
        // The prize flag was used up by the first test, so neither the overlay nor the coins come
        // again.
        Assert.False(app.Node("Canvas/Overlays/PrizePanel").ActiveInTree);
        Assert.Equal(110, Store.Money);
    }

    [Fact]
    public void The_questionnaire_way_out_brings_the_menu_in_then_shrinks_it_then_hands_over()
    {
        var app = Open();
        // An empty hidden node takes the panel's place, so the test sees the moment of the
        // hand-over without the questionnaire's own behaviour.
        var questionnaire = app.Scene.CreateNode("Questionnaire");
        questionnaire.Hide();
        app.Gm.FullTestPanel = questionnaire;
        app.Ads.InterstitialReady = true;
        Enter(app, "Anna", "Ivan");
        app.Advance(6.2f);
        var menu = app.Node("Canvas/ManePanel");
        Assert.False(menu.ActiveInTree);
        ClickExit(app, "FullTestButton");
        // Unlike home, whose first press brings the counter just to 2, this exit shows an
        // interstitial at its first press.
        Assert.Equal([AdShowStyle.Interstitial], app.Ads.Shown.Where(s => s != AdShowStyle.BannerTop));
        Assert.True(menu.ActiveInTree);
        // The prize is still due but is held back here, since it would cover the next test; the
        // flag stays set for a later return to the menu.
        Assert.False(app.Node("Canvas/Overlays/PrizePanel").ActiveInTree);
        app.Advance(0.25f);
        Assert.InRange(menu.X, -2999, -1);
        app.Advance(0.35f);
        Assert.Equal(0, menu.X);
        app.Advance(0.7f);
        Assert.True(menu.ActiveInTree);
        // About 1.3 seconds after the press the menu has stood at 0 and is nearly shrunk away. The
        // questionnaire must wait until the menu is hidden, or both would be on screen together.
        Assert.InRange(menu.LocalScale.X, 0.001f, 0.2f);
        Assert.False(questionnaire.ActiveInTree);
        app.Advance(0.35f);
        Assert.False(menu.ActiveInTree);
        Assert.Equal(0, menu.LocalScale.X, 0.001f);
        Assert.True(questionnaire.ActiveInTree);
        Assert.True(Store.ShouldShowPrizePanel);
    }

    /// <summary>
    /// Records the calls to Init instead of showing suggestions, so a test can check how often and
    /// with which names the screen was opened.
    /// </summary>
    private sealed class SuggestionScreen : Component, IRewardPanel
    {
        public List<(string Female, string Male)> Calls { get; } = new();
        public void Init(string femaleName, string maleName) => Calls.Add((femaleName, maleName));
    }

    [Fact]
    public void Name_suggestions_open_for_her_name_and_his_as_typed_after_a_rewarded_advert()
    {
        var app = Open();
        app.Ads.VideoReady = true;
        var screenNode = app.Scene.CreateNode("RewardPanel");
        // Hidden before the press, so that its being active afterwards is the work of the exit.
        screenNode.Hide();
        var screen = screenNode.Add<SuggestionScreen>();
        app.Gm.RewardPanel = screenNode;
        Enter(app, "Anna", "Ivan");
        app.Advance(6.2f);
        ClickExit(app, "RewardButton");
        Assert.True(screenNode.ActiveInTree);
        // One call, with her name first and the letters as typed, not the lower-case form used for
        // the stored key.
        Assert.Equal([("Anna", "Ivan")], screen.Calls);
        Assert.Equal([AdShowStyle.RewardedVideo], app.Ads.Shown.Where(s => s != AdShowStyle.BannerTop));
        // The rewarded offer resets the advert counter, so the next interstitial is a full count
        // away.
        Assert.Equal(0, app.Gm.adsCounter);
        app.Advance(1.1f);
        Assert.False(app.Node(Root).ActiveInTree);
        // This exit goes straight to the suggestions and does not bring the menu back.
        Assert.False(app.Node("Canvas/ManePanel").ActiveInTree);
    }

    [Fact]
    public void The_arrow_shows_while_the_result_page_is_not_scrolled_near_its_bottom()
    {
        var app = Open();
        var panel = Panel(app);
        Enter(app, "Anna", "Ivan");
        app.Advance(6.2f);
        var scroll = panel.scrollRect!;
        // Without anything to scroll the position would say nothing, so the page must be taller
        // than its view.
        Assert.True(scroll.Range > 0);
        Assert.Equal(1, scroll.VerticalNormalizedPosition);
        Assert.True(panel.arrowImage!.Node.ActiveSelf);
        Wheel(app, -10);
        Assert.Equal(0, scroll.VerticalNormalizedPosition);
        Assert.False(panel.arrowImage.Node.ActiveSelf);
        // One notch up from the bottom is already far enough for the arrow to come back.
        Wheel(app, 1);
        Assert.InRange(scroll.VerticalNormalizedPosition, 0.2f, 0.99f);
        Assert.True(panel.arrowImage.Node.ActiveSelf);
    }

    /// <summary>
    /// Three pages cover the whole height in either direction. Up at the top and Down at the bottom
    /// leave the position at its limit.
    /// </summary>
    public static TheoryData<Key[], float> ScrollKeys() => new()
    {
        // keys pressed from the top → position after them (1 = top, 0 = bottom)
        { [Key.End], 0f },
        { [Key.End, Key.Home], 1f },
        { [Key.PageDown, Key.PageDown, Key.PageDown], 0f },
        { [Key.End, Key.PageUp, Key.PageUp, Key.PageUp], 1f },
        { [Key.Up], 1f },
        { [Key.End, Key.Down], 0f },
    };

    [Theory]
    [MemberData(nameof(ScrollKeys))]
    public void The_result_page_scrolls_from_the_keyboard(Key[] keys, float position)
    {
        var app = Open();
        var panel = Panel(app);
        Enter(app, "Anna", "Ivan");
        app.Advance(6.2f);
        foreach (var k in keys) app.Host.Press(k);
        Assert.Equal(position, panel.scrollRect!.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Down_and_Page_Down_move_by_a_line_and_by_a_page()
    {
        var app = Open();
        var panel = Panel(app);
        Enter(app, "Anna", "Ivan");
        app.Advance(6.2f);
        var scroll = panel.scrollRect!;
        app.Host.Press(Key.Down);
        var line = 1 - scroll.VerticalNormalizedPosition;
        // One key press moves as far as one wheel notch; the step is divided by the scroll range
        // because positions run from 0 to 1.
        Assert.Equal(scroll.WheelStep / scroll.Range, line, 3);
        app.Host.Press(Key.Home);
        app.Host.Press(Key.PageDown);
        // Home has put the page back at the top, so this is the distance of a single Page Down,
        // and it has to be well over a line.
        Assert.True(1 - scroll.VerticalNormalizedPosition > line * 2);
    }

    [Fact]
    public void The_arrow_is_a_button_that_scrolls_to_the_bottom_and_Tab_brings_clipped_buttons_into_view()
    {
        var app = Open();
        var panel = Panel(app);
        Enter(app, "Anna", "Ivan");
        app.Advance(6.2f);
        app.Host.Click(panel.arrowImage!.Node);
        Assert.Equal(0, panel.scrollRect!.VerticalNormalizedPosition);
        Assert.False(panel.arrowImage.Node.ActiveSelf);
        // Back to the top, where the lower buttons are clipped, so that Tab has to scroll them
        // into view.
        app.Host.Press(Key.Home);
        var view = panel.scrollRect.Node.WorldRect;
        foreach (var name in new[] { "HomeButton", "RewardButton", "FullTestButton", "GameButton" })
        {
            app.Host.Press(Key.Tab);
            var focused = app.Scene.Ui.Focused!.Node;
            // One more Tab is allowed for, in case another control, such as the arrow, lies before
            // the button in the order.
            if (focused.Name != name) { app.Host.Press(Key.Tab); focused = app.Scene.Ui.Focused!.Node; }
            Assert.Equal(name, focused.Name);
            var r = focused.WorldRect;
            // Y grows upwards, so the button must lie between the view's bottom and top; half a
            // unit is left for rounding.
            Assert.True(r.Bottom >= view.Bottom - 0.5f && r.Top <= view.Top + 0.5f, $"{name} is clipped: {r} in {view}");
        }
    }

    [Fact]
    public void Escape_on_the_result_page_acts_as_its_home_button()
    {
        var app = Open(seedStore: s => s.SetInt("shouldShowPrizePanel", 0));
        var panel = Panel(app);
        Enter(app, "Anna", "Ivan");
        app.Advance(6.2f);
        app.Host.Press(Key.Escape);
        Assert.Equal([0L], app.Analytics.ValuesOf("FirstTestHomeClick"));
        // The page is already leaving, so a second Escape must not count another press, and it
        // must not open the settings either.
        app.Host.Press(Key.Escape);
        Assert.Equal([0L], app.Analytics.ValuesOf("FirstTestHomeClick"));
        app.Advance(1.2f);
        Assert.False(app.Node(Root).ActiveInTree);
        Assert.Equal(0, app.Node("Canvas/ManePanel").X);
        Assert.False(app.Node("Canvas/Overlays/SettingsPanel").ActiveInTree);
    }

    [Theory]
    [InlineData("HomeButton")]
    [InlineData("RewardButton")]
    [InlineData("FullTestButton")]
    [InlineData("GameButton")]
    public void Every_way_out_fades_the_heart_and_the_percentage(string button)
    {
        var app = Open(seedStore: s => s.SetInt("shouldShowPrizePanel", 0));
        var panel = Panel(app);
        Enter(app, "Anna", "Ivan");
        app.Advance(6.2f);
        ClickExit(app, button);
        // The fade takes about half a second, less than the page needs to leave, so neither is
        // left showing over what comes next.
        app.Advance(0.55f);
        Assert.Equal(0, panel.heartIcon!.Opacity);
        Assert.Equal(0, panel.resultText!.Opacity);
    }

    [Fact]
    public void The_first_name_field_has_the_focus_when_the_test_opens()
    {
        var app = Open();
        var panel = Panel(app);
        // The focus is there without a click, so typing goes straight into her field.
        Assert.Same(panel.inputFemale, app.Scene.Ui.Focused);
        app.Host.TypeText("Anna");
        Assert.Equal("Anna", panel.inputFemale!.Text);
        app.Host.Press(Key.Tab);
        Assert.Same(panel.inputMale, app.Scene.Ui.Focused);
    }

    [Fact]
    public void Nothing_of_the_test_reaches_under_the_banner_or_the_corner_button()
    {
        var app = Open();
        app.AssertClearOfBannerAndCorner(Root, Root + "/SecondPanel/ScrollView", "input page");
        Enter(app, "Anna", "Ivan");
        // The result page has its own layout, so it is checked again once the reveal has ended.
        app.Advance(6.2f);
        app.AssertClearOfBannerAndCorner(Root, Root + "/SecondPanel/ScrollView", "result page");
    }

    [Theory]
    [InlineData("x'); DROP TABLE kv;--", "Anna")]
    [InlineData("../../etc/passwd", "C:\\Windows\\System32")]
    [InlineData("😀💕", "Анна 💍")]
    [InlineData("%s{0}\"", "O'Brien")]
    public void Names_that_look_like_code_paths_or_emoji_are_stored_and_found_again(string female, string male)
    {
        var app = Open(random: new EdgeRandom(false));
        Enter(app, female, male);
        var shown = Panel(app).resultText!.Text;
        // The key is the plain lower-case names joined, with no character escaped or dropped, so
        // quotes, slashes and emoji must pass through the store unchanged.
        var key = male.ToLowerInvariant() + female.ToLowerInvariant();
        Assert.Equal(shown, app.Prefs.GetInt(key) + "%");
        Assert.Equal(female, Panel(app).femaleNameText!.Text);

        // The second run draws the highest random part, so a percentage worked out afresh could
        // differ from the one shown before.
        var again = Open(app.Prefs, random: new EdgeRandom(true));
        Enter(again, female, male);
        Assert.Equal(shown, Panel(again).resultText!.Text);
        Assert.DoesNotContain(again.Scene.Log.Recent, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_desktop_script_reaches_the_result_page()
    {
        // Started with the daily bonus on, so the script has to get past that panel before it
        // reaches the menu.
        var app = AppHost.Start(dailyBonus: true);
        var shots = app.RunRepositoryScript("name-test.script");
        Assert.Equal(["name-test-reveal.png", "name-test-result.png"], shots);
        // The page stands at 0, so the script waited long enough for the slide to end before its
        // last picture.
        Assert.Equal(0, Panel(app).secondPanel!.X);
    }
}
