using System.Globalization;
using WingSlide.GameTools;

namespace WingSlide.Lab;

/// <summary>Draws the pictures of many courses in the worker processes, then their contact sheet.</summary>
public static class CoursePictures
{
    public const int ThumbSize = 240;
    public const string SheetName = "contact-sheet.png";

    public static string FileName(int level) => "level" + level.ToString("000", CultureInfo.InvariantCulture) + ".png";

    /// <summary>Draws every level of <paramref name="levels"/> into <paramref name="dir"/> and the contact sheet of them all; returns the errors.</summary>
    public static List<string> Draw(IReadOnlyList<int> levels, string dir, int workers, TextWriter? progress, string? levelDir = null)
    {
        dir = Path.GetFullPath(dir);
        Directory.CreateDirectory(dir);
        var errors = new List<string>();
        var thumbs = new List<(int, Canvas)>();
        using (var pool = new WorkerPool(Math.Min(workers, Math.Max(1, levels.Count))))
        {
            var answers = pool.Run(levels.Select(l => new LabJob { kind = LabJob.Picture, level = l, output = dir, dir = levelDir }.ToLine()).ToList());
            for (int i = 0; i < answers.Length; i++)
            {
                if (!answers[i].StartsWith("picture ", StringComparison.Ordinal))
                {
                    errors.Add(answers[i]);
                    continue;
                }
                var thumb = new Canvas(ThumbSize, ThumbSize, CoursePicture.Background);
                Convert.FromBase64String(answers[i][8..]).CopyTo(thumb.rgb, 0);
                thumbs.Add((levels[i], thumb));
            }
        }
        var sheet = CoursePicture.ContactSheet(thumbs);
        File.WriteAllBytes(Path.Combine(dir, SheetName), PngEncoder.EncodeRgb(sheet.rgb, sheet.width, sheet.height));
        progress?.WriteLine($"lab: drew {thumbs.Count} courses and {SheetName} into {dir}");
        return errors;
    }

    /// <summary>In a worker: loads the level, plans it, writes its picture into <paramref name="dir"/> and answers with the thumbnail.</summary>
    public static string DrawOne(int level, string dir, WingSlide.Game.LevelData? custom = null)
    {
        var thumb = RaceRunner.WithLevel(level, course =>
        {
            var plan = new ShortcutPlanner(course).Plan(level);
            var c = CoursePicture.Draw(course, plan);
            File.WriteAllBytes(Path.Combine(dir, FileName(level)), PngEncoder.EncodeRgb(c.rgb, c.width, c.height));
            // The thumbnail is drawn small rather than shrunk, so its lines stay visible.
            var bare = CoursePicture.Draw(course, plan, ThumbSize - 12, labels: false);
            return bare.Thumbnail(ThumbSize, ThumbSize, CoursePicture.Background);
        }, custom);
        return Convert.ToBase64String(thumb.rgb);
    }
}
