// Writes the zodiac table src/Duettia/Resources/goroscope.csv: one row for each ordered pair of
// the twelve signs, the man's sign first, with a percentage and a verdict in English and Russian.
//
//   dotnet run tools/make-goroscope.cs
//
// The percentage follows how far apart the two signs stand on the zodiac circle (the same element
// four signs apart scores highest, a sign and its opposite are a lively match, next-door signs the
// lowest) with a small steady spread that is the same for both orders of a pair. The verdict puts
// his sign's quality and her sign's quality together with a phrase for their distance, adds a line
// for the meeting of their elements and ends with a piece of advice, so every row reads its own way.
// The name cells are the sign list's names in lower case, exactly as the app's sign list spells them.
// Texts never hold a double quote or a backslash, which the table reader would drop.

using System.Text;

var root = FindRoot();
var output = Path.Combine(root, "src", "Duettia", "Resources", "goroscope.csv");

Sign[] signs =
[
    new("Овен", "Aries", Element.Fire, "смелость", "courage", "задор", "zest"),
    new("Телец", "Taurus", Element.Earth, "надёжность", "reliability", "нежность", "tenderness"),
    new("Близнецы", "Gemini", Element.Air, "остроумие", "wit", "любознательность", "curiosity"),
    new("Рак", "Cancer", Element.Water, "заботливость", "caring heart", "чуткость", "sensitivity"),
    new("Лев", "Leo", Element.Fire, "щедрость", "generosity", "яркость", "radiance"),
    new("Дева", "Virgo", Element.Earth, "внимательность", "attentiveness", "рассудительность", "good sense"),
    new("Весы", "Libra", Element.Air, "обаяние", "charm", "чувство гармонии", "sense of harmony"),
    new("Скорпион", "Scorpio", Element.Water, "страстность", "passion", "глубина", "depth"),
    new("Стрелец", "Sagittarius", Element.Fire, "оптимизм", "optimism", "жажда приключений", "love of adventure"),
    new("Козерог", "Capricorn", Element.Earth, "целеустремлённость", "determination", "выдержка", "composure"),
    new("Водолей", "Aquarius", Element.Air, "оригинальность", "originality", "свободолюбие", "free spirit"),
    new("Рыбы", "Pisces", Element.Water, "мечтательность", "dreaminess", "доброта", "kindness"),
];

// By the distance between the signs (0 to 6 steps around the circle): the lowest percentage and
// how many steps of spread above it.
(int Low, int Spread)[] scores =
[
    (78, 8),  // the same sign
    (60, 8),  // next-door signs
    (84, 8),  // two apart: friendly elements
    (68, 8),  // three apart: a square
    (90, 8),  // four apart: the same element
    (64, 8),  // five apart
    (82, 8),  // opposite signs
];

// What his quality and her quality do together, by distance: Russian, English (the subject is plural).
(string Ru, string En)[][] together =
[
    [
        ("звучат в полной гармонии", "sound in perfect harmony"),
        ("сделаны из одного теста", "are made of the same stuff"),
        ("вторят друг другу", "echo each other"),
    ],
    [
        ("пока только учатся понимать друг друга", "are still learning each other's ways"),
        ("не сразу идут навстречу друг другу", "need time to meet halfway"),
        ("очень разные — и этим интересны друг другу", "are very different, and that is what makes them intriguing"),
    ],
    [
        ("легко находят общий ритм", "find a shared rhythm with ease"),
        ("поддерживают и вдохновляют друг друга", "support and inspire each other"),
        ("складываются в лёгкий и дружный союз", "make a light and friendly pair"),
    ],
    [
        ("порой высекают искры", "sometimes strike sparks"),
        ("часто спорят, но многому друг друга учат", "often argue yet teach each other a lot"),
        ("не дают друг другу заскучать", "never let each other grow bored"),
    ],
    [
        ("говорят на одном языке", "speak the same language"),
        ("сливаются в одну мелодию", "blend into one melody"),
        ("естественно подходят друг другу", "fit together naturally"),
        ("усиливают друг друга", "make each other stronger"),
    ],
    [
        ("смотрят на мир под разными углами", "see the world from different angles"),
        ("не перестают удивлять друг друга", "keep surprising each other"),
        ("не сразу находят общий мотив", "take a while to find a common tune"),
    ],
    [
        ("притягиваются, как два полюса", "attract each other like two poles"),
        ("дополняют друг друга, как день и ночь", "complete each other like day and night"),
        ("рождают живое притяжение", "spark a lively attraction"),
    ],
];

