using System.Globalization;
using System.Numerics;
using Duettia.Engine;

namespace Duettia;

/// <summary>One row of the zodiac table: the pair's four lower-case names (his and hers in Russian, then in English), the percentage and the verdict in both languages.</summary>
[Serializable]
public struct GoroscopeData
{
    public List<string> value;
    public int result;
    public string text_ru;
    public string text_en;

    public GoroscopeData(List<string> value, int result, string text_ru, string text_en)
    {
        this.value = value;
        this.result = result;
        this.text_ru = text_ru;
        this.text_en = text_en;
    }
}

/// <summary>
/// The zodiac compatibility test: the man's sign on the first page, the woman's on the second, then
/// a 4-s heart reveal and the result page with both signs, the pair's percentage and its verdict
/// from the table "goroscope". One forward button moves through the pages and, on the result page,
/// leaves the test.
/// </summary>
/// <remarks>
/// <para>Hooks: created once (the table is read, the forward button wired, the background found on
/// the panel's own object); shown each time the controller opens the test (the man's page, both
/// choices empty, a 0.5-s pop-in; the corner settings button then closes the test through
/// <see cref="ClosePanel"/>); every frame while shown, the keyboard: the arrows move the picker's
/// highlight, Space chooses the highlighted sign, Enter chooses it or, once the highlighted sign is
/// the chosen one, presses forward; on the result page Enter and Escape leave the test.</para>
/// <para>A pair's row is the first whose Russian names equal the chosen Russian names in lower case,
/// or whose English names equal the chosen English names in lower case, the man's sign first. The
/// cells are compared exactly as written. Without a row the result reads "%" and the verdict is empty.</para>
/// <para>Pages sit at local x 0 on screen and -3000 waiting on the left, and leave by +3000 to the
/// right. Once the result page has been left, presses do nothing until the next opening.</para>
/// </remarks>
public sealed class GoroscopePanel : Component, ISharedResult
{
    /// <summary>Her sign, his sign and the percentage shown on the result page.</summary>
    public (string Her, string Him, string Percentage) SharedResult => (womanResultName.Text, manResultName.Text, resultText.Text);

    private int goroscopeTestHomeClick;
    public required Node manPanel;
    public required Node womanPanel;
    public required Node resultPanel;
    public required Button nextButtton;
    public required List<GoroscopeSign> goroscopeSigns;
    public required SignController manSignController;
    public required SignController womanSignController;
    public required Node settingsButton;
    public required Image heartIcon;
    public required Label resultText;
    public required Label slugText;
    public required Image womanResultSign;
    public required Image manResultSign;
    /// <summary>The veil over the app's background on the panel's own object, faded in while the test is open.</summary>
    public required Image backgroundImage;
    public required ScrollView resultScrollRect;
    private int currentPage;
    private bool isAnimation;
    private List<GoroscopeData> goroscopeDatas = new();

    /// <summary>The names of the chosen signs under their pictures on the result page.</summary>
    public required Label manResultName, womanResultName;
    /// <summary>The forward button's caption: "next" on the pickers, "to the menu" on the result page.</summary>
    public required LocalText nextCaption;
    /// <summary>The forward button's icon: an arrow on the pickers, a house on the result page.</summary>
    public required Label nextGlyph;

    private const int ClosedPage = 3;
    private const float PageShift = 3000;
    internal const float HeartStartY = -159;
    private const float HeartRisenY = 637.8f;
    private const float ResultPageY = 15;

    /// <summary>The table as read, for checks of its content.</summary>
    internal IReadOnlyList<GoroscopeData> Datas => goroscopeDatas;
    internal int CurrentPage => currentPage;
    internal bool IsAnimation => isAnimation;
    /// <summary>Whether the result page has arrived and is still on screen; its view scrolls from the keyboard only then.</summary>
    internal bool ResultPageShown => currentPage == 2 && !isAnimation && resultPanel is { ActiveInTree: true, X: 0 };

    protected override void OnCreated()
    {
        LoadData();
        nextButtton.OnClick.AddListener(onNextClick);
    }

