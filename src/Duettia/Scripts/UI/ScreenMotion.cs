using Duettia.Engine;

namespace Duettia;

/// <summary>
/// What screens and overlays share when they come and go: the pop-in, the shrink-away, holding the
/// input while they are open, and taking the corner settings button over while they run (it then
/// closes them instead of opening the settings) and handing it back.
/// </summary>
public static class ScreenMotion
{
    public const float PopSeconds = 0.5f;

    /// <summary>Grows the node from nothing to its full size, over half a second unless told otherwise.</summary>
    public static void PopIn(Node node, float seconds = PopSeconds)
    {
        node.ScaleTo(0, 0);
        node.ScaleTo(1, seconds);
    }

    /// <summary>
    /// Shrinks the node to nothing, then hides it; true when it shrank to the end (a node opened again
    /// meanwhile takes its scale back and stays, and the result is false).
    /// </summary>
    public static async Task<bool> ShrinkAway(Node node, float seconds = PopSeconds)
    {
        var shrink = node.ScaleTo(0, seconds);
        await shrink;
        if (!shrink.IsComplete) return false;
        node.Hide();
        return true;
    }

    /// <summary>
    /// While <paramref name="screen"/> is open it takes every press, Tab and key from what is below it;
    /// Escape runs <paramref name="onEscape"/>. With <paramref name="cornerStays"/> the corner settings
    /// button still reacts (it closes the screen). Ended by <see cref="ReleaseInput"/>.
    /// </summary>
    public static void HoldInput(Node screen, Action onEscape, bool cornerStays = true)
    {
        var corner = cornerStays ? GameManager.Instance?.settingsButton?.Node : null;
        screen.Scene.Ui.SetModal(screen, input =>
        {
            if (!input.WasPressed(Key.Escape)) return;
            input.Consume(Key.Escape);
            onEscape();
        }, corner == null ? [] : [corner]);
    }

    public static void ReleaseInput(Node screen) => screen.Scene.Ui.EndModal(screen);

    /// <summary>A screen is running: the corner button shows its closing look and runs <paramref name="close"/>.</summary>
    public static void TakeCorner(Action close)
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        gm.inGame();
        gm.onSettingInGameClick = close;
    }

    /// <summary>
    /// The screen that <paramref name="close"/> closes is no longer running: the corner button opens
    /// the settings again, unless a screen opened from this one owns it by now (it stays theirs).
    /// </summary>
    public static void GiveCornerBack(Action close)
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        var owner = gm.onSettingInGameClick;
        if (owner != null && owner != close)
        {
            gm.onSettingInGameClick -= close;
            return;
        }
        gm.leaveGame();
        gm.onSettingInGameClick = null;
    }
}
