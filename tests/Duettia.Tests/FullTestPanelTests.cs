/*
 * Drives the questionnaire panel through a whole running app: two name pages, the questions, the
 * animated reveal and the result page with its ways out. Most tests call Open, then Names, then
 * Answer or AnswerAll, and ClickExit to leave; each helper expects the page that the one before it
 * brought on screen. Time moves only when a test advances the app, so the waits in the helpers are
 * matched to the panel's slides and must be changed together with them. Tests that need a known
 * number of questions replace the table, and the others run on the app's own ten. Results are read
 * from the panel, the game manager, the recorded analytics and adverts, and the log.
 */
using Duettia.Engine;
using Duettia.Engine.Platform;

namespace Duettia.Tests;

public class FullTestPanelTests
{
    private const string Root = "Canvas/FullTestPanel";
    private const string Content = Root + "/ResultPanel/ScrollView/Content";
    /// <summary>
    /// One question per row in both languages, then the answers from best to worst. The digit in a
    /// column name is what that answer is worth, so the first button pays 2 points and the third 0.
    /// </summary>
    private const string Header = "q_ru,q_en,ru_2,en_2,ru_1,en_1,ru_0,en_0";

    private static FullTestPanel Panel(AppHost app) => app.Scene.FindComponent<FullTestPanel>()!;

    /// <summary>A questionnaire of <paramref name="count"/> questions, "Вопрос 1"/"Question 1" and so on.</summary>
    private static string Table(int count) =>
        string.Join("\n", new[] { Header }.Concat(Enumerable.Range(1, count).Select(i =>
            $"Вопрос {i},Question {i},Да {i},Yes {i},Может быть {i},Maybe {i},Нет {i},No {i}")));

    /// <summary>Starts the app with the questionnaire's table replaced (null: the table is missing), or the app's own.</summary>
    private static AppHost Start(SystemLanguage language = SystemLanguage.English, bool replace = false, string? questions = null,
        IRandom? random = null, Action<MemoryKeyValueStore>? seedStore = null)
    {
        // The separate replace flag is needed because a null table has a meaning of its own: the
        // resource is missing. Without the flag the resources stay null and the app keeps its own
        // table.
        var resources = replace ? new ReplacedResources(new Dictionary<string, string?> { ["questions"] = questions }) : null;
        return AppHost.Start(language: language, random: random, seedStore: seedStore, resources: resources);
    }

    /// <summary>Opens the questionnaire from the menu, as a user would: the menu shrinks for 1 s, the test pops in for 1 s.</summary>
    private static AppHost Open(SystemLanguage language = SystemLanguage.English, bool replace = false, string? questions = null,
        IRandom? random = null, Action<MemoryKeyValueStore>? seedStore = null)
    {
        // The first wait lets the menu arrive before it is clicked. The second covers the two
        // animations of 1 s each with 0.1 s to spare; a shorter one would leave the name page
        // still moving for the helpers that follow.
        var app = Start(language, replace, questions, random, seedStore);
        app.Advance(1.1f);
        app.Click("Canvas/ManePanel/FullTestButton");
        app.Advance(2.1f);
        Assert.True(app.Node(Root).ActiveInTree);
        return app;
    }

    /// <summary>Types both names, pressing forward after each, and lets each page arrive.</summary>
    private static void Names(AppHost app, string her = "Anna", string his = "Ivan")
    {
        // Must start on the first name page. The press after his name brings the first question,
        // or starts the result at once when the table has no questions.
        var panel = Panel(app);
        app.Host.Type(panel.inputFemale!, her);
        app.Click(panel.nextButton!);
        app.Advance(1.1f);
        app.Host.Type(panel.inputMale!, his);
        app.Click(panel.nextButton!);
        app.Advance(1.1f);
    }

    /// <summary>The answer buttons of the question page on screen.</summary>
    private static List<VarianButtonScript> OnScreen(AppHost app)
    {
        // The two question pages take turns, and a page counts as on screen only when it is active
        // and has come to rest at X 0. In the middle of a slide this throws, so callers wait for
        // the slide first or take the buttons from the panel directly.
        var panel = Panel(app);
        if (panel.testPanel!.ActiveInTree && panel.testPanel.X == 0) return panel.buttonsVariant;
        if (panel.testPanel2!.ActiveInTree && panel.testPanel2.X == 0) return panel.buttonsVariant1;
        throw new InvalidOperationException("No question page is on screen.");
    }

    /// <summary>Clicks the answers given (0 = the first) on the question on screen, then forward, and lets the next page arrive.</summary>
    private static void Answer(AppHost app, params int[] choices)
    {
        // Several choices are clicked one after another on the same question, and the last one
        // stands. The forward button is pressed once, after all of them.
        foreach (var c in choices) app.Host.Click(OnScreen(app)[c]);
        app.Click(Panel(app).nextButton!);
        app.Advance(1.1f);
    }

    /// <summary>Answers every question with the answer named by its digit (0 = first) and waits for the result page.</summary>
    private static void AnswerAll(AppHost app, string choices)
    {
        foreach (var c in choices) Answer(app, c - '0');
        // Comes on top of the 1.1 s already waited after the last press, 7.3 s in all. The result
        // page is still hidden at 5.9 s and stands in place by 7.1 s, so a shorter wait could read
        // it too early.
        app.Advance(6.2f);
    }

    /// <summary>Scrolls the result page to its bottom (where every way out is in view) and clicks one.</summary>
    private static void ClickExit(AppHost app, string button)
    {
        // The pointer has to be over the scroll view for the wheel to reach it, and a frame has to
        // pass before the click so that the button is already at its scrolled position.
        app.Scene.Input.PointerPosition = app.Node(Root + "/ResultPanel/ScrollView").WorldRect.Center;
        app.Scene.Input.Wheel = -10;
        app.Host.Frame();
        app.Click(Content + "/" + button);
    }

