using System.Globalization;
using Duettia.Engine;

namespace Duettia;

/// <summary>
/// The name suggestions, the reward the tests offer after a rewarded advert: for the couple just
/// entered, three men's names for her and three women's names for him, each with its
/// compatibility percentage, best first, on two pages that slide in from the left.
/// </summary>
/// <remarks>
/// <para>The names come from the table "Names" (columns m_ru, w_ru, m_en, w_en), read once when the
/// panel is created; the current language picks the lists each time suggestions are drawn. The
/// percentages follow the name test's rule and its stored pairs (both names in lower case, the man's
/// first), so a suggested pair shows the same percentage here, in the name test and on later runs.</para>
/// <para>Each row is a direct child of a names panel whose first label shows "1. ", "2. ", "3. "
/// followed by the name, in the order shown, and whose second label shows the percentage. The three
/// names of a list are distinct when the list has that many; rows left without a name are hidden.</para>
/// <para>Hooks: created once (table read, buttons bound); shown each time a test opens it (first page
/// slides in over 1 s, second page waits hidden on the left). Enter presses the page's forward button;
/// Escape leaves from either page.</para>
/// </remarks>
public sealed class RewardPanel : Component, IRewardPanel
{
    public required Label maleText;
    public required Label femaleText;
    public required Button nextButton;
    public required Button homeButton;
    public required Node femaleNamesPanel;
    public required Node maleNamesPanel;
    public required Node firstPanel;
    public required Node secondPanel;
    private int countOfReward;
    public List<string> ruMales = new();
    public List<string> enMales = new();
    public List<string> ruFemales = new();
    public List<string> enFemales = new();

    private const int Suggestions = 3;
    private const float PageShift = 3000;
    /// <summary>Draws of a name already in the list before a repeat is accepted.</summary>
    private const int Redraws = 20;
    private bool onSecondPage;

    protected override void OnCreated()
    {
        LoadData();
        nextButton.OnClick.AddListener(onClick);
        homeButton.OnClick.AddListener(onClickHome);
    }

    protected override void OnShown()
    {
        onSecondPage = false;
        firstPanel.Show();
        firstPanel.MoveX(-PageShift, 0);
        firstPanel.MoveX(0, 1f);
        secondPanel.MoveX(-PageShift, 0);
        secondPanel.Hide();
    }

    protected override void OnFrame()
    {
        var input = Scene.Input;
        // With the settings overlay open over the suggestions, Escape belongs to the corner button.
        var settingsOpen = GameManager.Instance?.SettingsPanel?.Node.ActiveInTree == true;
        if (!settingsOpen && input.WasPressed(Key.Escape))
        {
            input.Consume(Key.Escape);
            onClickHome();
            return;
        }
        if (Scene.Ui.Focused != null || !input.WasPressed(Key.Enter)) return;
        input.Consume(Key.Enter);
        (onSecondPage ? homeButton : nextButton).Click();
    }

    /// <summary>Draws the suggestions for the woman's and the man's name, as typed, and fills both pages.</summary>
    public void Init(string femaleName, string maleName)
    {
        Analytics.LogEvent("OnRewardInit", countOfReward);
        countOfReward++;
        femaleName ??= "";
        maleName ??= "";
        var her = femaleName.ToLowerInvariant();
        var him = maleName.ToLowerInvariant();
        var forHer = new List<(string Name, int Percentage)>();
        var forHim = new List<(string Name, int Percentage)>();
        for (var i = 0; i < Suggestions; i++)
        {
            var m = Draw(true, forHer);
            var f = Draw(false, forHim);
            if (m != null) forHer.Add((m, CheckName(m.ToLowerInvariant(), her)));
            if (f != null) forHim.Add((f, CheckName(him, f.ToLowerInvariant())));
        }
        Fill(femaleNamesPanel, forHer.OrderByDescending(e => e.Percentage).ToList());
        Fill(maleNamesPanel, forHim.OrderByDescending(e => e.Percentage).ToList());
        // "Names that go well with Anna:": the name stands as typed, after a word that needs no case of it.
        var lead = LocalScript.Text("reward_lead") ?? "{0}:";
        maleText.Text = Lead(lead, maleName);
        femaleText.Text = Lead(lead, femaleName);
    }

    private static string Lead(string pattern, string name)
    {
        try { return string.Format(CultureInfo.InvariantCulture, pattern, name); }
        catch (FormatException) { return pattern + " " + name; }
    }

    /// <summary>A name not yet in <paramref name="taken"/> when one comes up within a few draws; null when the list is empty.</summary>
    private string? Draw(bool isMale, List<(string Name, int Percentage)> taken)
    {
        string? name = null;
        for (var attempt = 0; attempt <= Redraws; attempt++)
        {
            name = GetRandomName(isMale);
            if (name == null) return null;
            var n = name;
            if (!taken.Exists(e => e.Name == n)) return name;
        }
        // The list holds fewer different names than suggestions: leave the row out.
        return null;
    }

    /// <summary>A random name of the requested sex in the current language, or null when that list is empty.</summary>
    private string? GetRandomName(bool isMale)
    {
        var english = LocalScript.GetCurrentLocal() != CurrentLocal.RU;
        var list = isMale ? (english ? enMales : ruMales) : (english ? enFemales : ruFemales);
        if (list.Count == 0)
        {
            Scene.Log.Once("names-empty", LogLevel.Error, "The name table \"Names\" gave no names; the suggestions stay empty.");
            return null;
        }
        return list[Devices.Random.Range(0, list.Count)];
    }

    private static int CheckName(string male, string female) => PairPercentage.Get(male, female);

    private static void Fill(Node panel, List<(string Name, int Percentage)> entries)
    {
        var k = 0;
        foreach (var row in panel.Children)
        {
            var labels = row.FindAll<Label>();
            if (labels.Count < 2) continue;
            if (k < entries.Count)
            {
                labels[0].Text = (k + 1).ToString(CultureInfo.InvariantCulture) + ". " + entries[k].Name;
                labels[1].Text = string.Format(CultureInfo.InvariantCulture, "{0}%", entries[k].Percentage);
                row.Show();
            }
            else row.Hide();
            k++;
        }
    }

    /// <summary>Fills the four lists from the table "Names", row by row; a row without a column adds an empty name there.</summary>
    private void LoadData()
    {
        foreach (var row in CSVReader.Read("Names"))
        {
            ruMales.Add(Cell(row, "m_ru"));
            ruFemales.Add(Cell(row, "w_ru"));
            enMales.Add(Cell(row, "m_en"));
            enFemales.Add(Cell(row, "w_en"));
        }
        // An empty cell gives no name to suggest.
        foreach (var list in new[] { ruMales, ruFemales, enMales, enFemales }) list.RemoveAll(string.IsNullOrWhiteSpace);
    }

    private static string Cell(Dictionary<string, object> row, string column) =>
        row.TryGetValue(column, out var v) ? LocalScript.AsText(v).Trim() : "";

    private void onClick()
    {
        onSecondPage = true;
        firstPanel.MoveX(PageShift, 0.5f);
        secondPanel.Show();
        secondPanel.MoveX(0, 0.5f);
    }

    /// <summary>The page on screen slides away to the right and the panel hides; the menu comes back at once.</summary>
    private void onClickHome()
    {
        var page = onSecondPage ? secondPanel : firstPanel;
        page.MoveX(PageShift, 0.5f).Then(Node.Hide);
        var gm = GameManager.Instance;
        if (gm != null) _ = gm.TestEnd(Store.ShouldShowPrizePanel);
    }
}
