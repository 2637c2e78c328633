/*
 * Turns a level number into its appearance: a colour theme, a place name in Russian and English,
 * and one inner slide colour. Look is pure arithmetic over the static Themes table, with no random
 * draw, so the same number gives the same result on each run. The level picks the theme by
 * remainder, and the count of completed rounds picks the name and colour within it. The returned
 * LevelLook refers to the table's own ThemeColours object, so levels with the same theme share it
 * and its arrays.
 */
namespace WingSlide.CourseGen;

/// <summary>The colours and props of a theme, as the level file writes them.</summary>
internal sealed record ThemeColours(
    string scenery, string skyTop, string skyHorizon, string fog, string ground, string groundAlt, string slideOuter, string rim, string stripe,
    string pillar, string sun, string ambient, float fogStart, float fogEnd, string[] slideInner, (string ru, string en)[] names);

/// <summary>What a level looks like: its names, its theme and the slide colour picked for it.</summary>
internal sealed record LevelLook(string name, string nameEn, ThemeColours theme, string slideInner);

/// <summary>
/// The twelve themes the levels rotate through (the first eight as the first eight levels always looked), each with three slide colours and
/// three place names; a name that comes round again gets a number.
/// </summary>
internal static class ThemeBook
{
    /// <summary>
    /// Order matters: the position in this array decides which levels get a theme, and the array's
    /// length is the size of a round. Appending a theme leaves levels 1 to 12 alone but shifts
    /// later ones, and swapping two entries swaps their levels. The first twelve arguments of an
    /// entry are all strings matched by position, so two colours in the wrong order still compile.
    /// </summary>
    public static readonly ThemeColours[] Themes =
    {
        new("pines", "#3A7BD5", "#CDEBF7", "#CDEBF7", "#5FA052", "#4E8C44", "#F4F4F4", "#FFD23F", "#FFFFFF", "#E8E8E8", "#FFF5E0", "#6B7588", 0, 0,
            new[] { "#38B6FF", "#2FA86B", "#FF7F50" },
            new[] { ("Зелёный склон", "Green Slope"), ("Сосновый бор", "Pine Grove"), ("Лесная тропа", "Forest Trail") }),
        // Cool slides with an orange rim: warm on warm sank into the sand.
        new("desert", "#4A90D9", "#F6E3B4", "#F3DDB0", "#E2B66B", "#CF9A4F", "#E8F7FA", "#FF7A2E", "#FFFFFF", "#F2E2C4", "#FFF0D0", "#8C7A66", 0, 0,
            new[] { "#1FA3C4", "#2E6FD8", "#3FA7D6" },
            new[] { ("Песчаные дюны", "Sand Dunes"), ("Красный каньон", "Red Canyon"), ("Жаркий мираж", "Hot Mirage") }),
        new("snow", "#6FA8DC", "#EAF4FB", "#E6F0F7", "#F4F8FB", "#D6E4EE", "#FFFFFF", "#E84A5F", "#BFD7FF", "#C9D6E2", "#FFFFFF", "#8A9AB0", 0, 0,
            new[] { "#3D6BE8", "#7A4FE0", "#1E9E8C" },
            new[] { ("Снежный перевал", "Snowy Pass"), ("Ледяной хребет", "Ice Ridge"), ("Метель", "Blizzard") }),
        new("autumn", "#5B3A8C", "#FFB36B", "#F6A978", "#B5763A", "#8F5A2C", "#FFE9D6", "#FFD23F", "#FFC2CF", "#E9C9A8", "#FFC58A", "#7A5A70", 120, 800,
            new[] { "#FF5E7E", "#E0892B", "#8E44AD" },
            new[] { ("Закатная трасса", "Sunset Run"), ("Осенний лес", "Autumn Woods"), ("Золотая долина", "Golden Valley") }),
        new("neon", "#0B0530", "#3A1670", "#25104D", "#1A1433", "#2A1F52", "#2B2B55", "#00F0FF", "#FF2BD6", "#3B3470", "#9FA8FF", "#3A3270", 100, 700,
            new[] { "#1B1B3A", "#2A0F3F", "#0F2A3F" },
            new[] { ("Неоновый город", "Neon City"), ("Ночной проспект", "Night Avenue"), ("Светящиеся башни", "Glowing Towers") }),
        new("volcanic", "#2B0F0E", "#B5482A", "#7A2E1F", "#2E2624", "#4A3A33", "#3A302D", "#FFD23F", "#FFC266", "#5A4A44", "#FFB07A", "#6A3A30", 110, 750,
            new[] { "#FF7A1A", "#E63B2E", "#FFB020" },
            new[] { ("Огненный вулкан", "Fire Volcano"), ("Лавовая река", "Lava River"), ("Пепельный склон", "Ash Slope") }),
        new("ocean", "#1E88E5", "#B3ECFF", "#BDEBFA", "#1FA2C8", "#157FA6", "#FF6B6B", "#FFD23F", "#7FDBFF", "#F4F4F4", "#FFF8E8", "#6A8FA8", 0, 0,
            new[] { "#FFFFFF", "#FFE8A3", "#C8F5E6" },
            new[] { ("Океанский бриз", "Ocean Breeze"), ("Коралловый риф", "Coral Reef"), ("Пальмовый остров", "Palm Island") }),
        new("candy", "#FF8FCF", "#FFE3F4", "#FFD9EF", "#9BE3B5", "#FFC1DD", "#FFFFFF", "#FF4F9A", "#FFE066", "#FFFFFF", "#FFF4FA", "#9A7AA0", 0, 0,
            new[] { "#8E5CFF", "#FF6FB5", "#4FC3F7" },
            new[] { ("Конфетная гора", "Candy Mountain"), ("Карамельный спуск", "Caramel Drop"), ("Мармеладная страна", "Gummy Land") }),
        new("jungle", "#3C9D7A", "#D8F3C8", "#CFEBC0", "#2F7D32", "#25662A", "#FFF8E1", "#E53935", "#FFE082", "#8D6E63", "#FFF6D8", "#5E7A5A", 110, 760,
            new[] { "#FFB300", "#FF7043", "#26C6DA" },
            new[] { ("Дикие джунгли", "Wild Jungle"), ("Лиановый лес", "Vine Forest"), ("Тропический ливень", "Tropical Rain") }),
        new("crystal", "#3B2F8F", "#C9B8FF", "#B7A6F0", "#6C5BB3", "#5A4A9E", "#F3EEFF", "#FF6FD8", "#B2FFF6", "#D9CCFF", "#F4EEFF", "#6A5FA0", 120, 820,
            new[] { "#00D1C1", "#4D7CFF", "#FF8AD8" },
            new[] { ("Хрустальная пещера", "Crystal Cave"), ("Аметистовый пик", "Amethyst Peak"), ("Сияющие грани", "Shining Facets") }),
        new("mushroom", "#7FB7E6", "#FFE9C7", "#F5E2C4", "#7BAF4A", "#5E9440", "#FFF5E6", "#FFFFFF", "#FFC9C2", "#E8D7B8", "#FFF2DA", "#7A7A60", 0, 0,
            new[] { "#D9413A", "#8A5CC2", "#E08A1E" },
            new[] { ("Грибная поляна", "Mushroom Glade"), ("Сказочный лес", "Fairy Forest"), ("Мухоморная тропа", "Toadstool Trail") }),
        new("moon", "#05060F", "#2A3050", "#1E2338", "#8E8E96", "#6E6E78", "#E6E9F2", "#FF9F1C", "#BFD4FF", "#A8ADBD", "#E8ECFF", "#50566E", 150, 1000,
            new[] { "#3D8BFF", "#22C55E", "#EF4444" },
            new[] { ("Лунная база", "Moon Base"), ("Кратерный спуск", "Crater Run"), ("Звёздная пыль", "Stardust") }),
    };

