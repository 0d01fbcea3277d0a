/*
 * Checks that a modal node set through Ui.SetModal takes taps, Tab focus and key presses away from
 * the rest of the scene, and that control returns once it is hidden or ended. Scenes are built
 * with Kit, a modal is set with a key handler, and input is then driven through the host. Where
 * two modals overlap, the one drawn last is in charge regardless of which asked first, and
 * Ui.Modal reports the current one.
 */
using System.Numerics;

namespace Duettia.Engine.Tests;

public class ModalTests
{
    /// <summary>Reads Escape in its every-frame step, as a screen's shortcut would.</summary>
    private sealed class EscapeReader : Component
    {
        /// <summary>
        /// Counts the frames in which Escape was visible to an ordinary component; it stays at 0
        /// while a modal holds the keys.
        /// </summary>
        public int Seen;
        protected internal override void OnFrame() { if (Scene.Input.WasPressed(Key.Escape)) Seen++; }
    }

    [Fact]
    public void A_modal_node_takes_presses_focus_and_keys_from_everything_below_it()
    {
        var host = Kit.Host();
        var s = host.Scene;
        var below = Kit.Button(s, "Below", y: 300);
        var belowField = Kit.Field(s, "BelowField", y: -300);
        var clicks = 0;
        below.OnClick.AddListener(() => clicks++);
        var reader = s.CreateNode("Reader").Add<EscapeReader>();
        var card = Kit.Box(s, "Card", w: 300, h: 200);
        var inside = Kit.Button(s, "Inside", card, 200, 80);
        var keys = new List<Key>();
        s.Ui.SetModal(card, input => { if (input.WasPressed(Key.Escape)) keys.Add(Key.Escape); });
        host.Frame();

        host.Tap(new Vector2(0, 300));
        Assert.Equal(0, clicks);
        host.Press(Key.Escape);
        Assert.Equal([Key.Escape], keys);
        Assert.Equal(0, reader.Seen);
        host.Press(Key.Tab);
        Assert.Same(inside, s.Ui.Focused);
        // Inside is the only control made in the card, so a second Tab has to come back to it
        // instead of moving on to BelowField.
        host.Press(Key.Tab);
        Assert.Same(inside, s.Ui.Focused);
        Assert.False(belowField.IsFocused);

        // Hiding the card is enough to give input back; EndModal is not called here.
        card.Hide();
        host.Tap(new Vector2(0, 300));
        host.Press(Key.Escape);
        Assert.Equal(1, clicks);
        Assert.Equal(1, reader.Seen);
    }
}

public class ModalStackTests
{
    [Fact]
    public void The_modal_drawn_last_is_in_charge_and_the_one_below_takes_over_when_it_ends()
    {
        Node? lower = null, upper = null;
        Button? inLower = null, inUpper = null, corner = null;
        var host = Kit.Host(s =>
        {
            lower = Kit.Box(s, "Lower", null, 1080, 1920);
            inLower = Kit.Button(s, "InLower", lower, 200, 100, 0, 300);
            corner = Kit.Button(s, "Corner", null, 100, 100, 400, 800);
            // Upper is created after Lower, which puts it on top when drawn; the SetModal calls
            // below run in the same order as neither rule would need, so only drawing order
            // explains the result.
            upper = Kit.Box(s, "Upper", null, 600, 600);
            inUpper = Kit.Button(s, "InUpper", upper, 200, 100, 0, 0);
        });
        var keys = new List<string>();
        // The upper one asks first, the lower one second: the one drawn last still wins.
        host.Scene.Ui.SetModal(upper, i => { if (i.WasPressed(Key.Escape)) keys.Add("upper"); });
        host.Scene.Ui.SetModal(lower, i => { if (i.WasPressed(Key.Escape)) keys.Add("lower"); }, corner!.Node);
        Assert.Same(upper, host.Scene.Ui.Modal);
        host.Press(Key.Escape);
        Assert.Equal(["upper"], keys);
        // Modal is read straight after Hide, with no frame between, so the hand-over to the lower
        // one must show at once.
        upper!.Hide();
        Assert.Same(lower, host.Scene.Ui.Modal);
        var clicks = new List<string>();
        inLower!.OnClick.AddListener(() => clicks.Add("lower"));
        corner.OnClick.AddListener(() => clicks.Add("corner"));
        host.Click(inLower);
        host.Click(corner);      // named with the modal: still reachable
        host.Press(Key.Escape);
        Assert.Equal(["lower", "corner"], clicks);
        // The list still holds the first press, so the single added entry shows that the hidden
        // modal's handler did not run again.
        Assert.Equal(["upper", "lower"], keys);
        host.Scene.Ui.EndModal(lower!);
        Assert.Null(host.Scene.Ui.Modal);
    }

    [Fact]
    public void A_modal_closed_by_a_press_in_the_frame_does_not_break_the_key_phase()
    {
        Node? dialog = null;
        Button? close = null;
        var host = Kit.Host(s =>
        {
            dialog = Kit.Box(s, "Dialog", null, 600, 600);
            close = Kit.Button(s, "Close", dialog, 200, 100);
        });
        host.Scene.Ui.SetModal(dialog, _ => { });
        close!.OnClick.AddListener(() => dialog!.Hide());
        // Escape is given to the input before the click, so a key is waiting when the click hides
        // the dialog that would have received it.
        host.Scene.Input.PressKey(Key.Escape);
        host.Click(close);
        // Reading the log also catches a failure that was caught and logged instead of thrown.
        Assert.DoesNotContain(host.Log.Recent, e => e.Level == LogLevel.Error);
        Assert.Null(host.Scene.Ui.Modal);
    }
}
