using Duettia.Engine;

namespace Duettia;

/// <summary>
/// What screens and overlays share when they come and go: the pop-in, the shrink-away, holding the
/// input while they are open, and taking the corner settings button over while they run (it then
/// closes them instead of opening the settings) and handing it back.
/// </summary>
public static class ScreenMotion
{
    /// <summary>How far a page waits beside the screen (left or right) and slides, in canvas units.</summary>
    public const float PageShift = 3000;

    /// <summary>How long a page takes to slide in or out.</summary>
    public const float SlideSeconds = 1f;

    /// <summary>How long a quick slide takes (the menu coming back, a page of the suggestions or of the questionnaire's answers).</summary>
    public const float QuickSlideSeconds = 0.5f;

    /// <summary>How long a pop-in or a shrink-away takes.</summary>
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
    /// button still reacts (it closes the screen). A screen with keys of its own handles them in
    /// <paramref name="keys"/>, which sees each frame's presses first (before Escape, Tab and the
    /// focused button; what it consumes goes no further). Ended by <see cref="ReleaseInput"/>.
    /// </summary>
    public static void HoldInput(Node screen, Action onEscape, bool cornerStays = true, Action<InputState>? keys = null)
    {
        var corner = cornerStays ? GameManager.Instance?.settingsButton?.Node : null;
        screen.Scene.Ui.SetModal(screen, input =>
        {
            keys?.Invoke(input);
            if (!input.WasPressed(Key.Escape)) return;
            input.Consume(Key.Escape);
            onEscape();
        }, corner == null ? [] : [corner]);
    }

    public static void ReleaseInput(Node screen) => screen.Scene.Ui.EndModal(screen);

    /// <summary>
    /// The keys that dismiss a dialog open on a screen (a prize, a detail card): the first of
    /// <paramref name="keys"/> pressed this frame is consumed and presses <paramref name="dismiss"/>.
    /// A focused button keeps Enter and Space for itself; Escape always dismisses.
    /// </summary>
    public static void DismissKeys(InputState input, Button dismiss, params ReadOnlySpan<Key> keys)
    {
        var buttonFocused = dismiss.Scene.Ui.Focused is Button;
        foreach (var key in keys)
        {
            if (!input.WasPressed(key) || (buttonFocused && key != Key.Escape)) continue;
            input.Consume(key);
            dismiss.Click();
            return;
        }
    }

    /// <summary>Presses the corner settings button as a click would, when it is shown and interactable (Escape on a screen it closes).</summary>
    public static void PressCorner()
    {
        if (GameManager.Instance?.settingsButton is { } corner && corner.Node.ActiveInTree) corner.Click();
    }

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
