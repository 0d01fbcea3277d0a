using System.Globalization;
using Duettia.Engine;

namespace Duettia;

/// <summary>How a day button of the daily bonus looks and whether it can be pressed.</summary>
public enum DailyButtonStatus
{
    /// <summary>A day already paid in this series: grey picture, not pressable.</summary>
    disable = 0,
    /// <summary>Today: the active picture, pressable (a press closes the panel).</summary>
    enable = 1,
    /// <summary>A day still to come: the plain picture, not pressable.</summary>
    normal = 2,
}

/// <summary>What a day button hands to its click callback: its bonus day and its coins.</summary>
public struct DailyButtonDayValue
{
    public int day;
    public int value;

    public DailyButtonDayValue(int day, int value)
    {
        this.day = day;
        this.value = value;
    }
}

/// <summary>
/// One day of the daily bonus row. Its day number, coins, captions and pictures come from the
/// scene; the panel sets its status and listens to its click.
/// </summary>
public sealed class DailyAwardButton : Component
{
    private Button? button;
    /// <summary>The coin amount as shown; filled by the scene.</summary>
    public required Label moneyText;
    /// <summary>The day caption as shown; filled by the scene.</summary>
    public required Label dayText;
    public required Image image;
    /// <summary>The bonus day this button stands for, 0 for the first day of a series.</summary>
    public int day;
    /// <summary>The coins paid on that day.</summary>
    public int value;
    public Action<DailyButtonDayValue>? onClickDailyButton;
    public Sprite? disableImage;
    public Sprite? activeImage;
    public Sprite? normalImage;

    protected override void OnCreated()
    {
        button = Get<Button>();
        button?.OnClick.AddListener(OnClick);
    }

    /// <summary>Shows the picture of <paramref name="status"/>; only <see cref="DailyButtonStatus.enable"/> can be pressed. An unknown status changes nothing.</summary>
    public void Init(DailyButtonStatus status)
    {
        var sprite = status switch
        {
            DailyButtonStatus.disable => disableImage,
            DailyButtonStatus.enable => activeImage,
            DailyButtonStatus.normal => normalImage,
            _ => null,
        };
        if (status is not (DailyButtonStatus.disable or DailyButtonStatus.enable or DailyButtonStatus.normal)) return;
        if (button != null) button.Interactable = status == DailyButtonStatus.enable;
        // The status pictures tell past, today and coming days apart; the button's own faded look
        // for a button that cannot be pressed would only make the captions harder to read.
        Node.StateAlpha = 1;
        image.Sprite = sprite;
    }

    /// <summary>The button as the panel and the keyboard press it.</summary>
    internal Button? Button => button;

    private void OnClick() => onClickDailyButton?.Invoke(new DailyButtonDayValue(day, value));
}

/// <summary>
/// The daily bonus over the menu at start. On its first frame it compares the stored moment of the
/// last payment with now and the stored day counter, and either pays today's coins at once (past
/// days grey, today active, coming days plain) or, when the last payment was a day ago or less,
/// hides itself without paying.
/// </summary>
/// <remarks>
/// <para>A series pays days 0 to 6 on consecutive starts 24 to 48 hours apart (both ends excluded);
/// after day 6, or after more than 48 hours, the next start pays day 0. A clock set back gives no
/// bonus until the stored moment is more than a day in the past again.</para>
/// <para>The moment is kept as text in the current culture's general date-and-time form. A text that
/// form cannot read (written under another language setting, or damaged) is read in the invariant
/// form, the round-trip form or the form of either of the app's languages; when none of them reads
/// it, a new series starts (day 0 is paid) and one log line says so. A stored day outside 0–6, or
/// a day stored without any moment, also starts a new series.</para>
/// <para>The day's coins, the new day counter and the moment are stored as one change, so a kill
/// leaves either the state before the payment or the state after it.</para>
/// <para>While shown, the panel holds the keyboard and the pointer: Enter, Space or Escape, a press
/// on today's button or on the dimmed backdrop closes it (the coins are already paid).</para>
/// </remarks>
public sealed class DailyAwards : Component
{
    /// <summary>The last day of a series; the day after it starts over at day 0.</summary>
    public const int LastDay = 6;

    /// <summary>Diagnostic label: the hours since the stored moment.</summary>
    public required Label testText;
    /// <summary>The dimmed layer under the card; a press on it closes the panel.</summary>
    public required Node backdrop;
    /// <summary>The balance on the card: it counts up through today's coins once they are added.</summary>
    public MoneyText? balance;
    private DailyAwardButton[] buttons = [];
    private bool closing;
    /// <summary>Today's coins are paid and the buttons set; keys close the panel only from then on.</summary>
    private bool decided;

    protected override void OnShown()
    {
        closing = false;
        Scene.Ui.SetModal(Node, OnKeys);
    }

    protected override void OnHidden() => ScreenMotion.ReleaseInput(Node);

    protected override void OnFirstFrame()
    {
        Node.ScaleTo(1, 0);
        var now = Devices.Clock.GetLocalNow().DateTime;
        var stored = Store.CurrentDay;
        double? hours = null;
        if (stored != 0 && !Store.LastDateStored)
            Scene.Log.Information($"The daily bonus day {stored} is stored without the date of its payment; a new series starts.");
        else if (TryReadMoment(Store.LastDate, out var last)) hours = (now - last).TotalHours;
        else Scene.Log.Information($"The daily bonus date \"{Store.LastDate}\" could not be read as a date; a new series starts.");
        testText.Text = hours?.ToString(CultureInfo.CurrentCulture) ?? "-";

        var decision = Decide(stored, hours, Scene.Log);
        if (decision is not { } paid)
        {
            Node.Hide();
            return;
        }
        var (today, next) = paid;
        var before = Store.Money;
        buttons = Node.FindAll<DailyAwardButton>().ToArray();
        // The day's coins, the day counter and the moment are one change: all stored or none.
        Store.Together(() =>
        {
            Store.CurrentDay = next;
            Store.LastDate = WriteMoment(now);
            foreach (var b in buttons)
                if (b.day == today) Store.Money = Coins.Add(Store.Money, b.value);
        });
        foreach (var b in buttons)
        {
            b.onClickDailyButton += onButtonClick;
            if (b.day == today) b.Init(DailyButtonStatus.enable);
            else b.Init(b.day < today ? DailyButtonStatus.disable : DailyButtonStatus.normal);
        }
        decided = true;
        balance?.CountUpFrom(before);
        Scene.Ui.SetModal(Node, OnKeys);
    }

