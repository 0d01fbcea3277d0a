using System.Numerics;
using Duettia.Engine;

namespace Duettia;

/// <summary>
/// Makes a button swell by <see cref="slaceValue"/> and shrink back, each half over
/// <see cref="duration"/> seconds with <see cref="ease"/>. A press during the animation is not
/// animated again (the button's other listeners still run).
/// </summary>
public sealed class ButtonAnimation : Component
{
    private Button? button;
    public float duration = 0.2f;
    public float slaceValue = 0.1f;
    public Ease ease = Ease.Linear;
    private bool isAnimation;
    private Node? defaultTransfrom;

    protected override void OnCreated()
    {
        button = Node.Get<Button>();
        button?.OnClick.AddListener(() => _ = OnPress());
        defaultTransfrom = Node;
    }

    private async Task OnPress()
    {
        if (isAnimation || defaultTransfrom == null) return;
        isAnimation = true;
        var grow = defaultTransfrom.LocalScale + new Vector3(slaceValue);
        var growing = Node.ScaleTo(grow, duration).SetEase(ease);
        await growing;
        // Another tween took the scale over (the screen opening or closing): the pop ends there.
        if (growing.IsComplete)
        {
            var shrink = defaultTransfrom.LocalScale - new Vector3(slaceValue);
            await Node.ScaleTo(shrink, duration).SetEase(ease);
        }
        isAnimation = false;
    }

    internal bool IsAnimating => isAnimation;
}

/// <summary>Chooses the frame-rate target from the device: memory in MB plus processor MHz.</summary>
public static class TargetFrameRateSetter
{
    public static void SetTargetFrameRate()
    {
        var info = AppServices.Devices.SystemInfo;
        SetTargetFrameRate(ForDevice(info.SystemMemoryMB, info.ProcessorFrequencyMHz));
    }

    public static void SetTargetFrameRate(int target) => AppServices.Devices.FrameRate.TargetFrameRate = target;

    /// <summary>Below 4000 → 30, below 8000 → 60, else 120.</summary>
    public static int ForDevice(int memoryMB, int processorMHz)
    {
        var s = (long)memoryMB + processorMHz;
        return s < 4000 ? 30 : s < 8000 ? 60 : 120;
    }
}

/// <summary>Small helpers shared by the app.</summary>
public static class Utils
{
    /// <summary>Fisher–Yates shuffle from the end, in place, with the running scene's random source (so a seed repeats it).</summary>
    public static void Shuffle<T>(this IList<T> list) => Shuffle(list, AppServices.Devices.Random);

    internal static void Shuffle<T>(IList<T> list, IRandom random)
    {
        var n = list.Count;
        while (n > 1)
        {
            var k = random.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}

/// <summary>Shows the frame rate averaged over the last 30 frames, without making new texts for 1–299.</summary>
public sealed class FPSCounter : Component
{
    public Label? Text;
    private readonly Dictionary<int, string> CachedNumberStrings = new();
    private int[] _frameRateSamples = [];
    private readonly int _cacheNumbersAmount = 300;
    private readonly int _averageFromAmount = 30;
    private int _averageCounter;
    private int _currentAveraged;

    protected override void OnCreated()
    {
        for (var i = 0; i < _cacheNumbersAmount; i++) CachedNumberStrings[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _frameRateSamples = new int[_averageFromAmount];
    }

    protected override void OnFrame()
    {
        var rate = 1.0 / Scene.Time.SmoothDeltaTime;
        var sample = double.IsInfinity(rate) || double.IsNaN(rate) ? int.MinValue : (int)Math.Clamp(Math.Round(rate), int.MinValue, int.MaxValue);
        _frameRateSamples[_averageCounter] = sample;
        long sum = 0;
        foreach (var s in _frameRateSamples) sum += s;
        var average = (int)Math.Round((double)sum / _averageFromAmount);
        _averageCounter = (_averageCounter + 1) % _averageFromAmount;
        _currentAveraged = average;
        if (Text == null) return;
        Text.Text = average > 0 && average < _cacheNumbersAmount ? CachedNumberStrings[average]
            : average < 0 ? "< 0"
            : average > _cacheNumbersAmount ? OverText
            : "-1";
    }

    private string? _overText;
    private string OverText => _overText ??= string.Format(System.Globalization.CultureInfo.InvariantCulture, "> {0}", _cacheNumbersAmount);

    internal int CurrentAveraged => _currentAveraged;
}
