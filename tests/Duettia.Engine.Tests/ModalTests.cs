using System.Numerics;

namespace Duettia.Engine.Tests;

public class ModalTests
{
    /// <summary>Reads Escape in its every-frame step, as a screen's shortcut would.</summary>
    private sealed class EscapeReader : Component
    {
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
        host.Press(Key.Tab);
        Assert.Same(inside, s.Ui.Focused);
        Assert.False(belowField.IsFocused);

        card.Hide();
        host.Tap(new Vector2(0, 300));
        host.Press(Key.Escape);
        Assert.Equal(1, clicks);
        Assert.Equal(1, reader.Seen);
    }
}