// A piece of advice, by distance.
(string Ru, string En)[][] advice =
[
    [
        ("Берегите это сходство и оставляйте друг другу место для сюрпризов.", "Treasure this likeness and leave each other room for surprises."),
        ("Радуйтесь друг другу и не соревнуйтесь — тогда вам всегда будет легко.", "Cheer each other on instead of competing, and it will always feel easy."),
        ("Вы чувствуете друг друга без слов, и это редкое счастье.", "You sense each other without a word, and that is a rare joy."),
    ],
    [
        ("Терпение и тёплое слово сделают вас ближе.", "Patience and a kind word will bring you closer."),
        ("Чем чаще вы говорите по душам, тем лучше понимаете друг друга.", "The more you talk heart to heart, the better you understand each other."),
        ("Не торопитесь: ваше чувство растёт медленно, но верно.", "Take your time: your feeling grows slowly but surely."),
    ],
    [
        ("Рядом друг с другом вам легко дышится.", "You breathe easily side by side."),
        ("Дружба и любовь у вас идут рука об руку.", "For you, friendship and love walk hand in hand."),
        ("Общие планы у вас сбываются на удивление легко.", "Your shared plans come true surprisingly easily."),
    ],
    [
        ("Тихий разговор превратит спор в общее решение.", "A quiet talk turns an argument into a shared decision."),
        ("Умейте уступать — и искры будут только согревать.", "Learn to give way, and the sparks will only keep you warm."),
        ("Ваши различия — хорошая школа любви.", "Your differences are a fine school of love."),
    ],
    [
        ("Такой союз согревает годами.", "A bond like this keeps you warm for years."),
        ("Доверие здесь рождается само собой.", "Trust grows here all by itself."),
        ("На вас приятно смотреть: вы созданы друг для друга.", "You are a joy to watch: you were made for each other."),
        ("Берегите эту лёгкость — она ваш главный подарок.", "Cherish this ease: it is your greatest gift."),
    ],
    [
        ("Интерес друг к другу поможет вам найти общий путь.", "Your interest in each other will help you find a shared path."),
        ("Маленькие знаки внимания сделают ваш союз крепче.", "Small signs of attention will make your bond stronger."),
        ("Принимайте друг друга такими, какие вы есть.", "Accept each other just as you are."),
    ],
    [
        ("Учитесь друг у друга — и каждый день принесёт открытие.", "Learn from each other, and every day will bring a discovery."),
        ("Ваши различия — не преграда, а источник притяжения.", "Your differences are not a wall but the source of your spark."),
        ("Найдите золотую середину — и ваш союз засияет.", "Find the middle ground, and your union will shine."),
    ],
];