    /// <summary>
    /// Reads whichever table the running app has. Callers use it with the app's own questionnaire,
    /// so that expected texts come from the table and are not copied here.
    /// </summary>
    private static string[] TableColumn(string column) =>
        CSVReader.Read("questions").Select(r => (string)r[column]).ToArray();

    /// <summary>
    /// The percentage is five times the points, raised to 60 when lower: ten second answers give 10
    /// points, which is 50 and becomes 60. The bucket rounds down to a full ten, so 75 reads its
    /// verdict from 70, and it stops at 100.
    /// </summary>
    public static TheoryData<int?, string, int, int, SystemLanguage> Scores => new()
    {
        // questions in the table (null = the app's own ten), the answer to each (0 = first, worth 2), percentage, bucket, language
        { null, "0000000000", 100, 100, SystemLanguage.English },
        { null, "2222222222", 60, 60, SystemLanguage.Russian },
        // 6 × 2 + 1 = 13 points: 65, still bucket 60
        { null, "0000001222", 65, 60, SystemLanguage.English },
        { null, "0000011111", 75, 70, SystemLanguage.Russian },
        { null, "1111111111", 60, 60, SystemLanguage.English },
        // More than ten questions can pass 100: the number stands, the text comes from bucket 100.
        { 11, "00000000000", 110, 100, SystemLanguage.English },
        // No questions at all: the man's name leads straight to the result.
        { 0, "", 60, 60, SystemLanguage.Russian },
    };

    [Theory]
    [MemberData(nameof(Scores))]
    public void The_percentage_is_five_times_the_points_at_least_60_with_a_verdict_of_its_bucket(
        int? count, string choices, int percentage, int bucket, SystemLanguage language)
    {
        // Each score runs twice, with the random source held at either end of its range. This
        // reaches the first and the last verdict of the bucket, so an index one too far would
        // show.
        foreach (var high in new[] { false, true })
        {
            var app = Open(language, count != null, count is { } n ? Table(n) : null, new EdgeRandom(high));
            var panel = Panel(app);
            Names(app, "Мария", "Jean-Luc");
            AnswerAll(app, choices);
            Assert.Equal(FullTestPanel.StateOfTest.result, panel.State);
            Assert.Equal(0, panel.resultPanel!.X);
            Assert.Equal($"{percentage}%", panel.resultText!.Text);
            var texts = Verdicts.Table[language == SystemLanguage.English ? "en" : "ru"][bucket];
            Assert.Equal(high ? texts[^1] : texts[0], panel.slugText!.Text);
            Assert.Equal(("Мария", "Jean-Luc"), (panel.femaleNameText!.Text, panel.maleNameText!.Text));
            // The names must also reach the game manager, and not swapped: the panel takes hers
            // first, while this pair lists his first.
            Assert.Equal(("Jean-Luc", "Мария"), (app.Gm.manName, app.Gm.womanName));
            Assert.Equal(choices.Length, panel.SavedVariants.Count);
        }
    }

    /// <summary>
    /// The other nine questions get the first answer, 18 points. Only the last click on the first
    /// question adds to that: 0 then 2 gives 18 × 5 = 90, 2 then 0 gives 20 × 5 = 100, and 1, 2, 1
    /// gives 19 × 5 = 95.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 2 }, 90)]
    [InlineData(new[] { 2, 0 }, 100)]
    [InlineData(new[] { 1, 2, 1 }, 95)]
    public void A_changed_answer_counts_only_the_last_choice_and_only_it_looks_chosen(int[] first, int percentage)
    {
        var app = Open();
        var panel = Panel(app);
        Names(app);
        var buttons = OnScreen(app);
        foreach (var c in first) app.Host.Click(buttons[c]);
        // Checks all the buttons after the last click, because an earlier choice has to lose its
        // chosen look when another takes over.
        for (var i = 0; i < buttons.Count; i++) Assert.Equal(i == first[^1], buttons[i].IsChosen);
        app.Click(panel.nextButton!);
        app.Advance(1.1f);
        // The page that comes next shows no choice yet.
        Assert.All(OnScreen(app), b => Assert.False(b.IsChosen));
        AnswerAll(app, "000000000");
        Assert.Equal($"{percentage}%", panel.resultText!.Text);
    }

    [Fact]
    public void Forward_is_dimmed_without_a_name_or_an_answer_and_a_press_on_it_says_why()
    {
        var app = Open();
        var panel = Panel(app);
        var next = panel.nextButton!;
        // Checks one refused press: the button is dimmed, yet a press on it is still answered,
        // with a notice that names the reason. The waits let the notice appear and then pass
        // before the test goes on.
        void Refused(string why)
        {
            Assert.False(next.Interactable);
            Assert.Equal(0.5f, next.Node.StateAlpha);
            next.Click();
            app.Advance(0.4f);
            Assert.Equal(why, app.Host.Text("Canvas/Notice/Text"));
            app.Advance(1.1f);
        }
        Refused("Type a name first");
        Assert.Equal((0f, true), (panel.firstPanel!.X, panel.firstPanel.ActiveSelf));
        Assert.Equal("Question # 1", panel.questionCount!.Text);
        // Spaces alone do not count as a name, so the button has to stay dimmed even though the
        // field is not empty.
        app.Host.Type(panel.inputFemale!, "   ");
        Assert.False(next.Interactable);
        app.Host.Press(Key.Enter); // in the field: it submits, and there is still no name
        app.Host.Type(panel.inputFemale!, "Anna");
        Assert.True(next.Interactable);
        app.Click(next);
        app.Advance(1.1f);
        Refused("Type a name first");
        Assert.Equal(0, panel.secondPanel!.X);
        Assert.Equal("Question # 2", panel.questionCount.Text);
        app.Host.Type(panel.inputMale!, "Ivan");
        app.Click(next);
        app.Advance(1.1f);
        var question = panel.questionText!.Text;
        app.Advance(4);
        Refused("Choose an answer first");
        Assert.Equal(question, panel.questionText.Text);
        Assert.Equal("Question # 3", panel.questionCount.Text);
        // The question on screen has already been taken out of QuestionsLeft, so nine remain, and
        // one more makes the full ten. A refused press that moved on would have taken another.
        Assert.Equal(10, panel.QuestionsLeft.Count + 1);
        Assert.Empty(panel.SavedVariants);
        app.Host.Click(OnScreen(app)[1]);
        Assert.True(next.Interactable);
    }

