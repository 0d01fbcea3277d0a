using System.Globalization;
using System.Numerics;
using Duettia.Engine;

namespace Duettia;

/// <summary>
/// The questionnaire: her name, his name, then every question of the table "questions" in a fresh
/// random order on two question pages that take turns, and the result: five times the sum of the
/// answers' points, at least 60, with a verdict sentence, after a 6-s heart animation.
/// </summary>
/// <remarks>
/// <para>Each question has three answers worth 2, 1 and 0 points, always in that order. An answer
/// can be changed until forward is pressed; only the last choice counts. Nothing of a test is
/// stored; the controller's names of the couple change when the result is computed.</para>
/// <para>Pages sit at local x 0 on screen, -3000 waiting on the left, and leave by +3000 to the
/// right. With each step the text block (counter and prompt) and the forward button slide out and
/// back; the counter shows its new number 1 s after the press.</para>
/// <para>While names and questions are on screen the corner settings button closes the test early
/// (<see cref="ClosePanel"/>); during the result it is hidden and the result page's three buttons
/// leave. Keys: Enter presses forward, 1, 2 and 3 choose an answer on a question page and move
/// the focus to forward, Escape on the result page goes home.</para>
/// <para>Forward is dimmed while it cannot act (no name typed, no answer chosen); a press on it
/// then says why in a notice.</para>
/// <para>Analytics events carry per-run counters, logged before they are raised.</para>
/// </remarks>
public sealed class FullTestPanel : ResultTestPanel
{
    public enum StateOfTest { onboarding = 0, test = 1, result = 2 }
    public enum Panel { first = 0, second = 1 }

    public required Node firstPanel;
    public required Node secondPanel;
    public required Node testPanel;
    public required Node testPanel2;
    public required Node resultPanel;
    public required Button nextButton;
    public required Label questionCount;
    public required Label questionText;
    public required TextInput inputFemale;
    public required TextInput inputMale;
    public required Node settingsButton;
    public required Node textes;
    private int fullTestRewardClick;
    private int fullTestHomeClick;
    /// <summary>The answer buttons of the first and of the second question page, in their order on screen.</summary>
    public required List<VarianButtonScript> buttonsVariant;
    public required List<VarianButtonScript> buttonsVariant1;
    private Variant? currentVariant;
    private List<Variant> savedVariants = new();
    private StateOfTest _stateOfTest;
    private Panel _currentPanel;
    private int _currentQuestion = 1;
    private List<Question> questions = new();
    private int cancelFullTestClick;
    private int onGameCLickFromFullTestCounter;
    /// <summary>The slide under way of the text block and of the forward button, each by its node.</summary>
    private readonly Dictionary<Node, Sequence> slides = new();

    private const float PageShift = 3000;
    /// <summary>The eight columns a question row needs, each holding text.</summary>
    private static readonly string[] Columns = ["q_ru", "q_en", "ru_2", "en_2", "ru_1", "en_1", "ru_0", "en_0"];

    internal StateOfTest State => _stateOfTest;
    /// <summary>Whether the result page has arrived on screen; its view scrolls from the keyboard only then.</summary>
    internal bool ResultPageShown => _stateOfTest == StateOfTest.result && resultPanel is { ActiveInTree: true, X: 0 };
    internal int CurrentQuestion => _currentQuestion;
    internal IReadOnlyList<Question> QuestionsLeft => questions;
    internal IReadOnlyList<Variant> SavedVariants => savedVariants;

    protected override void OnCreated()
    {
        base.OnCreated();
        nextButton.OnClick.AddListener(onClick);
        // Enter in a name field acts as the forward button.
        inputFemale.OnSubmit.AddListener(_ => onClick());
        inputMale.OnSubmit.AddListener(_ => onClick());
        foreach (var b in buttonsVariant) b.onClick += onVarianButtonClick;
        foreach (var b in buttonsVariant1) b.onClick += onVarianButtonClick;
        inputFemale.OnValueChanged.AddListener(_ => RefreshNext());
        inputMale.OnValueChanged.AddListener(_ => RefreshNext());
        nextButton.OnRefused.AddListener(SayWhyNotForward);
    }

    /// <summary>Whether forward can act now: a name typed on a name page, an answer chosen on a question page.</summary>
    private bool CanGoForward => _stateOfTest switch
    {
        StateOfTest.onboarding => (_currentQuestion == 2 ? inputMale : inputFemale).Text.Trim().Length > 0,
        StateOfTest.test => currentVariant != null,
        _ => true,
    };

