/*
 * Puts level text through LevelLoader.Load and checks both outcomes: level data, or a refusal with
 * a LevelFileException. The accepting tests read the shared fixture, plain or with a hazard
 * swapped in through LevelFixtures.Edit, and compare fields, course geometry, markers and parking
 * spots with values worked out by hand. The refusing tests alter the fixture or pass a text of
 * their own, then check which field the message blames. Each test loads its own data, so they can
 * run in any order.
 */
using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game.Tests;

/// <summary>
/// Course distances run from 0 at the start pose. The fixture's segments begin at 0, 150, 307.08,
/// 507.08 and 601.33, the line is at 721.33 and the path ends at 861.33, so a new length in the
/// fixture shifts numbers expected here.
/// </summary>
public class LevelLoaderTests
{
    /// <summary>
    /// The fixture goes in as raw text, so the comment line inside it reaches the loader here. Edit
    /// strips comments before it writes the JSON out again, so tests built on it do not cover that.
    /// </summary>
    [Fact]
    public void A_valid_file_reads_back_every_field_with_defaults_filled_in()
    {
        var d = LevelFixtures.Load();

        Assert.Equal(LevelFixtures.FileName, d.fileName);
        Assert.Equal("Тест", d.name);
        Assert.Equal("Test", d.DisplayName(Language.English));
        Assert.Equal("Тест", d.DisplayName(Language.Russian));
        Assert.Equal(Color.Hex(0x102030), d.theme.skyTop);
        Assert.Equal(SceneryKind.Snow, d.theme.scenery);
        // Optional theme fields: the supports take the slide's outer colour.
        Assert.Equal(d.theme.slideOuter, d.theme.pillar);
        Assert.Equal(new PlayerTuning(0.9f, 4f, 16f), d.tuning);
        Assert.Equal(new Vector3(10, 200, -5), d.startPosition);

        Assert.Equal(5, d.course.Count);
        Assert.Equal(SegmentKind.Turn, d.course[1].kind);
        Assert.Equal(LevelFixtures.TurnLength, d.course[1].length, 3);
        Assert.Equal(150f, d.course[1].start, 3);
        Assert.True(d.course[2].hasGap);
        // The file gives the gap from the start of its own segment, the data from the start of the
        // course: the segment begins at 150 + 157.08 = 307.08, so [60, 90] becomes 367.08 to
        // 397.08.
        Assert.Equal(LevelFixtures.GapFrom, d.course[2].gapFrom, 3);
        Assert.Equal(LevelFixtures.GapTo, d.course[2].gapTo, 3);
        Assert.Equal(LevelFixtures.FinishDistance, d.finishDistance, 2);
        Assert.Equal(LevelFixtures.FinishDistance + 140f, d.endDistance, 2);

        Assert.Equal(4, d.hazards.Count);
        var pad = d.hazards[0];
        Assert.Equal((HazardKind.JumpPad, 340f, 0f, LevelData.SlideWidth), (pad.kind, pad.at, pad.lateral, pad.width));
        var obstacle = d.hazards[1];
        Assert.Equal((HazardKind.Obstacle, 200f, -0.4f, 1.4f), (obstacle.kind, obstacle.at, obstacle.lateral, obstacle.size));
        Assert.Equal((HazardKind.NoFly, 150f, 300f), (d.hazards[2].kind, d.hazards[2].from, d.hazards[2].to));
        var spinner = d.hazards[3];
        // A side of "left" is stored as -1, and 22 is the offset a spinner gets when the file
        // names none.
        Assert.Equal((HazardKind.Spinner, 100f, -1, 22f), (spinner.kind, spinner.at, spinner.side, spinner.offset));
    }

    // A formation in place of the fixture's spinner; the cases close the object with their own lanes.
    private const string Formation = "hazards[3]={\"type\":\"formation\",\"from\":100,\"to\":400";