    /// <summary>Level <paramref name="level"/> takes theme (level − 1) mod 12; each round of the themes takes the next name and slide colour.</summary>
    public static LevelLook Look(int level)
    {
        // Levels count from 1, so level 1 reads index 0 and level 13 wraps back to it. Level 0
        // would give index -1 and throw.
        var t = Themes[(level - 1) % Themes.Length];
        // Integer division: levels 1 to 12 are round 0, 13 to 24 round 1, and level 100 is round
        // 99 / 12 = 8.
        int round = (level - 1) / Themes.Length;
        // Level 13 is round 1 of pines and gets "Pine Grove"; the names start over at round 3,
        // which is level 37.
        var (ru, en) = t.names[round % t.names.Length];
        // Counts how often this theme's name list has been used up. With three names it stays 0
        // through level 36.
        int repeat = round / t.names.Length;
        if (repeat > 0)
        {
            // The first use carries no number, so the second shows 2: level 37 is "Green Slope 2"
            // and level 100 is "Golden Valley 3". Only the local copies change, not the table.
            ru += " " + (repeat + 1);
            en += " " + (repeat + 1);
        }
        // The colour wraps by its own array's length. With three names and three colours, a name
        // keeps the same colour whenever it returns; unequal counts would break that pairing.
        return new LevelLook(ru, en, t, t.slideInner[round % t.slideInner.Length]);
    }
}
