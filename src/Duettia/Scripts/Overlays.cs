using Duettia.Engine;

namespace Duettia;

/// <summary>
/// The settings overlay: pops in when shown (logging "openSetting"), drives the language button,
/// and shrinks away on <see cref="Disable"/>. The controller tracks whether it is open.
/// </summary>
public sealed class SettingsPanel : Component
{
    private int countOfOpenSettings;
    public Button? languageButton;
    public Sprite? enButtonSprite;
    public Sprite? ruButtonSprite;
    private CurrentLocal currentLocal;

    protected override void OnCreated() => languageButton?.OnClick.AddListener(OnLanguageClick);

    protected override void OnShown()
    {
        Analytics.LogEvent("openSetting", countOfOpenSettings);
        countOfOpenSettings++;
        Node.ScaleTo(0, 0);
        Node.ScaleTo(1, 0.5f);
    }

    protected override void OnFirstFrame()
    {
        currentLocal = LocalScript.GetCurrentLocal();
        SetPicture(currentLocal);
    }

    private void SetPicture(CurrentLocal local)
    {
        var image = languageButton?.Get<Image>();
        if (image != null) image.Sprite = local == CurrentLocal.EN ? enButtonSprite : ruButtonSprite;
    }

    private void OnLanguageClick()
    {
        if (Store.IsVibrationOn) Vibration.VibratePop();
        var next = currentLocal == CurrentLocal.EN ? CurrentLocal.RU : CurrentLocal.EN;
        SetPicture(next);
        LocalScript.ChangeLocal(next);
        currentLocal = next;
    }

    /// <summary>Shrinks the overlay over 0.5 s, then hides it.</summary>
    public async void Disable()
    {
        await Node.ScaleTo(0, 0.5f);
        Node.Hide();
    }
}

/// <summary>
/// The prize overlay, offered once per installation on the first return to the menu from a test
/// result: showing it pays 10 coins and clears the permission; it offers a shortcut to the roulette.
/// </summary>
public sealed class PrizePanel : Component
{
    private int countOfOpenPanel;
    public Button? closeButton;
    public Button? rulleteButton;

    protected override void OnCreated()
    {
        closeButton?.OnClick.AddListener(Disable);
        rulleteButton?.OnClick.AddListener(OnRulleteClick);
    }

    protected override void OnShown()
    {
        Analytics.LogEvent("openPrizePanel", countOfOpenPanel);
        Store.Money = Store.Money + 10;
        Store.ShouldShowPrizePanel = false;
        countOfOpenPanel++;
        Node.ScaleTo(0, 0);
        Node.ScaleTo(1, 0.5f);
    }

    private void OnRulleteClick()
    {
        Analytics.LogEvent("clickRulletePanelFromPrizePanel", 0);
        var roulette = GameManager.Instance?.rulletePanel;
        if (roulette != null) roulette.Show();
        else Scene.Log.Information("The roulette is not part of the app yet.");
        Node.Hide();
    }

    /// <summary>Shrinks the overlay over 0.5 s, then hides it.</summary>
    public async void Disable()
    {
        await Node.ScaleTo(0, 0.5f);
        Node.Hide();
    }
}

/// <summary>The developers' page: opened from the menu, closed by the corner settings button.</summary>
public sealed class DeveloperPanel : Component
{
    protected override void OnShown()
    {
        var gm = GameManager.Instance;
        if (gm != null)
        {
            gm.inGame();
            gm.onSettingInGameClick = ClosePanel;
        }
        Node.ScaleTo(0, 0);
        Node.ScaleTo(1, 0.5f);
    }

    protected override void OnHidden()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        gm.leaveGame();
        if (gm.onSettingInGameClick == ClosePanel) gm.onSettingInGameClick = null;
        else if (gm.onSettingInGameClick != null) gm.onSettingInGameClick -= ClosePanel;
    }

    /// <summary>Shrinks the page, hides it and slides the menu back in.</summary>
    public async void ClosePanel()
    {
        await Node.ScaleTo(0, 0.5f);
        Node.Hide();
        var gm = GameManager.Instance;
        if (gm != null) await gm.TestEnd(false);
    }
}
