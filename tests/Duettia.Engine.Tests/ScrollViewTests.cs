/*
 * Checks how a ScrollView's normalised position, its content's Y and its change event move
 * together under the setter, wheel, drag and keyboard focus. Tests build a rig with Make, change
 * the view or the scene's input, run frames so that input is processed, and then read the position
 * and the recorded events. Coordinates are centre-based with Y upwards, so the default content
 * sits at Y = 600 − 1200 × position.
 */
using System.Numerics;

namespace Duettia.Engine.Tests;

public class ScrollViewTests
{
    // A 400 × 600 viewport at the origin with 1800-high content: range 1200.
    private sealed record Rig(Duettia.Engine.Hosting.HeadlessHost Host, ScrollView View, Node Content, Button Button, List<float> Changes, List<int> Clicks);

    private static Rig Make(float contentHeight = 1800)
    {
        var host = Kit.Host();
        var s = host.Scene;
        var viewport = Kit.Box(s, "viewport", null, 400, 600);
        var content = Kit.Box(s, "content", viewport, 400, contentHeight);
        var view = viewport.Add<ScrollView>();
        view.Content = content;
        // A button near the top of the content: visible at position 1.
        var button = Kit.Button(s, "button", content, 300, 100, 0, contentHeight / 2 - 100);
        var clicks = new List<int>();
        button.OnClick.AddListener(() => clicks.Add(1));
        var changes = new List<float>();
        view.OnValueChanged.AddListener(changes.Add);
        // Both listeners are attached before this first frame, so an event raised while the view
        // settles would be recorded. Tests that expect an empty or exact Changes list rely on
        // there being none.
        host.Frame();
        return new Rig(host, view, content, button, changes, clicks);
    }

