namespace Duettia;

/// <summary>
/// The name-suggestion screen as the tests hand over to it: the component on the controller's
/// <see cref="GameManager.RewardPanel"/> node that fills itself for the couple just entered.
/// </summary>
public interface IRewardPanel
{
    /// <summary>Fills the screen for the woman's and the man's name, as typed.</summary>
    void Init(string femaleName, string maleName);
}
