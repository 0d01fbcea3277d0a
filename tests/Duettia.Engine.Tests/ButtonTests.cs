/*
 * Drives buttons on a headless host through pointer and key input and checks clicks, looks, hover
 * and focus. Input is set on the scene first and takes effect when Frame runs, so the tests read a
 * button's state or the listeners' log after a frame. Pointer positions have their zero in the
 * middle of the canvas, where the buttons stand.
 */
using System.Numerics;

namespace Duettia.Engine.Tests;

public class ButtonTests
{
    /// <summary>
    /// Two listeners write to the log, so one click leaves two entries: a count of 2 below means
    /// clicked once, and the order of the entries shows the order of the calls.
    /// </summary>
    private static (Duettia.Engine.Hosting.HeadlessHost host, Button button, List<string> log) Make()
    {
        var host = Kit.Host();
        var button = Kit.Button(host.Scene, "button");
        var log = new List<string>();
        button.OnClick.AddListener(() => log.Add("first"));
        button.OnClick.AddListener(() => log.Add("second"));
        return (host, button, log);
    }

    /// <summary>
    /// Press and release fall in separate frames, and the pointer moves before the release, so the
    /// release is judged at its own position and not where the press was.
    /// </summary>
    private static void Gesture(Duettia.Engine.Hosting.HeadlessHost host, Vector2 press, Vector2 release)
    {
        var input = host.Scene.Input;
        input.PointerPosition = press;
        input.PressPointer();
        host.Frame();
        input.PointerPosition = release;
        input.ReleasePointer();
        host.Frame();
    }

    [Fact]
    public void A_click_fires_on_release_inside_and_calls_listeners_in_order()
    {
        var (host, _, log) = Make();
        var input = host.Scene.Input;
        input.PointerPosition = Vector2.Zero;
        input.PressPointer();
        host.Frame();
        Assert.Empty(log); // not on the press
        input.ReleasePointer();
        host.Frame();
        Assert.Equal(new[] { "first", "second" }, log);
    }

