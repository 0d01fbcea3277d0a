using System.Globalization;
using Duettia.Engine;

namespace Duettia;

/// <summary>Which one-time reward flag a coin link button uses.</summary>
public enum ButtonCoinType { youtubeButton = 0, telegramButton = 1, vkButton = 2, rateUsButton = 3 }

/// <summary>Opening the app's own web pages: http and https links only, through the system's link opener.</summary>
public static class WebLinks
{
    public static bool IsWebLink(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    /// <summary>
    /// Hands the link to the system and completes with whether the system's opener said it opened
    /// it; a link that is not http or https, or that the system could not open, is logged and the user told.
    /// </summary>
    public static async Task<bool> Open(Scene scene, string? url)
    {
        var opened = IsWebLink(url) && await scene.Devices.Links.Open(url!);
        if (opened) return true;
        scene.Log.Information(IsWebLink(url)
            ? $"The link {url} could not be opened."
            : $"The link \"{url}\" is not a web page (http or https) and is not opened.");
        if (GameManager.Instance?.notice is { } notice && LocalScript.Text("link_failed") is { } text) notice.Show(text);
        return false;
    }
}

/// <summary>
/// A link button that pays coins the first time it is used, once per installation: once the system
/// says the page opened, half a second later the reward is paid, its flag stored and the coin badge
/// hidden. Every button of the same type shares the flag. A link that could not be opened pays
/// nothing yet and says so; the reward stays for a later try.
/// </summary>
public sealed class ButtonWithCoin : Component
{
    private Button? button;
    /// <summary>The coin badge, hidden once the reward is paid.</summary>
    public required Node coinObject;
    public string url = "";
    public int coins;
    public ButtonCoinType type;

    protected override void OnCreated()
    {
        button = Get<Button>();
        button?.OnClick.AddListener(OnClick);
    }

    protected override void OnFirstFrame()
    {
        if (IsPaid(type) == true) coinObject.Hide();
    }

    private async void OnClick()
    {
        if (!await WebLinks.Open(Scene, url) || IsDestroyed) return;
        Invoke(nameof(UpdateState), 0.5f, UpdateState);
    }

    /// <summary>Pays the reward unless this type's flag is already set; the flag is stored at once.</summary>
    public void UpdateState()
    {
        if (IsPaid(type) != false) return;
        // The flag and the reward are one change: a kill cannot pay twice or set the flag unpaid.
        Store.Together(() =>
        {
            SetPaid(type);
            Store.Money = Coins.Add(Store.Money, coins);
        });
        coinObject.Hide();
    }

    /// <summary>Whether the type's reward was paid, or null for a type outside the four.</summary>
    internal static bool? IsPaid(ButtonCoinType type) => type switch
    {
        ButtonCoinType.youtubeButton => Store.YoutubeButtonClicked,
        ButtonCoinType.telegramButton => Store.TelegramButtonClicked,
        ButtonCoinType.vkButton => Store.VKButtonClicked,
        ButtonCoinType.rateUsButton => Store.RateUsButtonClicked,
        _ => null,
    };

    private static void SetPaid(ButtonCoinType type)
    {
        switch (type)
        {
            case ButtonCoinType.youtubeButton: Store.YoutubeButtonClicked = true; break;
            case ButtonCoinType.telegramButton: Store.TelegramButtonClicked = true; break;
            case ButtonCoinType.vkButton: Store.VKButtonClicked = true; break;
            case ButtonCoinType.rateUsButton: Store.RateUsButtonClicked = true; break;
        }
    }
}

/// <summary>Plain link opening for buttons bound to it; it pays nothing and changes no setting.</summary>
public sealed class MyRecommindation : Component
{
    public void OpenUrl(string url) => _ = WebLinks.Open(Scene, url);

    /// <summary>Opens the link like <see cref="OpenUrl"/>; no coins are paid here.</summary>
    public void OpenUrlWithCoins(string url) => _ = WebLinks.Open(Scene, url);
}

/// <summary>A number as the coin and record labels show it: at least five digits, a minus sign before them.</summary>
public static class CounterFormat
{
    public static string FiveDigits(int value) => value.ToString("D5", CultureInfo.InvariantCulture);
}

/// <summary>
/// Keeps its own label showing the coin balance, every frame, with five digits (100 shows as 00100).
/// The text is made again only when the balance or the label changed, so an idle frame allocates nothing.
/// </summary>
public sealed class MoneyText : Component
{
    private readonly CounterLabel counter = new();
    private int countFrom;
    private double countStart = double.NaN;
    /// <summary>How long a count-up waits (while its panel pops in) and how long it runs.</summary>
    public const float CountDelay = 0.3f, CountSeconds = 1.2f;

    protected override void OnCreated() => counter.Label = Get<Label>();

    /// <summary>
    /// Shows the balance rising from <paramref name="from"/> to what it is now, so coins just added
    /// are seen arriving: it holds <paramref name="from"/> for <see cref="CountDelay"/>, then counts
    /// up over <see cref="CountSeconds"/>; the label ends on the balance.
    /// </summary>
    public void CountUpFrom(int from)
    {
        countFrom = from;
        countStart = Scene.Time.Total + CountDelay;
    }

    /// <summary>Whether a count-up is still running.</summary>
    public bool IsCounting => !double.IsNaN(countStart);

    protected override void OnFrame()
    {
        var money = Store.Money;
        if (IsCounting && countFrom < money)
        {
            var t = Math.Clamp((Scene.Time.Total - countStart) / CountSeconds, 0, 1);
            if (t < 1)
            {
                var eased = 1 - (1 - t) * (1 - t);
                counter.Show(countFrom + (int)Math.Round((money - countFrom) * eased));
                return;
            }
            Node.PunchScale(new System.Numerics.Vector3(0.15f, 0.15f, 0), 0.3f, 6, 1);
        }
        countStart = double.NaN;
        counter.Show(money);
    }
}

/// <summary>Keeps its own label showing the minigame record, every frame, with five digits.</summary>
public sealed class RecordText : Component
{
    private readonly CounterLabel counter = new();
    protected override void OnCreated() => counter.Label = Get<Label>();
    protected override void OnFrame() => counter.Show(Store.Score);
}

/// <summary>A label that shows a number in five digits and formats it only when the number or the label's text changed.</summary>
internal sealed class CounterLabel
{
    public Label? Label;
    private int shown;
    private string? text;

    public void Show(int value)
    {
        if (Label == null) return;
        if (text == null || value != shown || !ReferenceEquals(Label.Text, text))
        {
            shown = value;
            text = CounterFormat.FiveDigits(value);
        }
        Label.Text = text;
    }
}
