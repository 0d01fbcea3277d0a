using Duettia.Engine;

namespace Duettia;

/// <summary>An item card: the item's picture and its name in the current language (the roulette's prize, the collection's tiles and detail).</summary>
public sealed class CasePrefab : Component
{
    public required Image image;
    public required Label text;

    /// <summary>Shows the item; an item without a picture (or the empty item) shows no picture.</summary>
    public void Init(DataManager.CaseItem caseItem)
    {
        image.Sprite = caseItem.image;
        image.Visible = caseItem.image != null;
        text.Text = (LocalScript.GetCurrentLocal() == CurrentLocal.RU ? caseItem.name_ru : caseItem.name_en) ?? "";
    }
}
