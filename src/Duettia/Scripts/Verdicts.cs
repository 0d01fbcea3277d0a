using Duettia.Engine;

namespace Duettia;

/// <summary>
/// The verdict sentences of the compatibility tests: language code ("ru", "en") → bucket (60, 70,
/// 80, 90, 100) → texts. A percentage picks its bucket by rounding down to a multiple of ten and
/// one of the bucket's texts at random. The name test and the questionnaire use this one table.
/// </summary>
public static class Verdicts
{
    /// <summary>The table itself; the same instance for every panel that shows a verdict.</summary>
    public static readonly Dictionary<string, Dictionary<int, string[]>> Table = BuildVerdicts();

    /// <summary>
    /// The bucket of a percentage: rounded down to a multiple of ten, within the table's 60–100, so a
    /// score above 100 (a questionnaire of more than ten questions) reads the texts of bucket 100.
    /// </summary>
    public static int Bucket(int percentage) => Math.Clamp(percentage / 10 * 10, 60, 100);

    /// <summary>The language code of the current language: "en" for English, "ru" otherwise.</summary>
    public static string LanguageCode() => LocalScript.GetCurrentLocal() != CurrentLocal.RU ? "en" : "ru";

    /// <summary>One text of the percentage's bucket in the current language, drawn uniformly.</summary>
    public static string Pick(Dictionary<string, Dictionary<int, string[]>> table, int percentage, IRandom random)
    {
        var texts = table[LanguageCode()][Bucket(percentage)];
        return texts[random.Range(0, texts.Length)];
    }

    private static Dictionary<string, Dictionary<int, string[]>> BuildVerdicts()
    {
        string[] ru90 =
        [
            "КРЕПКАЯ, НАДЕЖНАЯ ЛЮБОВЬ. ЭТО НАВСЕГДА!",
            "ВЫ ИДЕАЛЬНО СОВМЕСТИМЫ!",
            "ЭТО ОЧЕНЬ ЯРКИЙ, ЭМОЦИОНАЛЬНЫЙ СОЮЗ.",
            "ПРАЗДНУЙТЕ СВОЮ ЛЮБОВЬ",
            "НАСЛАЖДАЙТЕСЬ ВРЕМЕНЕМ, ПРОВЕДЕННЫМ ВМЕСТЕ",
        ];
        string[] en90 =
        [
            "STRONG, RELIABLE LOVE. IT'S FOREVER!",
            "YOU ARE PERFECTLY COMPATIBLE",
            "THIS IS A VERY VIVID, EMOTIONAL UNION.",
            "CELEBRATE YOUR LOVE",
            "ENJOY THE TIME SPENT TOGETHER",
        ];
        return new Dictionary<string, Dictionary<int, string[]>>
        {
            ["ru"] = new Dictionary<int, string[]>
            {
                [60] =
                [
                    "ДЛЯ СОЗДАНИЯ КРЕПКИХ ОТНОШЕНИЙ ВАМ НЕОБХОДИМО ПРИНЯТЬ ДОСТОИНСТВА И НЕДОСТАТКИ ПАРТНЕРА.",
                    "У ВАС ЕСТЬ ШАНС.",
                    "ВНЕШНЕ ВАШ СОЮЗ НЕРЕДКО ВЫГЛЯДИТ ИДЕАЛЬНЫМ, ХОТЯ НА ДЕЛЕ НЕ ВСЕГДА ЯВЛЯЕТСЯ ТАКОВЫМ.",
                    "ВЫ ЗАМЕЧАТЕЛЬНЫЕ ДРУЗЬЯ",
                    "ВАША ДРУЖБА ПРЕКРАСНА",
                    "ВСЕ СЛОЖНО",
                    "ВАМ НУЖНО ЛУЧШЕ УЗНАТЬ ДРУГ ДРУГА",
                    "РАБОТАЙТЕ НАД СОБОЙ",
                ],
                [70] =
                [
                    "НЕСМОТРЯ НА ТО, ЧТО ЭТОТ СОЮЗ НЕ СЛИШКОМ ПРОЧЕН, ЯРКИЕ ВОСПОМИНАНИЯ ОБОИМ ПАРТНЕРАМ ГАРАНТИРОВАНЫ.",
                    "ВАШИ ЧУВСТВА ПРЕКРАСНЫ, НО НЕТ ПРЕДЕЛА СОВЕРШЕНСТВУ. РАБОТАЙТЕ НАД СОБОЙ.",
                    "ВЫ НАШЛИ НЕОБХОДИМЫЕ ВАМ ВЗАИМОПОНИМАНИЕ И ПОДДЕРЖКУ.",
                    "У ВАС ОБОИХ ХОРОШАЯ СВЯЗЬ",
                    "У ВАС ЕСТЬ ВСЕ ШАНСЫ НА УСПЕХ",
                ],
                [80] =
                [
                    "ПРЕКРАСНАЯ ПАРА.",
                    "ВАШИ ОТНОШЕНИЯ ОБЫЧНО ВЕСЬМА ГАРМОНИЧНЫ.",
                    "В ВАШЕМ СОЮЗЕ КАЖДЫЙ ПАРТНЕР, КАК ПРАВИЛО, ПРЕДСТАВЛЯЕТ СОБОЙ ТОТ САМЫЙ НЕДОСТАЮЩИЙ ЭЛЕМЕНТ ПАЗЛОВ, КОТОРОГО ТАК НЕ ХВАТАЕТ ДРУГОМУ.",
                    "БУДЬТЕ СЧАСТЛИВЫ ВМЕСТЕ",
                ],
                [90] = ru90,
                [100] = [.. ru90],
            },
            ["en"] = new Dictionary<int, string[]>
            {
                [60] =
                [
                    "TO CREATE A STRONG RELATIONSHIP, YOU NEED TO ACCEPT THE ADVANTAGES AND DISADVANTAGES OF A PARTNER",
                    "YOU HAVE A CHANCE",
                    "OUTWARDLY, YOUR UNION OFTEN LOOKS PERFECT, ALTHOUGH IN FACT IT IS NOT ALWAYS SO.",
                    "YOU ARE WONDERFUL FRIENDS",
                    "YOUR FRIENDSHIP IS WONDERFUL",
                    "IT'S COMPLICATED",
                    "YOU NEED TO GET TO KNOW EACH OTHER BETTER",
                    "WORK ON YOURSELF",
                ],
                [70] =
                [
                    "DESPITE THE FACT THAT THIS UNION IS NOT TOO STRONG, VIVID MEMORIES ARE GUARANTEED TO BOTH PARTNERS.",
                    "YOUR FEELINGS ARE BEAUTIFUL, BUT THERE IS NO LIMIT TO PERFECTION. WORK ON YOURSELF.",
                    "YOU HAVE FOUND THE MUTUAL UNDERSTANDING AND SUPPORT YOU NEED.",
                    "YOU BOTH HAVE A GOOD CONNECTION.",
                    "YOU HAVE EVERY CHANCE OF SUCCESS",
                ],
                [80] =
                [
                    "A WONDERFUL COUPLE",
                    "YOUR RELATIONSHIP IS USUALLY VERY HARMONIOUS",
                    "IN YOUR UNION, EACH PARTNER, AS A RULE, REPRESENTS THE VERY MISSING PUZZLE ELEMENT THAT THE OTHER ONE LACKS SO MUCH.",
                ],
                [90] = en90,
                [100] = [.. en90],
            },
        };
    }
}