    /// <summary>
    /// The day to pay, or null when it is too early: a new series (stored day 0) pays day 0; 24 to 48
    /// hours after the last payment pays the stored day; more than 48 hours pays day 0; a day or less,
    /// or exactly 48 hours, pays nothing. An unreadable moment or a stored day outside the series
    /// starts a new series. <c>Next</c> is the day counter to store with the payment.
    /// </summary>
    internal static (int Today, int Next)? Decide(int storedDay, double? hours, Log log)
    {
        if (hours == null) return (0, 1);
        if (storedDay is < 0 or > LastDay)
        {
            log.Information($"The stored daily bonus day {storedDay} is outside 0–{LastDay}; a new series starts.");
            return (0, 1);
        }
        if (storedDay == 0) return (0, 1);
        var h = hours.Value;
        if (h > 24 && h < 48) return (storedDay, storedDay == LastDay ? 0 : storedDay + 1);
        if (h > 48) return (0, 0);
        return null;
    }

    protected override void OnFrame()
    {
        if (closing || !decided) return;
        // Something else that held the screen (an advert) has let go: take the keyboard back.
        if (Scene.Ui.Modal == null) Scene.Ui.SetModal(Node, OnKeys);
        var input = Scene.Input;
        if (input.PointerReleased && Scene.Ui.HitTest(input.PointerPosition) == backdrop) Close();
    }

    private void OnKeys(InputState input)
    {
        if (closing || !decided) return;
        if (!(input.WasPressed(Key.Enter) || input.WasPressed(Key.Space) || input.WasPressed(Key.Escape))) return;
        input.Consume(Key.Enter);
        input.Consume(Key.Space);
        input.Consume(Key.Escape);
        var todays = buttons.FirstOrDefault(b => b.Button is { Interactable: true });
        if (todays?.Button != null) todays.Button.Click();
        else Close();
    }

    /// <summary>Every day button's click: the panel shrinks over 0.5 s and hides. The coins were paid when it opened.</summary>
    public void onButtonClick(DailyButtonDayValue value) => Close();

    private void Close()
    {
        closing = true;
        ScreenMotion.ReleaseInput(Node);
        _ = ScreenMotion.ShrinkAway(Node);
    }

    /// <summary>The moment as the bonus stores it: the current culture's general date and time.</summary>
    internal static string WriteMoment(DateTime moment) => moment.ToString(CultureInfo.CurrentCulture);

    /// <summary>
    /// Reads a stored moment in the current culture's general form, else the invariant one, the
    /// round-trip form, or the general form of Russian or English. Each form is read exactly (with
    /// or without leading zeros), so a day-first text is never taken for a month-first one.
    /// </summary>
    internal static bool TryReadMoment(string? text, out DateTime moment)
    {
        moment = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        foreach (var culture in ReadCultures())
            if (DateTime.TryParseExact(text, GeneralPatterns(culture), culture, DateTimeStyles.AllowWhiteSpaces, out moment)) return true;
        if (DateTime.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out moment))
        {
            if (moment.Kind == DateTimeKind.Utc) moment = moment.ToLocalTime();
            moment = DateTime.SpecifyKind(moment, DateTimeKind.Unspecified);
            return true;
        }
        return false;
    }

    /// <summary>The culture's general date-and-time pattern, and the same with every two-digit field allowed one digit.</summary>
    private static string[] GeneralPatterns(CultureInfo culture)
    {
        var f = culture.DateTimeFormat;
        var pattern = f.ShortDatePattern + " " + f.LongTimePattern;
        var relaxed = RelaxTwoDigitFields(pattern);
        return relaxed == pattern ? [pattern] : [pattern, relaxed];
    }

    /// <summary>
    /// The pattern with every field written as exactly two of d, M, H, h, m or s (no other of these
    /// letters on either side) shortened to one letter, so "dd.MM.yyyy HH:mm:ss" also reads "1.2.2026 3:04:05".
    /// </summary>
    internal static string RelaxTwoDigitFields(string pattern)
    {
        const string fields = "dMHhms";
        var sb = new System.Text.StringBuilder(pattern.Length);
        for (var i = 0; i < pattern.Length; i++)
        {
            var c = pattern[i];
            sb.Append(c);
            if (i + 1 < pattern.Length && pattern[i + 1] == c && fields.Contains(c)
                && (i == 0 || !fields.Contains(pattern[i - 1])) && (i + 2 == pattern.Length || !fields.Contains(pattern[i + 2])))
                i++;
        }
        return sb.ToString();
    }

    private static IEnumerable<CultureInfo> ReadCultures()
    {
        yield return CultureInfo.CurrentCulture;
        yield return CultureInfo.InvariantCulture;
        foreach (var name in new[] { "ru-RU", "en-US" })
        {
            CultureInfo? c = null;
            try { c = CultureInfo.GetCultureInfo(name); }
            catch (CultureNotFoundException) { }
            if (c != null) yield return c;
        }
    }
}
