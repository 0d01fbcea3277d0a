using Duettia.Engine;

namespace Duettia;

/// <summary>
/// An answer button of the questionnaire: shows one answer, tells the panel when it is pressed and
/// then takes the look of the chosen answer. The panel gives the others the look of an answer not
/// chosen. Whether the button can be pressed never changes here.
/// </summary>
public sealed class VarianButtonScript : Component
{
    private Button? button;
    private Image? buttonImage;
    public Sprite? activeSprite;
    public Sprite? disableSprite;
    /// <summary>Invoked with <see cref="variant"/> when the button is pressed.</summary>
    public Action<Variant>? onClick;
    public required Label text;
    public Variant? variant;

    protected override void OnCreated()
    {
        button = Node.Get<Button>();
        buttonImage = Node.Get<Image>();
        if (buttonImage != null) buttonImage.Sprite = disableSprite;
        button?.OnClick.AddListener(OnPress);
    }

    private void OnPress()
    {
        // A button that was never given an answer has nothing to choose.
        if (variant == null) return;
        onClick?.Invoke(variant);
        if (buttonImage != null) buttonImage.Sprite = activeSprite;
    }

    /// <summary>Shows answer <paramref name="v"/> in the current language.</summary>
    public void Init(Variant v)
    {
        variant = v;
        text.Text = LocalScript.GetCurrentLocal() != CurrentLocal.RU ? v.name_en : v.name_ru;
    }

    /// <summary>Gives the button the look of an answer not chosen.</summary>
    public void DisableButton()
    {
        if (buttonImage != null) buttonImage.Sprite = disableSprite;
    }

    /// <summary>Whether the button shows the look of the chosen answer.</summary>
    internal bool IsChosen => buttonImage != null && buttonImage.Sprite == activeSprite && activeSprite != null;
}