    [Theory]
    [InlineData(SystemLanguage.English)]
    [InlineData(SystemLanguage.Russian)]
    public void Tab_then_a_digit_then_Enter_on_every_question_goes_through_the_test(SystemLanguage language)
    {
        var app = Open(language);
        var panel = Panel(app);
        Names(app);
        // Digit 3 picks the third answer, worth 0, so ten rounds end at the lowest percentage, 60.
        // Enter works as forward only because the digit moved the focus there; if the focus stayed
        // on the answers, the round would not advance.
        for (var q = 0; q < 10; q++)
        {
            app.Host.Press(Key.Tab);
            app.Host.Press(Key.D3);
            // The digit chose its answer and sent the focus to forward: chosen and focused are two widgets.
            Assert.True(OnScreen(app)[2].IsChosen);
            Assert.Same(panel.nextButton, app.Scene.Ui.Focused);
            app.Host.Press(Key.Enter);
            app.Advance(1.2f);
        }
        app.Advance(7.5f);
        Assert.Equal(FullTestPanel.StateOfTest.result, panel.State);
        Assert.Equal("60%", panel.resultText!.Text);
        Assert.Equal(10, panel.SavedVariants.Count);
    }

    [Fact]
    public void An_answer_chosen_before_an_early_close_is_not_counted_after_opening_again()
    {
        var app = Open();
        var panel = Panel(app);
        Names(app);
        // Chosen but not confirmed with forward, which is the state that could leak into the next
        // opening. The corner button then closes the test before the answer is saved.
        app.Host.Click(OnScreen(app)[0]);
        app.Click(app.Gm.settingsButton!);
        app.Advance(1.1f);
        Assert.False(app.Node(Root).ActiveInTree);

        app.Click("Canvas/ManePanel/FullTestButton");
        app.Advance(2.1f);
        Names(app);
        Assert.All(OnScreen(app), b => Assert.False(b.IsChosen));
        var question = panel.questionText!.Text;
        Assert.False(panel.nextButton!.Interactable);
        // Pressed with nothing chosen. If the old choice were still held, this press would accept
        // it and bring the next question.
        panel.nextButton.Click();
        app.Advance(1.1f);
        Assert.Equal(question, panel.questionText.Text);
        // The two name pages count as 1 and 2, so the first question is number 3, and the refused
        // press has not raised it.
        Assert.Equal(3, panel.CurrentQuestion);
        // Third answers only, worth 0 each. A leftover first answer would show up below as an
        // extra saved entry or as a result of 2.
        AnswerAll(app, "2222222222");
        Assert.Equal("60%", panel.resultText!.Text);
        Assert.Equal(10, panel.SavedVariants.Count);
        Assert.All(panel.SavedVariants, v => Assert.Equal(0, v.result));
    }

    [Fact]
    public void Each_opening_asks_every_question_of_the_table_once_in_a_new_order()
    {
        var app = Open();
        var panel = Panel(app);
        var table = TableColumn("q_en");
        Assert.Equal(10, table.Length);
        // Ten questions can be ordered in 3,628,800 ways, so two equal openings are unlikely but
        // possible. Three orders are kept, and the test fails only when all of them match.
        var orders = new List<string[]>();
        for (var round = 0; round < 3; round++)
        {
            if (round > 0)
            {
                app.Click("Canvas/ManePanel/FullTestButton");
                app.Advance(2.1f);
            }
            Names(app);
            // The first question is already on screen after the names, so nine answers bring up
            // the other nine. A tenth answer would start the result instead of showing a question.
            var asked = new List<string> { panel.questionText!.Text };
            for (var i = 0; i < 9; i++)
            {
                Answer(app, 1);
                asked.Add(panel.questionText.Text);
            }
            // Both lists are sorted, so they are equal only if each text of the table was asked
            // exactly once, whatever the order was.
            Assert.Equal(table.Order(), asked.Order());
            orders.Add([.. asked]);
            // Closes the test with its last question unanswered, which brings the menu back, where
            // the next round clicks its button.
            app.Click(app.Gm.settingsButton!);
            app.Advance(1.1f);
        }
        // Three openings in one order would mean the questions are not shuffled (a chance of one in 13 trillion).
        Assert.False(orders[0].SequenceEqual(orders[1]) && orders[1].SequenceEqual(orders[2]));
    }