    /// <summary>The forward button looks and acts disabled while it cannot act.</summary>
    private void RefreshNext() => nextButton.Interactable = CanGoForward;

    /// <summary>A press on forward that cannot act says why, in one line.</summary>
    private void SayWhyNotForward()
    {
        if (_stateOfTest == StateOfTest.result) return;
        var key = _stateOfTest == StateOfTest.test ? "full_choose_answer" : "full_type_name";
        if (GameManager.Instance?.notice is { } notice && LocalScript.Text(key) is { } text) notice.Show(text);
    }

    protected override void OnShown()
    {
        StopSlide(textes);
        StopSlide(nextButton.Node);
        textes.MoveX(0, 0);
        ScreenMotion.TakeCorner(ClosePanel);
        ResultReveal.Reset(heartIcon, resultText, FullTestScene.HeartRestY);
        heartIcon.Node.Hide();
        LoadData();
        nextButton.Node.MoveX(0, 0);
        questionText.Node.MoveX(0, 0);
        questionCount.Node.MoveX(0, 0);
        savedVariants = new List<Variant>();
        currentVariant = null;
        foreach (var field in new[] { inputFemale, inputMale })
        {
            field.Node.Show();
            field.Text = "";
        }
        _stateOfTest = StateOfTest.onboarding;
        _currentPanel = Panel.first;
        _currentQuestion = 1;
        questionCount.Text = CounterText(1);
        questionText.Text = English ? "HER NAME" : "ЕЁ ИМЯ";
        ScreenMotion.PopIn(Node, seconds: 1f);
        firstPanel.MoveX(0, 0);
        firstPanel.Show();
        secondPanel.Hide();
        secondPanel.MoveX(-PageShift, 0);
        testPanel.Hide();
        testPanel2.Hide();
        resultPanel.Hide();
        Scene.Ui.Focus(inputFemale);
        RefreshNext();
    }

    private static bool English => LocalScript.GetCurrentLocal() != CurrentLocal.RU;

