using Duettia.Engine;

namespace Duettia;

/// <summary>
/// The settings overlay: pops in when shown (logging "openSetting"), drives the language button,
/// and shrinks away on <see cref="Disable"/>. The controller tracks whether it is open.
/// </summary>
public sealed class SettingsPanel : Component
{
    private int countOfOpenSettings;
    public required Button languageButton;
    public Sprite? enButtonSprite;
    public Sprite? ruButtonSprite;
    private CurrentLocal currentLocal;
    /// <summary>The dimmed layer under the card; a press on it closes the overlay as the corner button does.</summary>
    public required Button backdrop;

    protected override void OnCreated()
    {
        languageButton.OnClick.AddListener(OnLanguageClick);
        backdrop.OnClick.AddListener(CloseAsCornerButton);
    }

    private static void CloseAsCornerButton()
    {
        var gm = GameManager.Instance;
        if (gm != null && !gm.isGame && gm.SettingsState == GameManager.SettingsPanelState.open) gm.onSettingButtonClick();
    }

    protected override void OnHidden() => ScreenMotion.ReleaseInput(Node);

    protected override void OnShown()
    {
        // While open, the overlay takes every press, Tab and key from what is below it; the corner button still closes it, as Escape does.
        ScreenMotion.HoldInput(Node, CloseAsCornerButton);
        Analytics.LogEvent("openSetting", countOfOpenSettings);
        countOfOpenSettings++;
        ScreenMotion.PopIn(Node);
    }

    protected override void OnFirstFrame()
    {
        currentLocal = LocalScript.GetCurrentLocal();
        SetPicture(currentLocal);
    }

    private void SetPicture(CurrentLocal local)
    {
        languageButton.Get<Image>()!.Sprite = local == CurrentLocal.EN ? enButtonSprite : ruButtonSprite;
    }

    private void OnLanguageClick()
    {
        if (Store.IsVibrationOn) Vibration.VibratePop();
        var next = currentLocal == CurrentLocal.EN ? CurrentLocal.RU : CurrentLocal.EN;
        SetPicture(next);
        LocalScript.ChangeLocal(next);
        currentLocal = next;
    }

    /// <summary>Shrinks the overlay over 0.5 s, then hides it (unless it was opened again meanwhile).</summary>
    public void Disable() => _ = ScreenMotion.ShrinkAway(Node);
}

/// <summary>
/// The prize overlay, offered once per installation on the first return to the menu from a test
/// result: showing it pays 10 coins and clears the permission; it offers a shortcut to the roulette.
/// </summary>
public sealed class PrizePanel : Component
{
    private int countOfOpenPanel;
    public required Button closeButton;
    public required Button rulleteButton;

    protected override void OnCreated()
    {
        closeButton.OnClick.AddListener(Disable);
        rulleteButton.OnClick.AddListener(OnRulleteClick);
    }

    protected override void OnHidden() => ScreenMotion.ReleaseInput(Node);

    protected override void OnShown()
    {
        // Over everything until closed: the corner button and the menu below do not react; Escape closes it.
        ScreenMotion.HoldInput(Node, Disable, cornerStays: false);
        Analytics.LogEvent("openPrizePanel", countOfOpenPanel);
        // The coins and the flag that pays them once are one change.
        Store.Together(() =>
        {
            Store.Money = Coins.Add(Store.Money, 10);
            Store.ShouldShowPrizePanel = false;
        });
        countOfOpenPanel++;
        ScreenMotion.PopIn(Node);
    }

    private void OnRulleteClick()
    {
        Analytics.LogEvent("clickRulletePanelFromPrizePanel", 0);
        var gm = GameManager.Instance;
        var roulette = gm?.rulletePanel;
        if (roulette != null) roulette.Show();
        else gm?.ScreenMissing("roulette");
        Node.Hide();
    }

    /// <summary>Shrinks the overlay over 0.5 s, then hides it (unless it was opened again meanwhile).</summary>
    public void Disable() => _ = ScreenMotion.ShrinkAway(Node);
}

/// <summary>The developers' page: opened from the menu, closed by the corner settings button.</summary>
public sealed class DeveloperPanel : Component
{
    /// <summary>The dimmed layer around the card; a press on it closes the page as the corner button does.</summary>
    public required Button backdrop;

    protected override void OnCreated() => backdrop.OnClick.AddListener(CloseAsCornerButton);

    private void CloseAsCornerButton()
    {
        var gm = GameManager.Instance;
        if (gm != null && gm.isGame && gm.onSettingInGameClick == ClosePanel) gm.onSettingButtonClick();
    }

    protected override void OnShown()
    {
        ScreenMotion.TakeCorner(ClosePanel);
        ScreenMotion.HoldInput(Node, CloseAsCornerButton);
        ScreenMotion.PopIn(Node);
    }

    protected override void OnHidden()
    {
        ScreenMotion.ReleaseInput(Node);
        ScreenMotion.GiveCornerBack(ClosePanel);
    }

    /// <summary>Shrinks the page, hides it and slides the menu back in.</summary>
    public async void ClosePanel()
    {
        // Opened again while it shrank, the page stays.
        if (!await ScreenMotion.ShrinkAway(Node)) return;
        var gm = GameManager.Instance;
        if (gm != null) await gm.TestEnd(false);
    }
}