    [Fact]
    public void A_formation_reads_its_stretch_lanes_and_pace_with_the_pace_defaulting()
    {
        // Formation has no closing brace, so the text added here must bring the lanes and the
        // brace. Setting hazards[3] replaces the spinner and leaves the other three hazards as
        // they were.
        var d = LevelLoader.Load(LevelFixtures.FileName, LevelFixtures.Edit(Formation + ",\"lanes\":[-0.5,0,0.5]}"));
        var f = d.hazards[3];
        Assert.Equal((HazardKind.Formation, 100f, 400f, 0.85f), (f.kind, f.from, f.to, f.pace));
        Assert.Equal(new[] { -0.5f, 0f, 0.5f }, f.lanes);
    }

    /// <summary>
    /// The first case leaves out arms, size and phase and so pins their defaults of 4, 1.4 and 0.
    /// The second sets all three to other values, which shows that they are read.
    /// </summary>
    [Theory]
    [InlineData("{\"type\":\"rotor\",\"at\":250}", 4, 1.4f, 0f)]
    [InlineData("{\"type\":\"rotor\",\"at\":250,\"arms\":2,\"size\":1.8,\"phase\":45}", 2, 1.8f, 45f)]
    public void A_rotor_reads_its_place_arms_crates_and_phase(string entry, int arms, float size, float phase)
    {
        var d = LevelLoader.Load(LevelFixtures.FileName, LevelFixtures.Edit("hazards[3]=" + entry));
        var r = d.hazards[3];
        Assert.Equal((HazardKind.Rotor, 250f, arms, size, phase), (r.kind, r.at, r.arms, r.size, r.phase));
    }

    [Fact]
    public void The_course_is_laid_out_from_the_start_pose_with_right_turns_positive()
    {
        var d = LevelFixtures.Load();
        var c = d.layout;
        // Heading 90 runs along +x.
        Assert.True(Vector3.Distance(new Vector3(160f, 0f, -5f), Flat(c.PointAt(150f))) < 1e-3f);
        // A right quarter turn of radius 100 from +x ends heading along −z, 100 further on and 100 to the right.
        Assert.Equal(180f, c.HeadingAt(150f + LevelFixtures.TurnLength), 2);
        // The turn's centre lies 100 to the right of (160, -5), at (160, -105), and the quarter
        // circle round it ends at (260, -105). Height is left out by Flat and checked separately
        // below.
        Assert.True(Vector3.Distance(new Vector3(260f, 0f, -105f), Flat(c.PointAt(150f + LevelFixtures.TurnLength))) < 1e-2f);
        // The drops add up, eased but not lost: the finish line is 56 below the start.
        Assert.Equal(200f, c.PointAt(0f).Y, 3);
        // The drops are 10 + 12 + 20 + 8 + 6 = 56, which takes the start height of 200 down to 144
        // at the line.
        Assert.Equal(200f - 56f, c.PointAt(d.finishDistance).Y, 1);
        // Eased: the slope never jumps between neighbouring points.
        for (float s = 1f; s < d.endDistance; s += 1f) Assert.True(MathF.Abs(c.SlopeAt(s) - c.SlopeAt(s - 1f)) < 0.01f, "slope jumps at " + s);
    }

    [Fact]
    public void Markers_cover_the_course_stretch_by_stretch_and_the_finish_markers_run_through_the_line()
    {
        var d = LevelFixtures.Load();
        Assert.Equal(5, d.stretches.Count);
        var points = d.ControlPoints();
        // The two lists run in parallel: entry i is the course distance of control point i. Code
        // that adds a marker must add its distance too.
        Assert.Equal(points.Count, d.markerDistances.Count);
        Assert.Equal(d.startPosition, points[0]);
        for (int i = 1; i < points.Count; i++)
        {
            Assert.True(d.markerDistances[i] > d.markerDistances[i - 1]);
            float gap = d.markerDistances[i] - d.markerDistances[i - 1];
            Assert.InRange(gap, 1f, LevelData.MarkerSpacing + 1e-3f);
            Assert.True(Vector3.Distance(points[i], d.layout.PointAt(d.markerDistances[i])) < 1e-3f);
        }
        // The finish markers are the tail of the control points, so counting back from the end
        // gives the first one. It must come 1 to 20 before the line; with the runout of 140 they
        // then cover 141 to 160 units.
        int finishFirst = points.Count - d.finishMarkers.Count;
        float first = d.markerDistances[finishFirst];
        Assert.InRange(first, d.finishDistance - 20f, d.finishDistance - 1f);
        Assert.Equal(d.endDistance, d.markerDistances[^1], 3);
        // About the last 150 units of the path.
        Assert.InRange(d.endDistance - first, 140f, 165f);
    }

