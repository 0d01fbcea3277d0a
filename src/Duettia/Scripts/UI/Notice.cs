using Duettia.Engine;
using Duettia.Engine.Platform;

namespace Duettia;

/// <summary>A short message at the bottom of the screen that fades in, stays a few seconds and fades out.</summary>
public sealed class Notice : Component
{
    public required Label text;
    public required Image background;
    private readonly Queue<string> _queue = new();
    private bool _showing;

    /// <summary>Queues a message; one already showing or waiting is not repeated.</summary>
    public void Show(string message)
    {
        if ((_showing && text.Text == message) || _queue.Contains(message)) return;
        _queue.Enqueue(message);
        if (!_showing) Next();
    }

    private async void Next()
    {
        if (_queue.Count == 0) { _showing = false; return; }
        _showing = true;
        // Nobody would see it under an advert: it waits until the advert has closed.
        if (Devices.Advertising is IDrawnAdverts { CoversScreen: true })
        {
            Invoke("notice-after-advert", 0.1f, () => { _showing = false; Next(); });
            return;
        }
        Node.Show();
        text.Text = _queue.Dequeue();
        background.Opacity = 0;
        text.Opacity = 0;
        _ = background.FadeTo(1, 0.3f);
        await text.FadeTo(1, 0.3f);
        await Node.MoveY(Node.Y, 3.5f);
        _ = background.FadeTo(0, 0.4f);
        await text.FadeTo(0, 0.4f);
        Node.Hide();
        Next();
    }
}

/// <summary>Keyboard shortcuts of the whole app: Escape acts as the corner settings button.</summary>
public sealed class AppKeys : Component
{
    protected override void OnFrame()
    {
        var input = Scene.Input;
        if (!input.WasPressed(Key.Escape)) return;
        input.Consume(Key.Escape);
        var gm = GameManager.Instance;
        if (gm?.settingsButton is { } b && b.Node.ActiveInTree && b.Interactable) b.Click();
    }
}

/// <summary>
/// Dims the corner settings button with the backdrop of an overlay that does not let it act (the
/// daily bonus, the prize, an advert, the share sheet): it fades to <see cref="DimmedAlpha"/> as the
/// backdrop fades in and comes back when the overlay has gone. Where the corner still acts (it
/// closes the overlay), it stays bright.
/// </summary>
public sealed class CornerDim : Component
{
    public const float DimmedAlpha = 0.35f;
    /// <summary>How fast the corner follows: about the backdrop's own fade of 0.3 s.</summary>
    private const float Rate = 12f;

    protected override void OnFrame()
    {
        var target = Scene.Ui.IsReachable(Node) ? 1f : DimmedAlpha;
        var alpha = Node.GroupAlpha;
        if (alpha == target) return;
        var step = Math.Min(1f, Scene.Time.DeltaTime * Rate);
        alpha += (target - alpha) * step;
        Node.GroupAlpha = MathF.Abs(alpha - target) < 0.01f ? target : alpha;
    }
}
