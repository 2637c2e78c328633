namespace WingSlide.Game.Tests;

/// <summary>
/// The folders of the game and which may use which. Read bottom up: Ranking and Camera; Car; Bots (a bot is a car with a driver);
/// Hazards (they act on both); Level and Screens; Slide (the free ride); Content's builders and data on top, which put all of them
/// together. Core is both the floor (the game state, the context, small helpers) and the roof (the bootstrap, the autopilot, the race
/// report). A new edge fails here: if it is meant, add it to the table; if not, the code reaches the wrong way.
/// </summary>
public class LayeringTests
{
    private static readonly Lazy<FolderGraph> Graph = new(FolderGraph.Build);

    private static readonly Dictionary<string, string[]> Allowed = new()
    {
        ["Ranking"] = new[] { "Core" },
        ["Camera"] = new[] { "Core" },
        ["Car"] = new[] { "Camera", "Core", "Ranking" },
        ["Bots"] = new[] { "Car", "Core", "Ranking" },
        ["Hazards"] = new[] { "Bots", "Car", "Core" },
        // Level and Screens use each other as the Parts have them: the finish opens the level-completed screen, and the game-over
        // screen reaches the level controller's instance.
        ["Level"] = new[] { "Bots", "Camera", "Car", "Content", "Content/Cars", "Core", "Ranking", "Screens" },
        ["Screens"] = new[] { "Car", "Content", "Content/Cars", "Content/ScreenBuilders", "Core", "Level" },
        // The free ride's behaviours go in and out of their scene through its builder.
        ["Slide"] = new[] { "Camera", "Car", "Content", "Content/FreeRide", "Content/ScreenBuilders", "Core" },
        ["Core"] = new[] { "Bots", "Car", "Content", "Content/FreeRide", "Content/Scenes", "Hazards", "Level", "Ranking", "Screens", "Slide" },
        ["Content"] = new[] { "Content/Cars", "Content/Effects", "Content/Garage", "Content/LevelScene", "Content/Levels", "Content/Settings", "Core", "Slide" },
        ["Content/Bots"] = new[] { "Bots", "Car", "Content", "Content/Effects", "Hazards", "Ranking" },
        ["Content/Cars"] = new[] { "Core" },
        ["Content/Effects"] = Array.Empty<string>(),
        ["Content/FreeRide"] = new[] { "Camera", "Content", "Core", "Slide" },
        ["Content/Garage"] = new[] { "Content", "Content/Effects", "Content/ScreenBuilders", "Core", "Screens" },
        ["Content/Hud"] = new[] { "Content", "Core", "Level" },
        ["Content/LevelScene"] = new[]
        {
            "Camera", "Car", "Content", "Content/Bots", "Content/Cars", "Content/Effects", "Content/Hud", "Content/Levels", "Content/ScreenBuilders", "Core",
            "Level", "Ranking", "Screens",
        },
        ["Content/Levels"] = new[] { "Core", "Hazards", "Level" },
        ["Content/Scenes"] = new[] { "Content", "Core", "Screens" },
        ["Content/ScreenBuilders"] = new[] { "Content", "Content/Effects", "Core", "Screens" },
        ["Content/Settings"] = new[] { "Content", "Content/ScreenBuilders", "Core", "Screens" },
    };

    [Fact]
    public void Every_folder_uses_only_the_folders_it_is_allowed_to()
    {
        var wrong = new List<string>();
        foreach (var (from, targets) in Graph.Value.edges)
        foreach (var (to, why) in targets)
            if (!Allowed.TryGetValue(from, out var ok) || !ok.Contains(to)) wrong.Add($"{from} -> {to} ({why})");
        Assert.True(wrong.Count == 0, "folders that reach where they should not:\n" + string.Join("\n", wrong));
    }

    [Theory]
    // The car's effects do not know the bots, and the car does not look the level up: the level hands it its cameras.
    [InlineData("Car", "Bots")]
    [InlineData("Car", "Level")]
    [InlineData("Car", "Hazards")]
    [InlineData("Bots", "Level")]
    [InlineData("Ranking", "Level")]
    // A level file's data does not know how the player's rig is built from it.
    [InlineData("Content/Levels", "Content/LevelScene")]
    [InlineData("Hazards", "Content/Levels")]
    public void Lower_folders_never_reach_up(string from, string to)
    {
        Assert.False(Allowed.TryGetValue(from, out var ok) && ok.Contains(to), "the table itself allows it");
        string? why = Graph.Value.edges.TryGetValue(from, out var targets) && targets.TryGetValue(to, out var w) ? w : null;
        Assert.True(why == null, $"{from} uses {to}: {why}");
    }

    [Fact]
    public void Every_type_of_the_game_is_placed_in_a_folder()
    {
        // A type the source scan misses would drop out of the graph unseen.
        var missing = typeof(GameManager).Assembly.GetTypes()
            .Where(t => t.DeclaringType == null && t.Namespace == "WingSlide.Game" && !t.Name.StartsWith('<'))
            .Select(t => t.Name.Split('`')[0])
            .Where(n => !Graph.Value.folderOf.ContainsKey(n))
            .ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void Content_holds_builders_and_data_not_behaviour()
    {
        var behaviours = typeof(GameManager).Assembly.GetTypes()
            .Where(t => typeof(WingSlide.Engine.Component).IsAssignableFrom(t) && t.DeclaringType == null)
            .Where(t => Graph.Value.folderOf.TryGetValue(t.Name, out var f) && f.StartsWith("Content", StringComparison.Ordinal))
            .Select(t => t.Name)
            .ToList();
        Assert.Empty(behaviours);
    }
}
