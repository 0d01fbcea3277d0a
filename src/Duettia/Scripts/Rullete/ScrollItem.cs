using Duettia.Engine;

namespace Duettia;

/// <summary>
/// One roulette tile: it holds an item and a rank but shows only the rank (its frame and name) and a
/// black picture, so the rank is visible and the item stays hidden until the strip stops.
/// </summary>
public sealed class ScrollItem : Component
{
    public required Image borderimage;
    public required Image image;
    /// <summary>The rank's name under the picture, so the rank does not hang on the frame's colour alone.</summary>
    public required Label rankText;
    public DataManager.Rank rank;
    public DataManager.CaseItem caseItem;

    public void Init(DataManager.CaseItem caseObj, DataManager.Rank rank, Sprite? blackSprite)
    {
        caseItem = caseObj;
        this.rank = rank;
        image.Sprite = blackSprite;
        borderimage.Sprite = DataManager.Instance?.GetBorderByRank(rank);
        rankText.Text = RankLook.Name(rank);
    }
}

/// <summary>How a rank is told apart: its name in the current language and its colour (the frame pictures differ in shape too).</summary>
public static class RankLook
{
    /// <summary>The rank as it is shown: one of the five, a value from outside them (a damaged or foreign file) as the plain rank.</summary>
    public static DataManager.Rank Shown(DataManager.Rank rank) =>
        rank is >= DataManager.Rank.Gray and <= DataManager.Rank.Gold ? rank : DataManager.Rank.Gray;

    public static string Name(DataManager.Rank rank)
    {
        rank = Shown(rank);
        return LocalScript.Text("rank_" + rank.ToString().ToLowerInvariant()) ?? rank.ToString();
    }

    public static Color Color(DataManager.Rank rank) => Shown(rank) switch
    {
        DataManager.Rank.Green => Engine.Color.Hex("#43B581"),
        DataManager.Rank.Blue => Engine.Color.Hex("#3D8BFD"),
        DataManager.Rank.Pirple => Engine.Color.Hex("#9B59D6"),
        DataManager.Rank.Gold => Engine.Color.Hex("#F2B33D"),
        _ => Engine.Color.Hex("#9AA0A6"),
    };
}