    /// <summary>
    /// Reads the table. A row without all seven columns, or whose "result" is not a whole number, is
    /// left out with one log line naming it; the whole rows are used.
    /// </summary>
    private void LoadData()
    {
        string[] columns = ["m_ru", "w_ru", "m_en", "w_en", "result", "text_en", "text_ru"];
        var number = 0;
        foreach (var row in CSVReader.Read("goroscope"))
        {
            number++;
            var missing = columns.Where(c => !row.ContainsKey(c)).ToList();
            if (missing.Count > 0)
            {
                Scene.Log.Error($"Zodiac table row {number} ({Describe(row)}) lacks {string.Join(", ", missing.Select(c => $"\"{c}\""))} and is left out.");
                continue;
            }
            if (row["result"] is not int result)
            {
                Scene.Log.Error($"Zodiac table row {number} ({Describe(row)}) has the result '{LocalScript.AsText(row["result"])}', not a whole number, and is left out.");
                continue;
            }
            var value = new List<string> { Cell(row, "m_ru"), Cell(row, "w_ru"), Cell(row, "m_en"), Cell(row, "w_en") };
            goroscopeDatas.Add(new GoroscopeData(value, result, Cell(row, "text_ru"), Cell(row, "text_en")));
        }
    }

    private static string Cell(Dictionary<string, object> row, string column) =>
        row.TryGetValue(column, out var v) ? LocalScript.AsText(v) : "";

    private static readonly string[] SignColumns = ["m_ru", "w_ru", "m_en", "w_en"];

    private static string Describe(Dictionary<string, object> row) =>
        string.Join(", ", SignColumns.Where(row.ContainsKey).Select(c => Cell(row, c)));

    protected override void OnShown()
    {
        // The menu's "new" badge of this screen goes once the screen has been seen, whichever way it was opened.
        if (!Store.GoroscopeButton) Store.GoroscopeButton = true;
        ScreenMotion.TakeCorner(ClosePanel);
        manSignController.chosed = null;
        womanSignController.chosed = null;
        backgroundImage.Visible = true;
        backgroundImage.FadeTo(1, 0.1f);
        currentPage = 0;
        heartIcon.Node.MoveY(HeartStartY, 0);
        heartIcon.Node.ScaleTo(1, 0);
        heartIcon.FadeTo(0, 0);
        heartIcon.Node.Hide();
        resultText.FadeTo(0, 0);
        resultText.Node.Hide();
        manPanel.MoveX(0, 0);
        manPanel.LocalPosition = Vector3.Zero;
        manPanel.Show();
        womanPanel.Hide();
        womanPanel.MoveX(-PageShift, 0);
        resultPanel.Hide();
        resultPanel.MoveX(-PageShift, 0);
        manSignController.StartAnimation(true, goroscopeSigns);
        ScreenMotion.PopIn(Node);
        RefreshNextButton();
    }

    protected override void OnHidden() => ScreenMotion.GiveCornerBack(ClosePanel);

    private async void onNextClick()
    {
        if (isAnimation) return;
        switch (currentPage)
        {
            case 0:
                if (manSignController.chosed == null)
                {
                    SayChooseASign();
                    return;
                }
                currentPage = 1;
                _ = manPanel.MoveX(PageShift, 1f);
                womanPanel.Show();
                _ = womanPanel.MoveX(0, 1f).Then(manPanel.Hide);
                womanSignController.StartAnimation(false, goroscopeSigns);
                RefreshNextButton();
                break;
            case 1:
                if (womanSignController.chosed is not { } woman || manSignController.chosed is not { } man)
                {
                    SayChooseASign();
                    return;
                }
                await Reveal(man, woman);
                break;
            case 2:
                Leave();
                break;
        }
    }

    private async Task Reveal(GoroscopeSign man, GoroscopeSign woman)
    {
        settingsButton.Hide();
        currentPage = 2;
        isAnimation = true;
        RefreshNextButton();
        _ = womanPanel.MoveXBy(PageShift, 1f).SetEase(Ease.InOutSine);
        heartIcon.Node.Show();
        resultText.Node.Show();
        var row = getResultValue();
        var english = LocalScript.GetCurrentLocal() != CurrentLocal.RU;
        resultText.Text = row is { } r ? r.result.ToString(CultureInfo.InvariantCulture) + "%" : "%";
        slugText.Text = row is { } d ? (english ? d.text_en : d.text_ru) : "";
        womanResultSign.Sprite = woman.sprite;
        manResultSign.Sprite = man.sprite;
        manResultName.Text = (english ? man.name_en : man.name_ru) ?? "";
        womanResultName.Text = (english ? woman.name_en : woman.name_ru) ?? "";

        var heart = heartIcon.Node;
        var s = Scene.Sequence();
        _ = s.Append(heartIcon.FadeTo(1, 1f).SetEase(Ease.InOutSine));
        _ = s.Append(heartIcon.FadeTo(0, 1f).SetEase(Ease.InOutSine));
        _ = s.Append(heartIcon.FadeTo(1, 1f).SetEase(Ease.InOutSine));
        _ = s.Join(heart.MoveY(HeartRisenY, 1f).SetEase(Ease.InOutSine));
        _ = s.Insert(2f, resultPanel.MoveY(ResultPageY, 0));
        _ = s.Append(resultText.FadeTo(1, 1f));
        _ = s.Join(heart.ScaleTo(2.3f, 1f).SetEase(Ease.InOutSine));
        _ = s.SetEase(Ease.InOutSine);
        await s;
        resultPanel.Show();
        _ = resultPanel.MoveX(0, 1f).SetEase(Ease.OutQuint).Then(womanPanel.Hide);
        resultScrollRect.VerticalNormalizedPosition = 1;
        isAnimation = false;
        RefreshNextButton();
    }

    /// <summary>Leaves the test from the result page: the event, the advert pacing, the slide away and the menu back (with the prize the first time).</summary>
    private void Leave()
    {
        currentPage = ClosedPage;
        Analytics.LogEvent("goroscopeTestHomeClick", goroscopeTestHomeClick);
        goroscopeTestHomeClick++;
        FadeOut();
        var gm = GameManager.Instance;
        gm?.showAds(1);
        SlideAway();
        if (gm == null) return;
        _ = gm.TestEnd(Store.ShouldShowPrizePanel);
        ScreenMotion.GiveCornerBack(ClosePanel);
    }

    /// <summary>The heart and the percentage fade out and the veil goes.</summary>
    private void FadeOut()
    {
        heartIcon.FadeTo(0, 0.5f);
        resultText.FadeTo(0, 0.5f);
        backgroundImage.FadeTo(0, 0.3f);
        backgroundImage.Visible = false;
    }

    /// <summary>Moves the result page away to the right; when it has gone, the panel hides and the corner button returns.</summary>
    private void SlideAway()
    {
        resultPanel.MoveXBy(PageShift, 1f).Then(() =>
        {
            Node.Hide();
            settingsButton.Show();
        });
    }

    /// <summary>Closes the test early (the corner settings button on the man's or the woman's page): every page slides away and the menu comes back without the prize.</summary>
    public void ClosePanel()
    {
        currentPage = ClosedPage;
        FadeOut();
        SlideAway();
        womanPanel.MoveXBy(PageShift, 1f);
        manPanel.MoveXBy(PageShift, 1f);
        var gm = GameManager.Instance;
        if (gm != null) _ = gm.TestEnd(false);
    }

    /// <summary>The first row for the chosen pair (man first), by the Russian names or else by the English ones; null without one.</summary>
    private GoroscopeData? getResultValue()
    {
        if (manSignController.chosed is not { } man || womanSignController.chosed is not { } woman) return null;
        var manRu = (man.name_ru ?? "").ToLowerInvariant();
        var womanRu = (woman.name_ru ?? "").ToLowerInvariant();
        var manEn = (man.name_en ?? "").ToLowerInvariant();
        var womanEn = (woman.name_en ?? "").ToLowerInvariant();
        foreach (var data in goroscopeDatas)
        {
            var v = data.value;
            if (v.Count < 4) continue;
            if (string.Equals(v[0], manRu, StringComparison.Ordinal) && string.Equals(v[1], womanRu, StringComparison.Ordinal)) return data;
            if (string.Equals(v[2], manEn, StringComparison.Ordinal) && string.Equals(v[3], womanEn, StringComparison.Ordinal)) return data;
        }
        return null;
    }

    private SignController? PickerOnScreen => currentPage switch
    {
        0 => manSignController,
        1 => womanSignController,
        _ => null,
    };

    protected override void OnFrame()
    {
        RefreshNextButton();
        var input = Scene.Input;
        if (currentPage == ClosedPage || isAnimation) return;
        var picker = PickerOnScreen;
        if (picker != null)
        {
            if (Take(input, Key.Left)) picker.MoveHighlight(-1, 0);
            if (Take(input, Key.Right)) picker.MoveHighlight(1, 0);
            if (Take(input, Key.Up)) picker.MoveHighlight(0, -1);
            if (Take(input, Key.Down)) picker.MoveHighlight(0, 1);
            if (Take(input, Key.Space)) picker.ChooseHighlighted();
            if (Take(input, Key.Enter))
            {
                if (picker.HighlightIsNewChoice) picker.ChooseHighlighted();
                else if (picker.chosed != null) nextButtton.Click();
            }
            return;
        }
        // The result page: Enter and Escape both take the way home (the corner button is hidden here).
        if (Take(input, Key.Enter) | Take(input, Key.Escape)) nextButtton.Click();
    }

    private static bool Take(InputState input, Key key)
    {
        if (!input.WasPressed(key)) return false;
        input.Consume(key);
        return true;
    }

    /// <summary>A press on the dimmed forward button says, in one line, what it waits for.</summary>
    private static void SayChooseASign()
    {
        if (GameManager.Instance?.notice is { } notice && LocalScript.Text("zodiac_choose_sign") is { } text) notice.Show(text);
    }

    /// <summary>Dims the forward button while the page has no sign chosen, and names where it leads.</summary>
    private void RefreshNextButton()
    {
        var picker = PickerOnScreen;
        var ready = currentPage == 2 ? !isAnimation : picker?.chosed != null;
        nextButtton.Node.GroupAlpha = ready ? 1f : 0.55f;
        var home = currentPage >= 2;
        nextGlyph.Text = home ? "⌂" : "→";
        var key = home ? "zodiac_home" : "zodiac_next";
        if (nextCaption.localKey == key) return;
        nextCaption.localKey = key;
        nextCaption.Refresh();
    }
}
