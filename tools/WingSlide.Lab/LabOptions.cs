/*
 * Turns the lab's argument array into one object of plain fields, which start at their defaults
 * and are overwritten as options are met. Parse walks the array once from left to right; an option
 * that takes a value pulls it through Next, which moves the shared index on, so the loop never
 * sees that value as an option. Numbers go through PositiveInt and level lists through
 * ParseLevels. Nothing is raced or written here: the only outside look is whether the rules file
 * and the level folder exist. QuickLevels stands apart from Parse, because it needs the number of
 * shipped levels.
 */
using System.Globalization;

namespace WingSlide.Lab;

/// <summary>The lab's command line.</summary>
public sealed class LabOptions
{
    public const string Usage =
        """
        WingSlide level lab: dotnet run -c Release --project tools/WingSlide.Lab [-- options]

        Races levels headless with four drivers that play through the keys only (hands-off, careless, good, expert), N seeds each,
        spread over all cores; prints a table per level, writes a CSV and the docs table, and checks the design rules.

          --levels 1-10,37   levels to race (default: every shipped level)
          --dir DIR          race the level files in DIR (levelNN.json) instead of the shipped ones, no rebuild needed
          --seeds N          seeds per level and driver (default 8: seeds 1..N)
          --drivers a,b      drivers to race (default: hands-off,careless,good,expert)
          --cap S            game seconds after which a race is given up as lost (default 240)
          --csv PATH         write every race as a CSV line to PATH (default: docs/levels.csv, with the docs table)
          --docs PATH        rewrite the markdown table at PATH (default: docs/levels.md, on a run over every level with every driver)
          --no-docs          do not rewrite the docs table
          --check            check the design rules (design-rules.json); exit code 1 when an enforced rule fails
          --rules PATH       another rules file
          --quick            a small sample: levels 1, 2, 3 and every tenth, 2 seeds (what the test suite runs)
          --pictures DIR     draw the courses from above into DIR instead of racing (levelNNN.png each, contact-sheet.png)
          --workers N        worker processes (default: one per core)
          --why              after the table, each race of the good and expert drivers: place, obstacles hit, crashes, where the
                             lead was lost (units before the line)
        """;

    /// <summary>
    /// Stays empty unless --levels is given; ParseLevels never returns an empty list, so empty can
    /// only mean that no levels were chosen.
    /// </summary>
    public List<int> levels = new();
    public int seeds = 8;
    /// <summary>
    /// A copy of the driver names, so changing this list leaves LabDriver.All as it is.
    /// </summary>
    public List<string> drivers = new(LabDriver.All);
    public float cap = RaceRunner.DefaultCap;
    /// <summary>
    /// Null here, as in the other nullable fields, means the option was not given.
    /// </summary>
    public string? csv;
    public string? docs;
    public bool noDocs;
    public bool check;
    public string? rules;
    public bool quick;
    public string? pictures;
    public string? dir;
    public int workers = Environment.ProcessorCount;
    public bool why;

    /// <summary>Reads the arguments; throws <see cref="ArgumentException"/> with a message fit for the user on a bad one.</summary>
    public static LabOptions Parse(string[] args)
    {
        var o = new LabOptions();
        // Remembers an explicit --seeds, since a value of 8 in the field could be either the
        // default or the user's choice.
        bool seedsGiven = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--levels": o.levels = ParseLevels(Next(args, ref i)); break;
                case "--seeds": o.seeds = PositiveInt(a, Next(args, ref i)); seedsGiven = true; break;
                case "--drivers":
                    o.drivers = new List<string>(Next(args, ref i).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
                    // Names are matched exactly, case included, so a typo stops the run here
                    // instead of reaching LabDriver.Create, which returns null for it.
                    foreach (var d in o.drivers)
                        if (Array.IndexOf(LabDriver.All, d) < 0) throw new ArgumentException($"unknown driver '{d}' (drivers: {string.Join(", ", LabDriver.All)})");
                    break;
                case "--cap": o.cap = float.Parse(Next(args, ref i), CultureInfo.InvariantCulture); break;
                case "--csv": o.csv = Next(args, ref i); break;
                case "--docs": o.docs = Next(args, ref i); break;
                case "--no-docs": o.noDocs = true; break;
                case "--check": o.check = true; break;
                case "--rules":
                    // Made absolute at once, so the path checked here, and shown in the message,
                    // stays the same if the working directory changes later.
                    o.rules = Path.GetFullPath(Next(args, ref i));
                    if (!File.Exists(o.rules)) throw new ArgumentException($"--rules: no file {o.rules}");
                    break;
                case "--quick": o.quick = true; break;
                case "--why": o.why = true; break;
                case "--pictures": o.pictures = Next(args, ref i); break;
                case "--dir":
                    o.dir = Path.GetFullPath(Next(args, ref i));
                    if (!Directory.Exists(o.dir)) throw new ArgumentException($"--dir: no folder {o.dir}");
                    break;
                case "--workers": o.workers = PositiveInt(a, Next(args, ref i)); break;
                default: throw new ArgumentException($"unknown option '{a}'");
            }
        }
        // Done after the loop so that the order of options does not matter: "--seeds 5 --quick"
        // and "--quick --seeds 5" both keep 5, and --quick alone gives 2.
        if (o.quick && !seedsGiven) o.seeds = 2;
        return o;
    }

    /// <summary>"1-10,37" → 1, 2, …, 10, 37 (sorted, no repeats).</summary>
    public static List<int> ParseLevels(string text)
    {
        // The set both sorts and drops repeats: "5,1-3,2" gives 1, 2, 3, 5.
        var set = new SortedSet<int>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int dash = part.IndexOf('-');
            // A dash at the very start is no range: "-5" goes whole to PositiveInt, which rejects
            // it as below 1. "3-" is split and fails on its empty second half.
            if (dash > 0)
            {
                int from = PositiveInt("--levels", part[..dash]), to = PositiveInt("--levels", part[(dash + 1)..]);
                if (to < from) throw new ArgumentException($"--levels: empty range '{part}'");
                for (int l = from; l <= to; l++) set.Add(l);
            }
            else set.Add(PositiveInt("--levels", part));
        }
        // Reached when the text holds only commas or blanks, as empty parts are dropped by the
        // split.
        if (set.Count == 0) throw new ArgumentException("--levels: no level given");
        return new List<int>(set);
    }

    /// <summary>The quick sample of <paramref name="shipped"/> levels: 1, 2, 3 and every tenth.</summary>
    public static List<int> QuickLevels(int shipped)
    {
        var list = new List<int>();
        // The last shipped level is always in the sample too: 37 levels give 1, 2, 3, 10, 20, 30,
        // 37.
        for (int l = 1; l <= shipped; l++)
            if (l <= 3 || l % 10 == 0 || l == shipped) list.Add(l);
        return list;
    }

    private static int PositiveInt(string option, string text)
    {
        // TryParse also returns false for a number too big for an int, so overflow ends in the
        // same message as text that is no number.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < 1)
            throw new ArgumentException($"{option}: '{text}' is not a positive whole number");
        return v;
    }

    private static string Next(string[] args, ref int i)
    {
        if (i + 1 >= args.Length) throw new ArgumentException(args[i] + " needs a value");
        // Steps the caller's index onto the value and leaves it there; the loop's own i++ then
        // goes on to the next option.
        return args[++i];
    }
}