// How his element meets hers: [his, hers] in the order fire, earth, air, water.
(string Ru, string En)[,] elements =
{
    {
        ("Вдвоём вы способны зажечь любой вечер.", "Together you can light up any evening."),
        ("Его огонь разжигает в ней решимость, а её земля даёт ему опору.", "His fire kindles her daring, and her earth gives him solid ground."),
        ("Её воздух раздувает его пламя: вдвоём вы способны на многое.", "Her air fans his flame: together you can achieve a great deal."),
        ("Его огонь согревает её, а её вода учит его спокойствию.", "His fire warms her, and her water teaches him calm."),
    },
    {
        ("Её огонь будит в нём азарт, а его спокойствие бережёт её пламя.", "Her fire stirs his enthusiasm, and his calm keeps her flame safe."),
        ("Вместе вы строите уютный и прочный дом.", "Together you build a cosy and solid home."),
        ("Он учит её терпению, а она учит его лёгкости.", "He teaches her patience, and she teaches him lightness."),
        ("Её вода питает его землю: рядом друг с другом вы расцветаете.", "Her water nourishes his earth: side by side you both blossom."),
    },
    {
        ("Его идеи разжигают её огонь, и вместе вы легки на подъём.", "His ideas kindle her fire, and together you are always ready to go."),
        ("Его лёгкость освежает её будни, а её практичность помогает его мечтам сбываться.", "His lightness freshens her days, and her practical sense helps his dreams come true."),
        ("С вами никогда не бывает скучно: разговоры льются сами собой.", "Life with you is never dull: the conversation simply flows."),
        ("Его идеи и её мечты вместе складываются в красивые планы.", "His ideas and her dreams come together in beautiful plans."),
    },
    {
        ("Её огонь выводит его в большой мир, а его тихая глубина дарит ей покой.", "Her fire draws him out into the wide world, and his quiet depth gives her peace."),
        ("Его чуткость смягчает её, а её надёжность даёт ему опору.", "His sensitivity softens her, and her steadiness gives him firm ground."),
        ("Его глубина и её лёгкость приносят вам и мечты, и свежий ветер перемен.", "His depth and her lightness bring you both dreams and a fresh wind of change."),
        ("Вместе вы создаёте тихую гавань, где тепло обоим.", "Together you create a quiet harbour where both of you feel warm."),
    },
};

var csv = new StringBuilder("m_ru,w_ru,m_en,w_en,result,text_en,text_ru\n");
var seenRu = new HashSet<string>();
var seenEn = new HashSet<string>();
for (var m = 0; m < signs.Length; m++)
{
    for (var w = 0; w < signs.Length; w++)
    {
        var him = signs[m];
        var her = signs[w];
        var steps = Math.Abs(m - w);
        var distance = Math.Min(steps, 12 - steps);
        var (low, spread) = scores[distance];
        var (lo, hi) = (Math.Min(m, w), Math.Max(m, w));
        var result = low + (lo * lo + 3 * hi + 1) % spread;

        var phrases = together[distance];
        var (togetherRu, togetherEn) = phrases[(m * 5 + w * 3) % phrases.Length];
        var tips = advice[distance];
        var (adviceRu, adviceEn) = tips[(m + w * 7 + distance) % tips.Length];
        var (elementRu, elementEn) = elements[(int)him.Element, (int)her.Element];

        var ru = $"Его {him.HisRu} и её {her.HerRu} {togetherRu}. {elementRu} {adviceRu}";
        var en = $"His {him.HisEn} and her {her.HerEn} {togetherEn}. {elementEn} {adviceEn}";
        foreach (var text in new[] { ru, en })
            if (text.Contains('"') || text.Contains('\\')) throw new InvalidOperationException($"A verdict holds a character the table reader drops: {text}");
        if (!seenRu.Add(ru) || !seenEn.Add(en)) throw new InvalidOperationException($"Two pairs share a verdict: {en}");

        csv.Append(him.Ru.ToLowerInvariant()).Append(',').Append(her.Ru.ToLowerInvariant()).Append(',')
            .Append(him.En.ToLowerInvariant()).Append(',').Append(her.En.ToLowerInvariant()).Append(',')
            .Append(result).Append(",\"").Append(en).Append("\",\"").Append(ru).Append("\"\n");
    }
}

File.WriteAllText(output, csv.ToString(), new UTF8Encoding(false));
Console.WriteLine($"wrote {signs.Length * signs.Length} pairs to {output}");

static string FindRoot()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Duettia.slnx"))) return dir.FullName;
    throw new InvalidOperationException("Run this from inside the repository (the folder with Duettia.slnx or below).");
}

enum Element { Fire, Earth, Air, Water }

sealed record Sign(string Ru, string En, Element Element, string HisRu, string HisEn, string HerRu, string HerEn);