    [Theory]
    [InlineData(SystemLanguage.English, "Question # ", "HER NAME", "HIS NAME", "q_en", "en_2")]
    [InlineData(SystemLanguage.Russian, "Вопрос № ", "ЕЁ ИМЯ", "ЕГО ИМЯ", "q_ru", "ru_2")]
    public void The_counter_changes_one_second_after_each_press_while_the_prompt_changes_at_once(
        SystemLanguage language, string counter, string her, string his, string questionColumn, string firstAnswerColumn)
    {
        var app = Open(language);
        var panel = Panel(app);
        Assert.Equal((counter + "1", her), (panel.questionCount!.Text, panel.questionText!.Text));
        app.Host.Type(panel.inputFemale!, "Anna");
        app.Click(panel.nextButton!);
        // No time has passed since the press, so the prompt must have changed in the same step and
        // not at the end of the slide.
        Assert.Equal(his, panel.questionText.Text);
        // The text block and the forward button slide out to the right, come back from the left.
        app.Advance(0.25f);
        Assert.InRange(panel.textes!.X, 1, 2999);
        Assert.InRange(panel.nextButton!.Node.X, 1, 2999);
        app.Advance(0.5f);
        // Now 0.75 s after the press: the block has left on the right and is on its way in from
        // the left, so X is negative.
        Assert.InRange(panel.textes.X, -2999, -1);
        Assert.Equal(counter + "1", panel.questionCount.Text);
        // This step ends at 0.95 s and the next at 1.05 s, which encloses the change of the
        // counter at 1 s.
        app.Advance(0.2f);
        Assert.Equal(counter + "1", panel.questionCount.Text);
        app.Advance(0.1f);
        Assert.Equal(counter + "2", panel.questionCount.Text);
        Assert.Equal((0f, 0f), (panel.textes.X, panel.nextButton.Node.X));

        app.Host.Type(panel.inputMale!, "Ivan");
        app.Click(panel.nextButton!);
        // The question is drawn at random, so the test can only ask that its text comes from the
        // column of the current language.
        Assert.Contains(panel.questionText.Text, TableColumn(questionColumn));
        // The first question always goes to the first question page.
        Assert.Contains(panel.buttonsVariant[0].text!.Text, TableColumn(firstAnswerColumn));
        app.Advance(0.9f);
        Assert.Equal(counter + "2", panel.questionCount.Text);
        app.Advance(0.2f);
        Assert.Equal(counter + "3", panel.questionCount.Text);
    }

    [Fact]
    public void A_quick_second_answer_keeps_the_next_question_page_on_screen_and_everything_in_place()
    {
        var app = Open(replace: true, questions: Table(4));
        var panel = Panel(app);
        Names(app);
        // The first question is on the first page; the second comes in on the other page.
        app.Host.Click(OnScreen(app)[0]);
        app.Click(panel.nextButton!);
        // Less than a full slide, so the incoming page is not at X 0 yet and OnScreen would not
        // find it. That is why the next click takes its button from buttonsVariant1.
        app.Advance(0.4f);
        // Answered while the pages still slide: the first page, still on its way out, is the one coming in.
        app.Host.Click(panel.buttonsVariant1[1]);
        app.Click(panel.nextButton!);
        app.Advance(0.3f);
        panel.nextButton!.Click(); // pressed again with no answer: nothing moves on
        // Long enough for the slides of both presses to finish. An end step left over from the
        // first slide would by now have hidden or moved the page that came back.
        app.Advance(2f);

        Assert.True(panel.testPanel!.ActiveInTree);
        Assert.Equal(0, panel.testPanel.X);
        Assert.Same(panel.buttonsVariant, OnScreen(app));
        Assert.Contains(panel.questionText!.Text, Enumerable.Range(1, 4).Select(i => $"Question {i}"));
        Assert.Equal((0f, 0f), (panel.textes!.X, panel.nextButton!.Node.X));
        // Two names and two answers have gone by, so the third question is number 5. The press
        // without an answer added nothing.
        Assert.Equal("Question # 5", panel.questionCount!.Text);
    }

    [Fact]
    public void A_question_stays_in_the_language_it_was_set_up_in_and_the_next_follows_the_switch()
    {
        var app = Open(SystemLanguage.English, replace: true, questions: Table(2));
        var panel = Panel(app);
        Names(app);
        var first = panel.questionText!.Text;
        // The order is shuffled, so either of the two questions may come first; the pattern checks
        // the language and leaves the number open.
        Assert.Matches("^Question [12]$", first);
        LocalScript.ChangeLocal(CurrentLocal.RU);
        app.Advance(0.1f);
        Assert.Equal(first, panel.questionText.Text);
        Assert.Matches("^Yes [12]$", OnScreen(app)[0].text!.Text);
        Answer(app, 0);
        Assert.Matches("^Вопрос [12]$", panel.questionText.Text);
        Assert.Matches("^Да [12]$", OnScreen(app)[0].text!.Text);
        // Two names and one answered question make this number 4, and the counter's wording has
        // changed language together with the question.
        Assert.Equal("Вопрос № 4", panel.questionCount!.Text);
    }

    [Fact]
    public void The_arrow_under_the_result_scrolls_it_to_the_bottom()
    {
        var app = Open(replace: true, questions: Table(2));
        var panel = Panel(app);
        Names(app);
        AnswerAll(app, "01");
        // 1 is the top of the scrolled page and 0 its bottom. The result has to open at the top,
        // or the arrow would have nothing to scroll.
        Assert.Equal(1, panel.scrollRect!.VerticalNormalizedPosition);
        app.Host.Click(panel.arrowImage!.Node);
        Assert.Equal(0, panel.scrollRect.VerticalNormalizedPosition);
    }

