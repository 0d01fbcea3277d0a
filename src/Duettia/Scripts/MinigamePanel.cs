using Duettia.Engine;

namespace Duettia;

/// <summary>
/// The minigame hub, between the main menu and the run: the record and the coin balance (labels
/// that keep themselves current) and five buttons: home, start a run, enter the names, the case
/// roulette and the collection. Each click logs its event with its own counter (0 on the first
/// click since the app started) before the counter is raised.
/// </summary>
/// <remarks>
/// Hooks: created (handlers subscribed); shown each time it opens (the game panel hidden, the hub
/// put in place and grown from scale 0 to 1 over 0.5 s; until it is hidden, the menu under it takes
/// no press, Tab or key). The hub does not claim the corner settings button: while only the hub is
/// shown it, and Escape, open the settings as usual.
/// </remarks>
public sealed class MinigamePanel : Component
{
    private int minigateHomeClick;
    public required Label recordText;
    public required Label currentMoney;
    public required Button homeButton;
    public required Button gameStartButton;
    public required Button setNamesButton;
    public required Button rulleteButton;
    public required Button collectionButton;
    public required GameLogicScript gamePanelUI;
    public required RulletePanel rulletePanel;
    public required CollectionPanel collectionPanel;
    public required Node gameElements;
    private int onCollectionClickCounter;
    private int onRulleteClickCounter;
    private int onSetNameClickCounter;
    private int onGameStartClickCounter;

    protected override void OnCreated()
    {
        homeButton.OnClick.AddListener(onHomeClick);
        gameStartButton.OnClick.AddListener(onGameStartClick);
        setNamesButton.OnClick.AddListener(onSetNameButton);
        rulleteButton.OnClick.AddListener(onRulleteButtonClick);
        collectionButton.OnClick.AddListener(onCollectionButtonClick);
    }

    protected override void OnShown()
    {
        // The menu's "new" badge of this screen goes once the screen has been seen, whichever way it was opened.
        if (!Store.MinigateButton) Store.MinigateButton = true;
        gamePanelUI.Node.Hide();
        Node.MoveX(0, 0);
        ScreenMotion.PopIn(Node);
        // Over the menu, the hub takes every press, Tab and key; Escape is the corner button (the settings).
        ScreenMotion.HoldInput(Node, ScreenMotion.PressCorner);
    }

    protected override void OnHidden() => ScreenMotion.ReleaseInput(Node);

    private void onHomeClick()
    {
        Analytics.LogEvent("minigatePanelHomeClick", minigateHomeClick);
        minigateHomeClick++;
        Node.MoveXBy(3000, 1f).Then(Node.Hide);
        var gm = GameManager.Instance;
        if (gm != null) _ = gm.TestEnd(false);
    }

    private void OpenGamePanel()
    {
        gamePanelUI.Node.Show();
        ScreenMotion.PopIn(gamePanelUI.Node);
    }

    private void onGameStartClick()
    {
        Analytics.LogEvent("onGameStartClickCounter", onGameStartClickCounter);
        onGameStartClickCounter++;
        OpenGamePanel();
        gamePanelUI.Init();
    }

    private void onSetNameButton()
    {
        Analytics.LogEvent("onSetNameClickCounter", onSetNameClickCounter);
        onSetNameClickCounter++;
        OpenGamePanel();
        gamePanelUI.InitWithNames();
    }

    private void onRulleteButtonClick()
    {
        Analytics.LogEvent("onRulleteClickCounter", onRulleteClickCounter);
        onRulleteClickCounter++;
        rulletePanel.Node.Show();
    }

    private void onCollectionButtonClick()
    {
        Analytics.LogEvent("onCollectionClickCounter", onCollectionClickCounter);
        onCollectionClickCounter++;
        collectionPanel.Node.Show();
        _ = ScreenMotion.ShrinkAway(gameElements);
    }
}