    public static TheoryData<float, float, float> Positions() => new()
    {
        // set → get, content y
        { 1f, 1f, -600f },    // top of the content at the top of the viewport
        { 0f, 0f, 600f },     // bottom at the bottom
        { 0.5f, 0.5f, 0f },
        { 0.25f, 0.25f, 300f },
        { 2f, 1f, -600f },    // clamped
        { -1f, 0f, 600f },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void Normalised_position_one_is_the_top(float set, float get, float contentY)
    {
        var rig = Make();
        Assert.Equal(1200, rig.View.Range);
        rig.View.VerticalNormalizedPosition = set;
        Assert.Equal(get, rig.View.VerticalNormalizedPosition);
        Assert.Equal(contentY, rig.Content.Y, 3);
        rig.Host.Frame();
        Assert.Equal(contentY, rig.Content.Y, 3);
    }

    [Fact]
    public void Value_changed_is_raised_for_changes_only_so_a_listener_may_set_the_position()
    {
        var rig = Make();
        rig.View.VerticalNormalizedPosition = 0.5f;
        rig.View.VerticalNormalizedPosition = 0.5f;
        rig.View.VerticalNormalizedPosition = 0f;
        Assert.Equal(new[] { 0.5f, 0f }, rig.Changes);
        // The nested set ends by itself: 0.1 raises an event, the listener sets 0.25, which raises
        // another, and then Max(0.25, 0.25) changes nothing and raises nothing. Raising on equal
        // values would recurse without end.
        rig.View.OnValueChanged.AddListener(v => rig.View.VerticalNormalizedPosition = MathF.Max(v, 0.25f));
        rig.View.VerticalNormalizedPosition = 0.1f;
        Assert.Equal(0.25f, rig.View.VerticalNormalizedPosition);
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_pointer()
    {
        var rig = Make();
        var input = rig.Host.Scene.Input;
        // This point is inside the viewport, which spans ±200 by ±300. One wheel unit moves the
        // content by 160, so the position falls by 160 / 1200 to about 0.867.
        input.PointerPosition = new Vector2(0, -200);
        input.Wheel = -1; // down
        rig.Host.Frame();
        Assert.Equal(1 - 160f / 1200, rig.View.VerticalNormalizedPosition, 4);
        Assert.Single(rig.Changes);
        // Three units up would pass the top by 320, so the position must clamp to exactly 1.
        input.Wheel = 3;
        rig.Host.Frame();
        Assert.Equal(1, rig.View.VerticalNormalizedPosition);
        input.PointerPosition = new Vector2(900, 0); // off the view
        input.Wheel = -1;
        rig.Host.Frame();
        Assert.Equal(1, rig.View.VerticalNormalizedPosition);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_scrolls_and_does_not_click()
    {
        var rig = Make();
        var input = rig.Host.Scene.Input;
        var start = rig.Button.Node.WorldRect.Center;
        input.PointerPosition = start;
        input.PressPointer();
        rig.Host.Frame();
        Assert.True(rig.Button.IsPressed);
        // Once the press becomes a drag the button lets go. All 4 × 30 = 120 units count, the
        // first step included, so the content goes from −600 to −480 and the position to 0.9.
        for (var i = 1; i <= 4; i++)
        {
            input.PointerPosition = start + new Vector2(0, 30 * i); // finger moves up
            rig.Host.Frame();
        }
        Assert.False(rig.Button.IsPressed);
        // The drag began past the threshold (at 30) and the content followed the finger from there.
        Assert.Equal(1 - 120f / 1200, rig.View.VerticalNormalizedPosition, 4);
        Assert.Equal(-600 + 120, rig.Content.Y, 2);
        input.ReleasePointer();
        rig.Host.Frame();
        Assert.Empty(rig.Clicks);
        Assert.NotEmpty(rig.Changes);
        rig.Host.Advance(1);
        Assert.InRange(rig.View.VerticalNormalizedPosition, 0, 1 - 120f / 1200); // inertia goes on, the same way
    }

    [Fact]
    public void Clicking_a_button_inside_the_view_still_clicks()
    {
        var rig = Make();
        rig.Host.Click(rig.Button);
        Assert.Single(rig.Clicks);
        Assert.Empty(rig.Changes);
    }

    [Fact]
    public void A_small_wobble_under_the_threshold_still_clicks()
    {
        var rig = Make();
        var input = rig.Host.Scene.Input;
        var p = rig.Button.Node.WorldRect.Center;
        input.PointerPosition = p;
        input.PressPointer();
        rig.Host.Frame();
        // Ten units must not start a drag, so the press survives and the release still counts as a
        // click.
        input.PointerPosition = p + new Vector2(0, 10);
        rig.Host.Frame();
        input.ReleasePointer();
        rig.Host.Frame();
        Assert.Single(rig.Clicks);
    }

    [Fact]
    public void Content_outside_the_viewport_cannot_be_pressed()
    {
        var rig = Make();
        rig.View.VerticalNormalizedPosition = 0; // the button is now far above the viewport
        // At position 0 the content is at Y 600 and the button's centre at 600 + 800 = 1400, above
        // the viewport's top edge at 300. The button still lies under the tap, so clipping must
        // apply to presses too.
        rig.Host.Tap(rig.Button.Node.WorldRect.Center);
        Assert.Empty(rig.Clicks);
    }

    [Fact]
    public void Content_shorter_than_the_viewport_does_not_scroll()
    {
        var rig = Make(contentHeight: 300);
        // 300 − 600 is negative, so Range stops at 0. The content's top meets the viewport's top,
        // which puts its centre at 300 − 150 = 150.
        Assert.Equal(0, rig.View.Range);
        rig.Host.Scene.Input.PointerPosition = Vector2.Zero;
        rig.Host.Scene.Input.Wheel = -2;
        rig.Host.Frame();
        Assert.Equal(1, rig.View.VerticalNormalizedPosition);
        Assert.Equal(150, rig.Content.Y); // top-aligned
    }

    [Fact]
    public void Tab_onto_a_clipped_button_scrolls_it_into_view_and_back()
    {
        var rig = Make();
        // Buttons far down the content: clipped, and even below the canvas, at position 1.
        var low = Kit.Button(rig.Host.Scene, "low", rig.Content, 300, 100, 0, -500);
        // Its lower edge, −900, is also the content's, so it is fully in view only at position 0.
        var bottom = Kit.Button(rig.Host.Scene, "bottom", rig.Content, 300, 100, 0, -850);
        rig.Host.Frame();
        var view = rig.View.Node.WorldRect;
        bool InView(Button b) => b.Node.WorldRect.Bottom >= view.Bottom - 0.01f && b.Node.WorldRect.Top <= view.Top + 0.01f;
        rig.Host.Press(Key.Tab);
        Assert.Same(rig.Button, rig.Host.Scene.Ui.Focused);
        Assert.Equal(1, rig.View.VerticalNormalizedPosition);          // already in view: no scroll
        rig.Host.Press(Key.Tab);
        Assert.Same(low, rig.Host.Scene.Ui.Focused);
        Assert.True(InView(low));
        Assert.Equal(view.Bottom, low.Node.WorldRect.Bottom, 0.01f);    // as little as needed
        rig.Host.Press(Key.Tab);
        Assert.Same(bottom, rig.Host.Scene.Ui.Focused);
        Assert.True(InView(bottom));
        // Two steps back pass low and reach the first button, which is now above the viewport, so
        // the view has to scroll up.
        rig.Host.Press(Key.Tab, shift: true);
        rig.Host.Press(Key.Tab, shift: true);
        Assert.Same(rig.Button, rig.Host.Scene.Ui.Focused);
        Assert.True(InView(rig.Button));
    }
}