    [Fact]
    public void Six_parking_spots_lie_past_the_line_place_one_first_in_alternating_lanes()
    {
        var d = LevelFixtures.Load();
        Assert.Equal(LevelData.ParkingSpots, d.parkingSpots.Count);
        for (int p = 1; p <= 6; p++)
        {
            float s = d.parkingDistances[p - 1];
            // Spot 1 is 40 past the line, at 761.33, and spot 6 is 40 + 5 * 15 = 115 past it, at
            // 836.33. That stays inside the least runout the loader accepts, 130, so the last spot
            // still has path under it.
            Assert.Equal(d.finishDistance + 40f + 15f * (p - 1), s, 3);
            var off = d.parkingSpots[p - 1] - d.layout.PointAt(s);
            float lateral = Vector3.Dot(off, d.layout.RightAt(s));
            Assert.Equal(p % 2 == 1 ? 1.65f : -1.65f, lateral, 3);
            // An offset no longer than its sideways part has nothing left along the path or up and
            // down, so the spot is exactly beside its path point.
            Assert.Equal(0f, off.Length() - MathF.Abs(lateral), 3);
        }
    }

    /// <summary>
    /// Each case is an edit of the fixture, the field to be blamed and a piece of the message. Edit
    /// splits at ';' and applies the parts in turn, so no value may contain one. A rule between two
    /// entries is charged to one of them: with the pad moved to 200 the blame falls on
    /// course[2].gap, because the gap is what lacks a pad. The six lanes are refused for their
    /// number, although 0.9 is out of range as well.
    /// </summary>
    [Theory]
    [InlineData("course[1].radius=5", "course[1].radius", "must be at least 20, got 5")]
    [InlineData("course[0].straight=-10", "course[0].straight", "must be at least 5, got -10")]
    [InlineData("course[1].drop=-3", "course[1].drop", "must be at least 0, got -3")]
    [InlineData("course[0].drop=200", "course[0].drop", "must be at most 105, got 200")]
    [InlineData("course[1].turn=0", "course[1].turn", "must turn at least 5 degrees")]
    [InlineData("course[0].radius=50", "course[0].radius", "only a turn has a radius")]
    [InlineData("course[1].straight=50", "course[1]", "has both \"straight\" and \"turn\"")]
    [InlineData("course=[]", "course", "needs at least 1 entry, got 0")]
    [InlineData("course=[{\"straight\":100}];hazards=[]", "course", "must be at least 300 long, got 100")]
    [InlineData("course[2].gap=[20,10]", "course[2].gap", "the end must come after the start")]
    [InlineData("course[2].gap=[60,300]", "course[2].gap", "must end within the segment")]
    [InlineData("course[3].gap=[10,30]", "course[3].gap", "only a straight can have a gap")]
    [InlineData("hazards[0].at=200", "course[2].gap", "needs a jump pad")]
    [InlineData("hazards[0].width=6", "course[2].gap", "needs a jump pad at least 9 wide")]
    [InlineData("course[2].straight=80;course[2].gap=[60,70]", "course[2].gap", "must run straight from its jump pad at 340")]
    [InlineData("hazards[0].at=310;course[2].gap=[60,118]", "course[2].gap", "comes down at about")]
    [InlineData("hazards[1].lateral=1.2", "hazards[1].lateral", "must be at most 0.9, got 1.2")]
    [InlineData("hazards[1].at=5000", "hazards[1].at", "before the finish line")]
    [InlineData("hazards[1].at=20", "hazards[1].at", "clear of the start grid")]
    [InlineData("hazards[1].at=380", "hazards[1].at", "lies in the gap of course[2]")]
    [InlineData("hazards[0].lateral=0.5", "hazards[0].width", "reaches past the slide's lip")]
    [InlineData("hazards[2].to=160", "hazards[2].to", "must be at least 20 past \"from\"")]
    [InlineData("hazards[3].at=1000", "hazards[3].at", "the end of the runout")]
    [InlineData("hazards[3].side=\"up\"", "hazards[3].side", "must be one of left, right, got \"up\"")]
    [InlineData("hazards[0].type=\"trampoline\"", "hazards[0].type", "must be one of jumpPad, obstacle, noFly, spinner, formation, rotor")]
    [InlineData("-hazards[0].type", "hazards[0].type", "required field is missing")]
    [InlineData("hazards[2].at=200", "hazards[2].at", "unknown field")]
    [InlineData("hazards[1].look=\"piano\"", "hazards[1].look", "must be one of crate, cone, barrel")]
    [InlineData(Formation + ",\"lanes\":[-0.5,-0.2,0.3]}", "hazards[3].lanes[1]", "must be at least 0.5 from lanes[0] (-0.5), got -0.2")]
    [InlineData(Formation + ",\"lanes\":[0.7]}", "hazards[3].lanes[0]", "must be at most 0.6, got 0.7")]
    [InlineData(Formation + ",\"lanes\":[-0.6,-0.3,0,0.3,0.6,0.9]}", "hazards[3].lanes", "needs 1 to 5 numbers, got 6")]
    [InlineData(Formation + ",\"lanes\":[]}", "hazards[3].lanes", "needs 1 to 5 numbers, got 0")]
    [InlineData(Formation + ",\"lanes\":[0],\"pace\":1.2}", "hazards[3].pace", "must be at most 1, got 1.2")]
    [InlineData("hazards[3]={\"type\":\"formation\",\"from\":100,\"to\":140,\"lanes\":[0]}", "hazards[3].to", "a formation runs 60 to 1000 past \"from\" (100), got 40")]
    [InlineData("hazards[3]={\"type\":\"formation\",\"from\":30,\"to\":400,\"lanes\":[0]}", "hazards[3].from", "clear of the start grid")]
    [InlineData("hazards[3]={\"type\":\"formation\",\"from\":100,\"to\":700,\"lanes\":[0]}", "hazards[3].to", "before the finish line")]
    [InlineData("hazards[3]={\"type\":\"formation\",\"from\":100,\"to\":400}", "hazards[3].lanes", "required field is missing")]
    [InlineData("hazards[3]={\"type\":\"rotor\",\"at\":250,\"arms\":0}", "hazards[3].arms", "must be at least 1, got 0")]
    [InlineData("hazards[3]={\"type\":\"rotor\",\"at\":250,\"arms\":7}", "hazards[3].arms", "must be at most 6, got 7")]
    [InlineData("hazards[3]={\"type\":\"rotor\",\"at\":250,\"size\":2.5}", "hazards[3].size", "must be at most 2, got 2.5")]
    [InlineData("hazards[3]={\"type\":\"rotor\",\"at\":250,\"phase\":400}", "hazards[3].phase", "must be at most 360, got 400")]
    [InlineData("hazards[3]={\"type\":\"rotor\",\"at\":380}", "hazards[3].at", "lies in the gap of course[2]")]
    [InlineData("theme.skyColour=\"#FFFFFF\"", "theme.skyColour", "unknown field")]
    [InlineData("-theme.ground", "theme.ground", "required field is missing")]
    [InlineData("theme.rim=\"#12345\"", "theme.rim", "expected a colour \"#RRGGBB\"")]
    [InlineData("theme.scenery=\"swamp\"", "theme.scenery", "must be one of pines, desert, snow")]
    [InlineData("theme.fogEnd=50", "theme.fogEnd", "must be beyond fogStart")]
    [InlineData("tuning.ejectionForce=\"strong\"", "tuning.ejectionForce", "expected a number, got a string")]
    [InlineData("tuning.ejectionThresold=1.5", "tuning.ejectionThresold", "must be at most 1, got 1.5")]
    [InlineData("-tuning.startDistance", "tuning.startDistance", "required field is missing")]
    [InlineData("start.position=[0,1]", "start.position", "expected [x, y, z]")]
    [InlineData("start.position=[0,\"high\",0]", "start.position[1]", "expected a number")]
    [InlineData("finish.runout=50", "finish.runout", "must be at least 130, got 50")]
    [InlineData("-name", "name", "required field is missing")]
    [InlineData("name=42", "name", "expected a string, got a number")]
    [InlineData("nameEn=\"  \"", "nameEn", "must not be empty")]
    [InlineData("hazards={}", "hazards", "expected an array, got an object")]
    [InlineData("extra=1", "extra", "unknown field")]
    public void A_broken_file_is_refused_naming_the_file_and_the_field(string edits, string field, string problem)
    {
        var e = Assert.Throws<LevelFileException>(() => LevelLoader.Load(LevelFixtures.FileName, LevelFixtures.Edit(edits)));
        // The colon after the field pins the whole path: a message that blamed course[2] in place
        // of course[2].gap would fail.
        Assert.StartsWith(LevelFixtures.FileName + ": " + field + ": ", e.Message);
        Assert.Contains(problem, e.Message);
        Assert.Equal(field, e.field);
    }

