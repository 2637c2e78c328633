using WingSlide.Engine;

namespace WingSlide.Game;

public sealed partial class GameManager
{
    // The index is the car's identity (and its model's resource name is "Cars/" + name), so this order never changes.
    private static readonly string[] CarNameTable =
    {
        "Arion", "Aurora", "Betelgeuse", "Cerbero", "Cybele", "Orcus Red", "Encelado", "Apophis", "Eros", "Orcus Green",
        "Eunomia", "Europa", "Juno", "Centauri", "M2-9", "Mars", "Kuiper", "Hermione", "Mercurio", "Metis",
        "Orcus White", "Phaethon", "Pictoris", "Psyche", "Hektor", "Rhea", "Saturn", "Vanth", "Camilla",
    };

    /// <summary>Bot display names for Russian, alphabetical, no duplicates.</summary>
    public static readonly IReadOnlyList<string> RussianAiNames = new[]
    {
        "Айболит", "Акела", "Аладдин", "Алёша Попович", "Ариэль", "Артемон", "Баба-Яга", "Багира", "Базз", "Балу", "Бараш",
        "Бармалей", "Барсик", "Барт", "Бобик", "Буратино", "Бэмби", "Бэтмен", "Ватсон", "Вжик", "Винни-Пух", "Волк", "Вуди",
        "Гаечка", "Гарри", "Гарфилд", "Гена", "Гомер", "Губка Боб", "Гуфи", "Дарт Вейдер", "Дедус", "Дейл", "Джерри", "Джинн",
        "Джокер", "Добби", "Добрыня", "Дональд", "Дори", "Дуремар", "Дядя Фёдор", "Ёжик", "Емеля", "Заяц", "Знайка", "Зорро",
        "Иа-Иа", "Илья Муромец", "Йода", "Каа", "Кар-Карыч", "Карабас", "Карлсон", "Кеша", "Колобок", "Копатыч", "Кот",
        "Кот в сапогах", "Кощей", "Кролик", "Крош", "Кузя", "Леопольд", "Локи", "Лосяш", "Луиджи", "Лунтик", "Малыш",
        "Мальвина", "Марио", "Матроскин", "Маугли", "Маша", "Медведь", "Микки", "Наклз", "Незнайка", "Немо", "Нолик", "Нюша",
        "Олаф", "Осёл", "Папус", "Патрик", "Печкин", "Пикачу", "Пин", "Плуто", "Пончик", "Пумба", "Пьеро", "Пятачок",
        "Рапунцель", "Рокфор", "Рон", "Симба", "Симка", "Сквидвард", "Скуби-Ду", "Сова", "Совунья", "Соник", "Табаки",
        "Тарзан", "Тейлз", "Тигра", "Тимон", "Том", "Тор", "Тоторо", "Умка", "Фиона", "Фрекен Бок", "Халк", "Чебурашка", "Чип",
        "Чубакка", "Шапокляк", "Шарик", "Шерлок", "Шерхан", "Шрек", "Шэгги", "Эльза",
    };

    /// <summary>Bot display names for English, alphabetical, no duplicates; several words are written as one, each capitalised.</summary>
    public static readonly IReadOnlyList<string> EnglishAiNames = new[]
    {
        "Aladdin", "Ariel", "Bambi", "Bart", "Batman", "Bob", "Bugs", "Buzz", "Casper", "Chip", "Dale", "DarthVader", "David",
        "Dobby", "Donald", "Dory", "Elsa", "Fiona", "Garfield", "Goofy", "Grinch", "Homer", "Hulk", "Jerry", "John", "Joker",
        "Kermit", "Luigi", "Mario", "Max", "Mickey", "Mowgli", "Nemo", "Olaf", "Patrick", "Pikachu", "Pluto", "Popeye",
        "Pumbaa", "ScoobyDoo", "Shrek", "Simba", "Sonic", "SpongeBob", "Steve", "Stitch", "Tarzan", "Timon", "Tom", "Woody",
        "Yoda", "Zorro",
    };

    /// <summary>Builds <see cref="carNames"/> in its fixed order.</summary>
    /// <summary>The fixed car table (the instance list <c>carNames</c> is built from it).</summary>
    public static IReadOnlyList<string> CarNames => CarNameTable;

    public void InitCarNames()
    {
        carNames = new List<string>(CarNameTable);
    }

    /// <summary>Draws six distinct bot names from the table of the current language.</summary>
    public void InitAiNames()
    {
        var table = new List<string>(language == Language.English ? EnglishAiNames : RussianAiNames);
        aiNames = GetUniqueRandomElements(table, 6);
    }

    /// <summary>
    /// Forward Fisher–Yates shuffle in place: for i = 0 .. n − 2 swaps element i with a uniform pick of i .. n − 1, drawing exactly
    /// n − 1 numbers in increasing i (none for fewer than two elements).
    /// </summary>
    public static void Shuffle<T>(IList<T> inputList)
    {
        int n = inputList.Count;
        for (int i = 0; i < n - 1; i++)
        {
            var t = inputList[i];
            int r = Rng.Range(i, n);
            inputList[i] = inputList[r];
            inputList[r] = t;
        }
    }

    /// <summary>
    /// A new list of <paramref name="count"/> elements from distinct positions of <paramref name="inputList"/>, in random order; the input
    /// is left as it was. A count above the list's length throws.
    /// </summary>
    public static List<T> GetUniqueRandomElements<T>(IList<T> inputList, int count)
    {
        var copy = new List<T>(inputList);
        Shuffle(copy);
        return copy.GetRange(0, count);
    }
}