    /// <summary>
    /// The button reaches 100 to each side and 50 up and down from the centre, so (90, 40) is
    /// inside and (300, 0) is outside.
    /// </summary>
    public static TheoryData<Vector2, Vector2, bool> Gestures() => new()
    {
        { Vector2.Zero, Vector2.Zero, true },
        { Vector2.Zero, new Vector2(90, 40), true },     // still inside 200 × 100
        { Vector2.Zero, new Vector2(300, 0), false },    // released outside
        { new Vector2(300, 0), Vector2.Zero, false },    // pressed outside
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void Only_a_press_and_a_release_inside_click(Vector2 press, Vector2 release, bool clicks)
    {
        var (host, _, log) = Make();
        Gesture(host, press, release);
        Assert.Equal(clicks ? 2 : 0, log.Count);
    }

    [Fact]
    public void A_button_that_is_not_interactable_does_not_click_and_is_drawn_at_half()
    {
        var (host, button, log) = Make();
        button.Interactable = false;
        Gesture(host, Vector2.Zero, Vector2.Zero);
        Assert.Empty(log);
        // Click on the button itself refuses quietly with false, while the host's Click throws, so
        // a test that clicks a disabled button through the host fails at that call.
        Assert.False(button.Click());
        Assert.Equal(0.5f, button.Node.StateAlpha);
        Assert.Throws<InvalidOperationException>(() => host.Click(button));
        button.Interactable = true;
        host.Click(button);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void A_node_drawn_on_top_of_the_button_takes_the_press()
    {
        var (host, _, log) = Make();
        // Made after the button and larger than it, the cover lies on top over the whole button,
        // so the hit test finds the cover and the press goes no further down.
        var cover = Kit.Box(host.Scene, "cover", null, 400, 400);
        Gesture(host, Vector2.Zero, Vector2.Zero);
        Assert.Empty(log);
        Assert.Same(cover, host.Scene.Ui.HitTest(Vector2.Zero));
        cover.Get<Image>()!.RaycastTarget = false; // a cover that lets presses through
        Gesture(host, Vector2.Zero, Vector2.Zero);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void A_press_on_a_child_of_the_button_clicks_the_button()
    {
        var (host, button, log) = Make();
        // The icon spans x from 25 to 75 inside the button, so a press at (50, 0) hits the icon
        // first and has to be passed up to its parent to count.
        Kit.Box(host.Scene, "icon", button.Node, 50, 50, 50, 0);
        Gesture(host, new Vector2(50, 0), new Vector2(50, 0));
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void The_pressed_look_shows_while_held()
    {
        var (host, button, _) = Make();
        var input = host.Scene.Input;
        input.PointerPosition = Vector2.Zero;
        input.PressPointer();
        host.Frame();
        Assert.True(button.IsPressed);
        Assert.NotEqual(Color.White, button.TargetGraphic!.StateTint);
        // Kept for the comparison after the release, when the tint changes again but is not yet
        // back to white.
        var pressedTint = button.TargetGraphic.StateTint;
        input.ReleasePointer();
        host.Frame();
        Assert.False(button.IsPressed);
        // Still under the pointer: the lighter hover look, no longer the pressed one.
        Assert.NotEqual(pressedTint, button.TargetGraphic.StateTint);
        Assert.True(button.IsHovered);
        input.PointerPosition = new Vector2(900, 900);
        host.Frame();
        Assert.Equal(Color.White, button.TargetGraphic.StateTint);
    }

    [Fact]
    public void A_hidden_button_does_not_click_and_a_failing_listener_does_not_stop_the_others()
    {
        var (host, button, log) = Make();
        // The failing listener is third of four, so "after" in the log proves that the calls went
        // on past it. The exception ends up in the host's log as an error and does not come out of
        // Click.
        button.OnClick.AddListener(() => throw new InvalidOperationException("listener broke"));
        button.OnClick.AddListener(() => log.Add("after"));
        host.Click(button);
        Assert.Equal(new[] { "first", "second", "after" }, log);
        Assert.True(host.Log.Contains("listener broke", LogLevel.Error));
        button.Node.Hide();
        Assert.False(button.Click());
        Assert.Throws<InvalidOperationException>(() => host.Click(button));
    }

    [Fact]
    public void Enter_clicks_the_button_that_has_focus()
    {
        var (host, button, log) = Make();
        // The button is the one thing made in this scene that can take focus, so a single Tab
        // reaches it.
        host.Press(Key.Tab);
        Assert.Same(button, host.Scene.Ui.Focused);
        host.Press(Key.Enter);
        Assert.Equal(2, log.Count);
    }
}

public class ButtonHoverTests
{
    /// <summary>
    /// With half a width of 100, x = 0 is in the middle of the button and x = 150 lies 50 beyond
    /// its edge.
    /// </summary>
    public static TheoryData<float, bool, bool> Points() => new()
    {
        // pointer x, whether the button is interactable → hovered
        { 0, true, true },
        { 150, true, false },   // beside it
        { 0, false, false },    // not interactable: no hover look
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void A_button_under_the_pointer_shows_its_hover_look(float x, bool interactable, bool hovered)
    {
        // Filled in by the callback, which Kit.Host runs before it returns, so b can be used
        // straight afterwards.
        Button? b = null;
        var host = Kit.Host(s => b = Kit.Button(s, "B"));
        b!.Interactable = interactable;
        host.Scene.Input.PointerPosition = new System.Numerics.Vector2(x, 0);
        host.Frame();
        Assert.Equal(hovered, b.IsHovered);
        // The scene's own record of the hovered button has to agree with the button's flag, and
        // stays null for one that is not interactable.
        Assert.Equal(hovered ? b : null, host.Scene.Ui.Hovered);
        Assert.Equal(hovered, b.TargetGraphic!.StateTint != Color.White);
        host.Scene.Input.PointerPosition = new System.Numerics.Vector2(500, 500);
        host.Frame();
        Assert.False(b.IsHovered);
        Assert.Equal(Color.White, b.TargetGraphic.StateTint);
    }

    /// <summary>
    /// A quick tap can begin and end before the next frame. The press has to be remembered until
    /// then, since by the time Frame runs the pointer is already up.
    /// </summary>
    [Fact]
    public void A_press_and_release_between_two_frames_still_clicks()
    {
        Button? b = null;
        var host = Kit.Host(s => b = Kit.Button(s, "B"));
        var clicks = 0;
        b!.OnClick.AddListener(() => clicks++);
        host.Scene.Input.PointerPosition = System.Numerics.Vector2.Zero;
        host.Scene.Input.PressPointer();
        host.Scene.Input.ReleasePointer();
        host.Frame();
        Assert.Equal(1, clicks);
    }
}
