using Duettia.Engine;

namespace Duettia;

public enum ButtonType { minigameButton = 0, goroscopeButton = 1, gameButton = 2 }

/// <summary>
/// The new-item badge of a menu button: the first press stores the flag of its type, and from then
/// on (in this run and every later one) the badge is hidden within a frame.
/// </summary>
public sealed class ButtonNew : Component
{
    private Button? button;
    public ButtonType buttonType;
    public Sprite? newImageScrite;
    public required Node newImage;

    protected override void OnCreated()
    {
        button = Node.Get<Button>();
        button?.OnClick.AddListener(OnClick);
    }

    private void OnClick()
    {
        switch (buttonType)
        {
            case ButtonType.minigameButton: Store.MinigateButton = true; break;
            case ButtonType.goroscopeButton: Store.GoroscopeButton = true; break;
            case ButtonType.gameButton: Store.GameButton = true; break;
        }
    }

    private bool Flag => buttonType switch
    {
        ButtonType.minigameButton => Store.MinigateButton,
        ButtonType.goroscopeButton => Store.GoroscopeButton,
        _ => Store.GameButton,
    };

    protected override void OnFrame()
    {
        if (Flag && newImage.ActiveSelf) newImage.Hide();
    }
}
