using Duettia.Engine;

namespace Duettia;

/// <summary>
/// One sign button of a sign picker: shows the sign's picture and its name in the language in force
/// when it is set up, switches its background to the selected picture when pressed and tells the
/// picker which sign it stands for.
/// </summary>
/// <remarks>
/// It sits on the button object of a picker template, one level below the template's root, with a
/// <see cref="Engine.Button"/> and an <see cref="Image"/> (the background) on the same object; both
/// are looked up when the component is created. The name label is set once by <see cref="Init"/> and
/// does not follow a later language switch (the picker is rebuilt each time its page is shown).
/// </remarks>
public sealed class ButtonNormal : Component
{
    private Button? button;
    private Image? buttonImage;
    public required Image goroscopeImage;
    public Sprite? selectedSprite;
    public Sprite? relesedSprite;
    /// <summary>Called with the button's sign when it is pressed.</summary>
    public Action<GoroscopeSign>? onClick;
    public GoroscopeSign goroscopeSign;
    public required Label text;
    /// <summary>The ring shown while the keyboard highlight rests on this button (hidden otherwise).</summary>
    public required Node highlight;

    protected override void OnCreated()
    {
        button = Node.Get<Button>();
        buttonImage = Node.Get<Image>();
        button?.OnClick.AddListener(OnPressed);
    }

    /// <summary>Stores the sign, shows its name in the current language and its picture.</summary>
    public void Init(GoroscopeSign goroscopeSign)
    {
        this.goroscopeSign = goroscopeSign;
        text.Text = (LocalScript.GetCurrentLocal() != CurrentLocal.RU ? goroscopeSign.name_en : goroscopeSign.name_ru) ?? "";
        goroscopeImage.Sprite = goroscopeSign.sprite;
    }

    /// <summary>Shows the released background.</summary>
    public void Reset()
    {
        if (buttonImage != null) buttonImage.Sprite = relesedSprite;
    }

    private void OnPressed()
    {
        if (buttonImage != null) buttonImage.Sprite = selectedSprite;
        onClick?.Invoke(goroscopeSign);
    }

    /// <summary>The clickable button on the same object, once the component is created.</summary>
    public Button? Button => button;

    /// <summary>Whether the background shows the selected picture.</summary>
    public bool IsSelected => buttonImage != null && buttonImage.Sprite == selectedSprite && selectedSprite != null;

    internal void SetHighlighted(bool on) => highlight.SetActive(on);
}
