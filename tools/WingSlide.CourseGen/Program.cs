using System.Globalization;
using WingSlide.CourseGen;
using WingSlide.Game;

// The course generator: writes level files the game loads as they are (and a level designer can tune by hand afterwards).
//   --levels A-B --out DIR        the shipped levels A to B from their plans (levelNNN.json)
//   --seed S --difficulty D --out FILE [--length L]   one course for any seed and difficulty (0 easy .. 1 hardest)
//   --check DIR                   loads every level file of DIR through the game's loader
static int Usage()
{
    Console.Error.WriteLine("usage: WingSlide.CourseGen --levels A-B --out DIR | --seed S --difficulty D --out FILE [--length L] | --check DIR");
    return 2;
}

string? Arg(string name)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

var inv = CultureInfo.InvariantCulture;
if (Arg("--check") is string checkDir)
{
    int bad = 0, count = 0;
    foreach (var file in Directory.GetFiles(checkDir, "level*.json").OrderBy(f => f, StringComparer.Ordinal))
    {
        count++;
        try
        {
            var d = LevelLoader.Load(Path.GetFileName(file), File.ReadAllText(file));
            Console.WriteLine(string.Create(inv, $"{d.fileName}: {d.finishDistance:0} long, {d.hazards.Count} hazards, {d.theme.scenery}"));
        }
        catch (LevelFileException e)
        {
            bad++;
            Console.Error.WriteLine(e.Message);
        }
    }
    Console.WriteLine($"{count - bad} of {count} level files load");
    return bad == 0 ? 0 : 1;
}

string? outPath = Arg("--out");
if (outPath == null) return Usage();
if (Arg("--levels") is string range)
{
    var parts = range.Split('-');
    int from = int.Parse(parts[0], inv), to = parts.Length > 1 ? int.Parse(parts[1], inv) : from;
    Directory.CreateDirectory(outPath);
    for (int n = from; n <= to; n++)
    {
        string name = LevelCatalog.FileName(n);
        string json = CourseGenerator.Write(LevelPlan.For(n), name, out _);
        File.WriteAllText(Path.Combine(outPath, name), json);
        var d = LevelLoader.Load(name, json);
        Console.WriteLine(string.Create(inv, $"{name}: {d.finishDistance:0} long, {d.hazards.Count} hazards, {d.theme.scenery}, \"{d.nameEn}\""));
    }
    return 0;
}
if (Arg("--seed") is string seedText && Arg("--difficulty") is string diffText)
{
    int seed = int.Parse(seedText, inv);
    float difficulty = float.Parse(diffText, inv);
    float length = Arg("--length") is string l ? float.Parse(l, inv) : 1250f + 2400f * Math.Clamp(difficulty, 0f, 1f);
    string json = CourseGenerator.Write(LevelPlan.Free(seed, difficulty, length), Path.GetFileName(outPath), out _);
    File.WriteAllText(outPath, json);
    return 0;
}
return Usage();