    public static TheoryData<string, string, string?> Exits => new()
    {
        // button, event, what the controller says about a screen the app does not have yet
        { "HomeButton", "FullTestHomeClick", null },
        { "RewardButton", "FullTestRewardClick", null },
        { "GameButton", "onGameCLickFromFullTestCounter", null },
    };

    [Theory]
    [MemberData(nameof(Exits))]
    public void Each_way_out_logs_its_own_counter_gives_the_corner_button_back_and_hides_the_test(string button, string eventName, string? absent)
    {
        // With the prize flag cleared, going home does not open the prize overlay, which would
        // otherwise lie over the menu that this test checks and clicks.
        var app = Open(replace: true, questions: Table(2), seedStore: s => s.SetInt("shouldShowPrizePanel", 0));
        var panel = Panel(app);
        for (var round = 0; round < 2; round++)
        {
            if (round > 0)
            {
                // The minigame, where the game button leads, is left through the corner button first.
                if (app.Gm.MinigamePanel is { ActiveSelf: true } hub)
                {
                    app.Click(app.Gm.settingsButton!);
                    hub.Hide();
                }
                // Opens the test through the manager and not through the menu button, so there is
                // no shrinking menu to wait for and 1.1 s covers the pop-in.
                app.Gm.onFullTestStart();
                app.Advance(1.1f);
            }
            Names(app);
            Assert.True(app.Gm.isGame);
            AnswerAll(app, "01");
            // The corner button is hidden while the result is up. Each way out must show it again,
            // or the next screen would be left without it.
            Assert.False(panel.settingsButton!.ActiveSelf);
            ClickExit(app, button);
            Assert.True(panel.settingsButton.ActiveSelf);
            Assert.False(panel.particle!.Looping);
            if (button == "GameButton")
            {
                // The run started from the result owns the corner button now.
                Assert.True(app.Gm.isGame);
                // Delegates are equal when they have the same target and the same method, so this
                // shows that the corner button now closes the running minigame and no longer the
                // test.
                Assert.Equal(GameLogicScript.Instance!.ClosePanel, app.Gm.onSettingInGameClick);
            }
            else
            {
                Assert.False(app.Gm.isGame);
                Assert.Null(app.Gm.onSettingInGameClick);
            }
            app.Advance(1.1f);
            Assert.False(app.Node(Root).ActiveInTree);
            // The name suggestions take the screen for those two names; leaving them brings the menu.
            Assert.Equal(button == "RewardButton", app.Gm.RewardPanel!.ActiveInTree);
            if (app.Gm.RewardPanel.ActiveInTree)
            {
                app.Host.Press(Key.Escape);
                app.Advance(1.5f);
                Assert.False(app.Gm.RewardPanel.ActiveInTree);
            }
        }
        // The logged value counts earlier uses of the same exit, starting at 0, so two rounds give
        // 0 and then 1. A counter shared between the exits or reset at each opening would break
        // this.
        Assert.Equal([0L, 1L], app.Analytics.ValuesOf(eventName));
        Assert.All(app.Analytics.Events.Where(e => e.Name == eventName), e => Assert.Equal("score", e.Parameter));
        // Includes the cancel event: leaving from the result page must not be logged as giving the
        // test up.
        string[] events = ["FullTestHomeClick", "FullTestRewardClick", "onGameCLickFromFullTestCounter", "CancelFullTestClick"];
        Assert.All(events.Where(e => e != eventName), e => Assert.Empty(app.Analytics.ValuesOf(e)));
        if (absent != null) Assert.Contains(app.Scene.Log.Recent, l => l.Text.Contains(absent) && l.Text.Contains("not part of the app yet"));
        Assert.True(app.Node("Canvas/ManePanel").ActiveInTree);
    }

    /// <summary>
    /// The counter stands at 1 when the result is reached, and going home adds 1000. With no
    /// interstitial ready it stays at 1001; with one ready the advert is shown and the counter
    /// starts again from 0.
    /// </summary>
    [Theory]
    [InlineData(false, 1001)]
    [InlineData(true, 0)]
    public void Home_adds_1000_to_the_advert_pacing_and_brings_the_menu_with_the_prize_the_first_time(bool interstitialReady, int counterAfter)
    {
        var app = Open(replace: true, questions: Table(1));
        app.Ads.InterstitialReady = interstitialReady;
        Names(app);
        AnswerAll(app, "0");
        Assert.Equal(1, app.Gm.adsCounter);
        ClickExit(app, "HomeButton");
        Assert.Equal([0L], app.Analytics.ValuesOf("FullTestHomeClick"));
        Assert.Equal(counterAfter, app.Gm.adsCounter);
        AdShowStyle[] shown = interstitialReady ? [AdShowStyle.Interstitial] : [];
        // The top banner is left out of the comparison, because only the adverts caused by the
        // press on home matter here.
        Assert.Equal(shown, app.Ads.Shown.Where(s => s != AdShowStyle.BannerTop));
        Assert.True(app.Node("Canvas/Overlays/PrizePanel").ActiveInTree);
        app.Advance(1.1f);
        Assert.Equal(0, app.Node("Canvas/ManePanel").X);
        Assert.False(app.Node(Root).ActiveInTree);
    }

    private sealed class SuggestionScreen : Component, IRewardPanel
    {
        /// <summary>
        /// Keeps each call in order, so the test can check both how often the screen was opened and
        /// that her name came before his.
        /// </summary>
        public List<(string Female, string Male)> Calls { get; } = new();
        public void Init(string femaleName, string maleName) => Calls.Add((femaleName, maleName));
    }