    private static string CounterText(int number) =>
        (English ? "Question # " : "Вопрос № ") + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads the questions afresh and shuffles them. A row without all eight columns as text is
    /// skipped and named once in the log; the test runs with the rows that are whole.
    /// </summary>
    private void LoadData()
    {
        var rows = CSVReader.Read("questions");
        questions = new List<Question>();
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var faults = Columns.Where(c => !row.TryGetValue(c, out var cell) || cell is not string).ToList();
            if (faults.Count > 0)
            {
                var shown = row.TryGetValue("q_en", out var en) && en is string e ? e : row.TryGetValue("q_ru", out var ru) ? LocalScript.AsText(ru) : "";
                var what = string.Join(", ", faults.Select(c => row.ContainsKey(c) ? $"{c} is not text" : $"{c} is missing"));
                Scene.Log.Once($"questions-row:{i}:{string.Join('|', row.Values.Select(LocalScript.AsText))}", LogLevel.Error,
                    $"Question {i + 1} of the table 'questions' (\"{shown}\") is skipped: {what}.");
                continue;
            }
            var q = new Question { name_ru = (string)row["q_ru"], name_en = (string)row["q_en"] };
            for (var k = 2; k >= 0; k--)
            {
                var digit = k.ToString(CultureInfo.InvariantCulture);
                q.variants.Add(new Variant { result = k, name_ru = (string)row["ru_" + digit], name_en = (string)row["en_" + digit] });
            }
            questions.Add(q);
        }
        questions.Shuffle();
    }

    /// <summary>Removes and returns the last question not yet asked, or null when none is left.</summary>
    private Question? getNextQuestion()
    {
        if (questions.Count == 0) return null;
        var q = questions[^1];
        questions.RemoveAt(questions.Count - 1);
        return q;
    }

    private void onVarianButtonClick(Variant variant)
    {
        currentVariant = variant;
        foreach (var b in buttonsVariant) if (b.variant != variant) b.DisableButton();
        foreach (var b in buttonsVariant1) if (b.variant != variant) b.DisableButton();
        RefreshNext();
    }

    private void DisableAll()
    {
        foreach (var b in buttonsVariant) b.DisableButton();
        foreach (var b in buttonsVariant1) b.DisableButton();
    }

    /// <summary>The forward button: accepts a name, or saves the answer and brings the next question, or starts the result.</summary>
    private void onClick()
    {
        // Once the result is under way there is nothing left to go forward to.
        if (_stateOfTest == StateOfTest.result) return;
        var q = _currentQuestion;
        if (!CanGoForward)
        {
            SayWhyNotForward();
            return;
        }
        if (q == 2)
        {
            _stateOfTest = StateOfTest.test;
            if (Scene.Ui.Focused == inputMale) Scene.Ui.Focus(null);
            secondPanel.MoveX(PageShift, 1f);
        }
        if (_stateOfTest == StateOfTest.onboarding)
        {
            firstPanel.MoveX(PageShift, 1f);
            secondPanel.Show();
            secondPanel.MoveX(0, 1f).Then(firstPanel.Hide);
            questionText.Text = English ? "HIS NAME" : "ЕГО ИМЯ";
            Scene.Ui.Focus(inputMale);
        }
        else if (_stateOfTest == StateOfTest.test)
        {
            DisableAll();
            if (currentVariant != null) savedVariants.Add(currentVariant);
            currentVariant = null;
            var next = getNextQuestion();
            if (next == null)
            {
                _stateOfTest = StateOfTest.result;
                SlideQuestionPagesAway();
                ShowResultPanel();
                return;
            }
            questionText.Text = English ? next.name_en : next.name_ru;
            var (buttons, outgoing, incoming) = _currentPanel == Panel.first
                ? (buttonsVariant, testPanel2, testPanel)
                : (buttonsVariant1, testPanel, testPanel2);
            for (var i = 0; i < buttons.Count && i < next.variants.Count; i++) buttons[i].Init(next.variants[i]);
            outgoing.MoveX(PageShift, 1f).Then(outgoing.Hide);
            incoming.MoveX(-PageShift, 0);
            incoming.Show();
            incoming.MoveX(0, 1f);
            _currentPanel = _currentPanel == Panel.first ? Panel.second : Panel.first;
        }
        SlideOutAndBack(textes);
        SlideOutAndBack(nextButton.Node);
        _currentQuestion++;
        RefreshNext();
        questionCount.Node.PunchScale(Vector3.Zero, 1f, 1, 1).Then(() => questionCount.Text = CounterText(_currentQuestion));
    }

    private void SlideOutAndBack(Node n) => SlideOut(n, back: true);

    private void StopSlide(Node n)
    {
        if (slides.Remove(n, out var slide)) slide.Stop();
    }

    /// <summary>
    /// Slides a node out to the right and puts it at the left, then (with <paramref name="back"/>)
    /// slides it back in. A slide still under way from a quick earlier press is dropped first, so
    /// its later steps cannot bring the node back over this one; the button's own bounce goes on.
    /// </summary>
    private void SlideOut(Node n, bool back)
    {
        StopSlide(n);
        var s = Scene.Sequence();
        slides[n] = s;
        s.Append(n.MoveX(PageShift, 0.5f));
        s.Append(n.MoveX(-PageShift, 0));
        if (back) s.Append(n.MoveX(0, 0.5f));
    }

    /// <summary>Both question pages slide away to the right and hide when they have gone.</summary>
    private void SlideQuestionPagesAway()
    {
        testPanel2.MoveX(PageShift, 1f);
        testPanel.MoveX(PageShift, 1f).Then(() =>
        {
            testPanel.Hide();
            testPanel2.Hide();
        });
    }

    /// <summary>The score, the verdict and the names; a 6-s heart animation; then the result page slides in.</summary>
    private async void ShowResultPanel()
    {
        settingsButton.Hide();
        particle.Looping = true;
        particle.Play();
        var score = 5 * savedVariants.Sum(v => v.result);
        if (score < 60) score = 60;
        FillResult(score, inputFemale.Text, inputMale.Text);
        // The forward button may still be coming back from the last answer: that slide ends here.
        StopSlide(nextButton.Node);
        _ = nextButton.Node.MoveX(PageShift, 1f);
        _ = questionText.Node.MoveX(PageShift, 1f);
        _ = questionCount.Node.MoveX(PageShift, 1f);
        resultText.Node.Show();
        var heart = heartIcon.Node;
        _ = heart.MoveX(-PageShift, 0);
        heart.Show();
        var s = Scene.Sequence();
        _ = s.Append(heart.MoveX(0, 1f));
        ResultReveal.AppendHeartbeat(s, heartIcon, resultText);
        _ = s.SetEase(Ease.InOutSine);
        await s;
        _ = resultPanel.MoveX(-PageShift, 0);
        resultPanel.Show();
        _ = resultPanel.MoveX(0, 1f);
        scrollRect.VerticalNormalizedPosition = 1;
    }

    /// <summary>What every way out of the result page does first: the corner button back, the test no longer running, the burst winding down, the event.</summary>
    private GameManager? Leave(string eventName, ref int counter)
    {
        settingsButton.Show();
        var gm = GameManager.Instance;
        ScreenMotion.GiveCornerBack(ClosePanel);
        particle.Looping = false;
        Analytics.LogEvent(eventName, counter);
        counter++;
        return gm;
    }

    /// <summary>Slides the result page away to the right; the test hides when it has gone.</summary>
    private void SlideResultAway(float seconds)
    {
        resultPanel.MoveXBy(PageShift, seconds).Then(Node.Hide);
    }

    protected override void onHomeClick()
    {
        var gm = Leave("FullTestHomeClick", ref fullTestHomeClick);
        gm?.showAds(1000);
        SlideResultAway(1f);
        if (gm != null) _ = gm.TestEnd(Store.ShouldShowPrizePanel);
    }

    protected override void onRewardClick()
    {
        var gm = Leave("FullTestRewardClick", ref fullTestRewardClick);
        gm?.showRewardAds();
        SlideResultAway(1f);
        gm?.ShowRewardPanel(inputFemale.Text, inputMale.Text);
    }

    protected override void onGameClick()
    {
        var gm = Leave("onGameCLickFromFullTestCounter", ref onGameCLickFromFullTestCounter);
        SlideResultAway(0.5f);
        gm?.RunGameFromTests();
    }

    /// <summary>
    /// Closes the test early (the corner settings button while names or questions are on screen):
    /// every page slides away to the right and the menu comes back without the prize.
    /// </summary>
    public void ClosePanel()
    {
        particle.Looping = false;
        Analytics.LogEvent("CancelFullTestClick", cancelFullTestClick);
        cancelFullTestClick++;
        SlideOut(textes, back: false);
        SlideOut(nextButton.Node, back: false);
        firstPanel.MoveX(PageShift, 1f);
        secondPanel.MoveX(PageShift, 1f);
        SlideResultAway(1f);
        SlideQuestionPagesAway();
        var gm = GameManager.Instance;
        if (gm != null) _ = gm.TestEnd(false);
    }

    /// <summary>Chooses an answer from the keyboard; the focus moves to forward, so the next Enter goes on.</summary>
    private void Choose(List<VarianButtonScript> page, int index)
    {
        if (index >= page.Count || page[index].Get<Button>()?.Click() != true) return;
        if (nextButton.CanFocus) Scene.Ui.Focus(nextButton);
    }

    protected override void OnFrame()
    {
        var input = Scene.Input;
        // A focused name field takes its own keys (Enter there submits the name).
        if (Scene.Ui.Focused is TextInput) return;
        if (input.WasPressed(Key.Enter) && _stateOfTest != StateOfTest.result)
        {
            input.Consume(Key.Enter);
            nextButton.Click();
        }
        if (_stateOfTest == StateOfTest.result)
        {
            if (input.WasPressed(Key.Escape) && resultPanel is { ActiveInTree: true, X: 0 } && homeButton.Node.ActiveInTree)
            {
                input.Consume(Key.Escape);
                homeButton.Click();
            }
            return;
        }
        if (_stateOfTest != StateOfTest.test) return;
        // The page on screen is the one that received the last question.
        var onScreen = _currentPanel == Panel.second ? buttonsVariant : buttonsVariant1;
        // A digit key, or a digit typed (the numeric keypad types them too); a key and its typed
        // character arrive in the same frame, so the keys win when there are any.
        var fromKeys = false;
        for (var i = 0; i < 3; i++)
            if (input.WasPressed(Key.D1 + i)) { fromKeys = true; Choose(onScreen, i); }
        if (fromKeys) return;
        foreach (var c in input.TypedText)
            if (c is >= '1' and <= '3') Choose(onScreen, c - '1');
    }
}
