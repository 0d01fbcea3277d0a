namespace Duettia;

/// <summary>One question of the questionnaire, in both languages, with its answers.</summary>
public sealed class Question
{
    public string name_ru = "";
    public string name_en = "";
    /// <summary>The answers in the order they are shown: worth 2, 1 and 0 points.</summary>
    public List<Variant> variants = new();
}

/// <summary>One answer of a question, in both languages, and the points it is worth.</summary>
public sealed class Variant
{
    public string name_ru = "";
    public string name_en = "";
    public int result;
}