    [Fact]
    public void Name_suggestions_open_for_her_name_and_his_after_a_rewarded_advert_without_the_menu()
    {
        var app = Open(replace: true, questions: Table(1));
        app.Ads.VideoReady = true;
        var screenNode = app.Scene.CreateNode("RewardPanel");
        screenNode.Hide();
        var screen = screenNode.Add<SuggestionScreen>();
        // Takes the place of the manager's own suggestions screen before the exit is clicked, so
        // the handover reaches the recorder. It starts hidden, as a closed screen would be.
        app.Gm.RewardPanel = screenNode;
        Names(app, "Анна", "Ivan");
        AnswerAll(app, "0");
        ClickExit(app, "RewardButton");
        Assert.Equal([("Анна", "Ivan")], screen.Calls);
        Assert.Equal([AdShowStyle.RewardedVideo], app.Ads.Shown.Where(s => s != AdShowStyle.BannerTop));
        app.Advance(1.1f);
        Assert.False(app.Node(Root).ActiveInTree);
        Assert.False(app.Node("Canvas/ManePanel").ActiveInTree);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_corner_button_or_Escape_on_a_question_closes_the_test_without_prize_or_vibration_of_its_own(bool escape, bool vibration)
    {
        var app = Open(seedStore: s => s.SetInt("IsVibrationOn", vibration ? 1 : 0));
        var panel = Panel(app);
        Names(app);
        app.Host.Click(OnScreen(app)[0]);
        // Noted just before the press, because the clicks that led here may have vibrated too;
        // only the difference is checked.
        var pops = app.Shake.PopCount;
        if (escape) app.Host.Press(Key.Escape);
        else app.Click(app.Gm.settingsButton!);
        // Only the corner button's own press vibrates.
        Assert.Equal(vibration ? 1 : 0, app.Shake.PopCount - pops);
        // Leaving on a question is logged as a cancel, and this first one has the value 0. The
        // same key on the result page means home and logs another event.
        Assert.Equal([0L], app.Analytics.ValuesOf("CancelFullTestClick"));
        Assert.False(app.Gm.isGame);
        Assert.False(app.Node("Canvas/Overlays/SettingsPanel").ActiveInTree);
        // At 0.6 s the menu is already in place while the test is still shrinking; only after 1.1
        // s is the test gone. Both halves are checked, so the overlap of the two animations is
        // fixed here.
        app.Advance(0.6f);
        Assert.Equal(0, app.Node("Canvas/ManePanel").X);
        Assert.False(app.Node("Canvas/Overlays/PrizePanel").ActiveInTree);
        Assert.True(app.Node(Root).ActiveInTree);
        app.Advance(0.5f);
        Assert.False(app.Node(Root).ActiveInTree);
        // The question page has to be parked off screen and inactive, so that the next opening can
        // slide it in from its starting place.
        Assert.Equal(3000, panel.testPanel!.X);
        Assert.False(panel.testPanel.ActiveSelf);
        Assert.Same(app.Gm.activeSettingsImage, app.Gm.settingsButton!.Get<Image>()!.Sprite);
    }

    [Fact]
    public void The_keyboard_alone_takes_the_test_enter_for_forward_digits_for_answers_escape_for_home()
    {
        var app = Open();
        var panel = Panel(app);
        // Her field has the focus when the test opens; his gets it when his page comes.
        app.Host.TypeText("Anna");
        app.Host.Press(Key.Enter);
        app.Advance(1.1f);
        Assert.True(panel.inputMale!.IsFocused);
        app.Host.TypeText("Ivan");
        app.Host.Press(Key.Enter);
        app.Advance(1.1f);
        // The digit keys, and digits typed (the numeric keypad).
        app.Host.Press(Key.D3);
        Assert.True(OnScreen(app)[2].IsChosen);
        app.Host.TypeText("2");
        Assert.Equal([false, true, false], OnScreen(app).Select(b => b.IsChosen));
        // A key and the character it types arrive together: one choice.
        app.Scene.Input.Type("3");
        // The typed 3 and the key D1 are handled in the same frame and ask for different answers.
        // The key must win, and the character must not choose a second time.
        app.Host.Press(Key.D1);
        Assert.Equal([true, false, false], OnScreen(app).Select(b => b.IsChosen));
        app.Host.Press(Key.D2);
        app.Host.Press(Key.Enter);
        app.Advance(1.1f);
        // The answer just given was the second, worth 1. Nine first answers add 18, so 19 points
        // give the 95% expected below.
        for (var i = 0; i < 9; i++)
        {
            app.Host.TypeText("1");
            app.Host.Press(Key.Enter);
            app.Advance(1.1f);
        }
        app.Advance(6.2f);
        Assert.Equal("95%", panel.resultText!.Text);
        Assert.Equal(("Anna", "Ivan"), (panel.femaleNameText!.Text, panel.maleNameText!.Text));
        // Forward has nothing left to do on the result page: Enter must not bring the button back
        // from its place off screen.
        app.Host.Press(Key.Enter);
        Assert.Equal(3000, panel.nextButton!.Node.X);
        app.Host.Press(Key.Escape);
        Assert.Equal([0L], app.Analytics.ValuesOf("FullTestHomeClick"));
        Assert.Empty(app.Analytics.ValuesOf("CancelFullTestClick"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void Forward_pressed_again_while_the_result_comes_changes_nothing(int count)
    {
        var app = Open(replace: true, questions: Table(count));
        var panel = Panel(app);
        var next = panel.nextButton!;
        app.Host.Type(panel.inputFemale!, "Anna");
        app.Click(next);
        app.Advance(1.1f);
        app.Host.Type(panel.inputMale!, "Ivan");
        app.Click(next);
        // With no questions, the press after his name has already started the result. With one
        // question, it still has to be answered first.
        if (count == 1)
        {
            app.Advance(1.1f);
            app.Host.Click(OnScreen(app)[0]);
            app.Click(next);
        }
        Assert.Equal(FullTestPanel.StateOfTest.result, panel.State);
        var counter = panel.CurrentQuestion;
        // A second press while the button starts to slide away.
        app.Host.Frame();
        // Counts the animations already running on the button. The second press is accepted, as
        // Click returns true, but an increase would mean that it had started another slide or
        // another result.
        var moving = app.Scene.Tweens.Of(next.Node).Count();
        Assert.True(next.Click());
        // Nothing more moves the button: no second result on its way.
        Assert.Equal(moving, app.Scene.Tweens.Of(next.Node).Count());
        app.Advance(7.2f);
        Assert.Equal(counter, panel.CurrentQuestion);
        Assert.Equal(3000, next.Node.X);
        Assert.Equal(0, panel.resultPanel!.X);
        Assert.Equal(1, panel.resultText!.Opacity);
        Assert.Equal(2.3f, panel.heartIcon!.Node.LocalScale.X, 0.001f);
    }

    [Fact]
    public void The_result_reveal_brings_the_heart_in_beats_it_and_shows_the_page_after_six_seconds()
    {
        var app = Open(replace: true, questions: Table(1));
        var panel = Panel(app);
        Names(app);
        app.Host.Click(OnScreen(app)[0]);
        var heart = panel.heartIcon!;
        Assert.False(heart.Node.ActiveSelf);
        app.Click(panel.nextButton!);
        Assert.False(panel.settingsButton!.ActiveSelf);
        Assert.True(panel.particle!.IsPlaying);
        Assert.True(heart.Node.ActiveSelf);
        Assert.Equal((0f, true), (panel.resultText!.Opacity, panel.resultText.Node.ActiveSelf));
        var t = 0f;
        // Takes times measured from the press and not from the last check, and runs the missing
        // frames at 60 a second. Rounding matters, since a float product just below a whole number
        // would lose a frame if it were cut off.
        void Until(float seconds)
        {
            for (var i = (int)MathF.Round((seconds - t) * 60); i > 0; i--) app.Host.Frame();
            t = seconds;
        }
        // The whole 6-s timeline is eased as well, so its first second of moving in ends at about 1.6 s.
        Until(1.05f);
        // By 1.05 s the question text and the answer page have made room, while the heart is still
        // coming in from the left.
        Assert.Equal(3000, panel.questionText!.Node.X);
        Assert.False(panel.testPanel!.ActiveSelf);
        Assert.InRange(heart.Node.X, -2999, -1);
        Until(2f);
        Assert.Equal(0, heart.Node.X);
        Assert.Equal(-53, heart.Node.Y);
        Until(3.5f);
        // Until the reveal the text waits at -53, the height where the heart stopped, and by 3.8 s
        // it has moved to 15. The two times enclose that move.
        Assert.Equal(-53, panel.resultText.Node.Y);
        Until(3.8f);
        Assert.Equal(15, panel.resultText.Node.Y);
        Until(5f);
        Assert.Equal(550, heart.Node.Y, 0.01f);
        Until(5.9f);
        // The page must not show before the heart has finished. This check and the one at 7.1 s
        // set the limits between which it has to appear.
        Assert.False(panel.resultPanel!.ActiveSelf);
        Until(7.1f);
        Assert.True(panel.resultPanel.ActiveSelf);
        Assert.Equal(0, panel.resultPanel.X);
        Assert.Equal(2.3f, heart.Node.LocalScale.X, 0.001f);
        Assert.Equal(1, panel.scrollRect!.VerticalNormalizedPosition);
        Assert.True(panel.arrowImage!.Node.ActiveSelf);
        Assert.True(panel.particle.Looping);
    }

    /// <summary>
    /// A row is used only when all eight cells are there and are text. The short row lacks its last
    /// cell, en_0, while 42 and -3 are present but count as numbers, so the log gives a different
    /// reason for them.
    /// </summary>
    public static TheoryData<string?, int, string[]> Malformed => new()
    {
        // the table, the questions asked, what the log says (one line each)
        { null, 0, ["Table resource 'questions' is missing"] },
        { Header + "\nВопрос,Question,Да,Yes,Может быть,Maybe,Нет\nВопрос 2,Question 2,Да,Yes,Может быть,Maybe,Нет,No", 1,
            ["Question 1 of the table 'questions' (\"Question\") is skipped: en_0 is missing."] },
        { Header + "\nВопрос,Question,Да,Yes,42,Maybe,Нет,No\nВопрос 2,Question 2,Да,Yes,Может быть,Maybe,Нет,-3", 0,
            ["Question 1 of the table 'questions' (\"Question\") is skipped: ru_1 is not text.",
             "Question 2 of the table 'questions' (\"Question 2\") is skipped: en_0 is not text."] },
        { "q_ru,q_en,ru_2,en_2,ru_1,en_1,ru_0\nВопрос,Question,Да,Yes,Может быть,Maybe,Нет", 0,
            ["Question 1 of the table 'questions' (\"Question\") is skipped: en_0 is missing."] },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_table_runs_with_its_whole_rows_and_names_each_skipped_row_once(string? table, int asked, string[] lines)
    {
        var app = Open(replace: true, questions: table);
        var panel = Panel(app);
        // The second round opens the test again in the same app, so a row reported at every
        // opening would be found twice in the log and fail the check for a single line.
        for (var round = 0; round < 2; round++)
        {
            if (round > 0)
            {
                app.Gm.onFullTestStart();
                app.Advance(1.1f);
            }
            // Checked before the names are typed, while no question has been drawn yet, so the
            // count is the number of rows that were accepted.
            Assert.Equal(asked, panel.QuestionsLeft.Count);
            Names(app);
            AnswerAll(app, new string('0', asked));
            Assert.Equal("60%", panel.resultText!.Text);
            Assert.Equal(0, panel.resultPanel!.X);
            panel.homeButton!.Click();
            app.Advance(1.1f);
            // Going home brings the prize overlay the first time only. It has to be closed when it
            // shows, and a fixed click would fail in the second round.
            if (app.Node("Canvas/Overlays/PrizePanel").ActiveInTree) app.Click("Canvas/Overlays/PrizePanel/Card/CloseButton");
            app.Advance(0.6f);
        }
        // A missing table is said at each reading; a skipped row only the first time.
        foreach (var line in lines)
            if (table == null) Assert.Contains(app.Scene.Log.Recent, l => l.Text.Contains(line));
            else Assert.Single(app.Scene.Log.Recent, l => l.Text.Contains(line));
    }

    [Fact]
    public void The_name_test_hands_over_to_the_questionnaire()
    {
        var app = AppHost.Start(random: new EdgeRandom(false));
        app.Advance(1.1f);
        var first = app.PlayNameTest();
        app.Scene.Input.PointerPosition = app.Node("Canvas/FirstTestPanel/SecondPanel/ScrollView").WorldRect.Center;
        app.Scene.Input.Wheel = -10;
        app.Host.Frame();
        app.Click("Canvas/FirstTestPanel/SecondPanel/ScrollView/Content/FullTestButton");
        // The test is still hidden after 1.3 s and active after 1.7 s, since the name test has to
        // leave first. The further second lets the pop-in reach full size.
        app.Advance(1.3f);
        Assert.False(app.Node(Root).ActiveInTree);
        app.Advance(0.4f);
        Assert.True(app.Node(Root).ActiveInTree);
        Assert.False(app.Node("Canvas/ManePanel").ActiveInTree);
        app.Advance(1f);
        var panel = Panel(app);
        Assert.Equal(("Question # 1", "HER NAME"), (panel.questionCount!.Text, panel.questionText!.Text));
        Assert.Equal(1, app.Node(Root).LocalScale.X, 0.001f);
        // The corner button must already belong to the questionnaire. If it still pointed at the
        // name test, pressing it would close the wrong screen.
        Assert.Same(panel, app.Gm.onSettingInGameClick?.Target);
        Names(app);
        Assert.Equal(FullTestPanel.StateOfTest.test, panel.State);
    }

    [Fact]
    public void Nothing_of_the_test_reaches_under_the_banner_or_the_corner_button()
    {
        var app = Open();
        const string view = Root + "/ResultPanel/ScrollView";
        // Repeated on the name, question and result pages, because each shows different widgets,
        // and one that is hidden now could overlap later.
        app.AssertClearOfBannerAndCorner(Root, view, "name page");
        Names(app);
        app.AssertClearOfBannerAndCorner(Root, view, "question page");
        AnswerAll(app, "0000000000");
        app.AssertClearOfBannerAndCorner(Root, view, "result page");
    }

    [Fact]
    public void The_desktop_script_answers_every_question_and_reaches_the_result()
    {
        var app = AppHost.Start(dailyBonus: true);
        var shots = app.RunRepositoryScript("full-test.script");
        Assert.Equal(["full-test-name.png", "full-test-question.png", "full-test-result.png"], shots);
        Assert.Equal(10, Panel(app).SavedVariants.Count);
        // A result of 2 for each saved entry means that the script picked the first answer
        // throughout.
        Assert.All(Panel(app).SavedVariants, v => Assert.Equal(2, v.result));
    }

    [Fact]
    public void The_keyboard_script_is_told_why_forward_waits_and_answers_with_a_digit()
    {
        var app = AppHost.Start(dailyBonus: true);
        var shots = app.RunRepositoryScript("full-test-keys.script");
        Assert.Equal(["full-test-dimmed.png", "full-test-keys.png"], shots);
        // One entry worth 0: the script answers a single question, and its digit chose the third
        // answer.
        Assert.Equal([0], Panel(app).SavedVariants.Select(v => v.result));
    }

    /// <summary>The forward button bounces on every press, the one that starts the result included, and comes back to its size.</summary>
    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    public void The_forward_button_bounces_while_the_text_block_and_it_slide(int questions)
    {
        var app = Open(replace: true, questions: Table(questions));
        var panel = Panel(app);
        var next = panel.nextButton.Node;
        foreach (var (field, name) in new[] { (panel.inputFemale, "Anna"), (panel.inputMale, "Ivan") })
        {
            app.Host.Type(field, name);
            app.Click(panel.nextButton);
            // Early enough to catch the button while it is enlarged. The second check comes after
            // the slide, when the scale must be back at 1 to three decimals, so that bounces do
            // not add up over several presses.
            app.Advance(0.1f);
            Assert.True(next.LocalScale.X > 1.02f, $"the press after {name} bounces");
            app.Advance(1.1f);
            Assert.Equal(1, next.LocalScale.X, 3);
        }
        // With no questions the second press starts the result, so the button stays parked off
        // screen; otherwise it comes back to 0 for the first question.
        Assert.Equal(questions == 0 ? PageShift : 0, next.X);
    }

    /// <summary>
    /// How far pages and the forward button are moved aside to be off screen, the same distance
    /// that other tests here check as 3000.
    /// </summary>
    private const float PageShift = 3000;
}