    /// <summary>
    /// When the text as a whole is at fault there is no field to name, and (file) stands in its
    /// place. The first case breaks off before a value; the second is sound JSON with an array at
    /// the top.
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": ", "not valid JSON at line 1")]
    [InlineData("[1, 2]", "expected an object, got an array")]
    public void Text_that_is_not_a_level_object_is_refused_as_a_whole(string json, string problem)
    {
        var e = Assert.Throws<LevelFileException>(() => LevelLoader.Load("level09.json", json));
        Assert.StartsWith("level09.json: (file): ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_repeated_field_is_refused()
    {
        // The duplicate is made by text replacement, since setting nameEn through Edit would only
        // overwrite it. The searched text must match the fixture to the space: if it is not found,
        // the level stays valid and no exception comes.
        string json = LevelFixtures.Valid.Replace("\"nameEn\": \"Test\",", "\"nameEn\": \"Test\", \"nameEn\": \"Again\",");
        var e = Assert.Throws<LevelFileException>(() => LevelLoader.Load("dup.json", json));
        Assert.Equal("dup.json: nameEn: appears twice", e.Message);
    }

    [Fact]
    public void A_course_that_comes_back_across_itself_is_refused_at_the_segment_that_returns()
    {
        // Four right quarter turns bring the course round to where it began.
        string json = LevelFixtures.Edit(
            "course=[{\"straight\":100},{\"turn\":90,\"radius\":40},{\"straight\":100},{\"turn\":90,\"radius\":40},{\"straight\":100},"
            + "{\"turn\":90,\"radius\":40},{\"straight\":100},{\"turn\":90,\"radius\":40},{\"straight\":200}];hazards=[]");
        // From (10, -5) the corners end at (150, -45), (110, -185), (-30, -145) and again (10,
        // -5). So the fourth turn, course[7], closes the ring on course[0] and is blamed, not the
        // straight after it. Hazards are emptied so that none of them can be the reason for the
        // refusal.
        var e = Assert.Throws<LevelFileException>(() => LevelLoader.Load("loop.json", json));
        Assert.StartsWith("loop.json: course[7]: passes ", e.Message);
        Assert.Contains("from the course at", e.Message);
        Assert.Contains("(course[0])", e.Message);
    }

    /// <summary>
    /// Sets the height to 0, so a plan position can be compared without knowing how the drop is
    /// eased.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
