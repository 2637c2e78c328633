using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>Creates the game's runtime: the scene list, the resources, and the persistent scene loaded and started.</summary>
public static class GameBootstrap
{
    /// <summary>The input driver of <paramref name="rt"/>'s run (the autopilot with <see cref="GameOptions.autopilot"/>), or null.</summary>
    public static Action<InputState>? InputDriver(Runtime rt) => rt.Service<GameContext>().inputDriver;

    /// <summary>
    /// Builds a runtime with the game's scene list and resources and loads scene 0 at once; the first frame then loads the garage
    /// (or <see cref="GameOptions.level"/>). The touch flag keeps its start value unless desktop defaults are applied.
    /// </summary>
    public static Runtime Create(GameOptions options)
    {
        var rt = new Runtime().MakeCurrent();
        Rng.Seed(options.seed);
        var context = rt.Service<GameContext>();
        context.bootstrapped = true;
        context.store = options.store;
        // Deleting the platform preferences (the developer panel) forgets the save as well.
        if (options.store is SaveFileStore file) file.ForgetWhenCleared(rt.Preferences);
        context.devPanel = options.dev;
        context.inputDriver = options.autopilot ? new Autopilot().Drive : null;
        GameContent.Register(context);
        rt.Scenes.SetDefinitions(GameScenes.Definitions(context));
        FreeRideScene.Register(rt);
        for (int i = 0; i < context.resourceRegistrations.Count; i++) context.resourceRegistrations[i](rt.Resources);
        rt.Scenes.LoadSceneNow(GameScenes.PersistentIndex);

        var gm = Find(rt);
        if (gm != null)
        {
            if (ParseLanguage(options.language) is Language l) gm.ApplyLanguage(l);
            if (options.level is int level && level >= 1)
            {
                gm.level = level;
                gm.startLevel = level;
            }
            if (options.fresh) gm.loadStorageAtStart = false;
        }
        if (options.freeRide && gm != null) gm.gameObject.AddComponent<FreeRideAtStart>();
        if (options.races > 1 && gm != null) gm.gameObject.AddComponent<RaceRepeat>().races = options.races;
        return rt;
    }

    /// <summary>True when <paramref name="rt"/> runs the whole game (made by <see cref="Create"/>), not another scene such as a demo.</summary>
    public static bool IsGame(Runtime rt) => rt.TryGetService<GameContext>() is { bootstrapped: true };

    /// <summary>The one-line race summary the hosts print at exit; null when no race was started.</summary>
    public static string? RaceSummary(Runtime rt)
    {
        var report = rt.TryGetService<RaceReport>();
        return report != null && report.races.Count > 0 ? report.OneLineSummary() : null;
    }

    /// <summary>Writes the race report of <paramref name="rt"/> as JSON (UTF-8, no byte-order mark) to <paramref name="path"/>.</summary>
    public static void WriteReport(Runtime rt, string path)
        => File.WriteAllText(path, RaceReport.Of(rt).ToJson(), new System.Text.UTF8Encoding(false));

    /// <summary>
    /// What a desktop run changes on the game state: the touch flag from the options, and the language if one was given. A game state
    /// made later in the run (the developer panel's fresh start) takes them too, or a desktop player would be left with a touch game.
    /// </summary>
    public static void ApplyDesktopDefaults(Runtime rt, GameOptions o)
    {
        bool touch = o.touch;
        var language = ParseLanguage(o.language);
        void Apply(GameManager gm)
        {
            gm.isTouchDevice = touch;
            if (language is Language l) gm.ApplyLanguage(l);
        }
        rt.Service<GameContext>().gameStateDefaults = Apply;
        var gm = Find(rt);
        if (gm != null) Apply(gm);
    }

    /// <summary>True once a scene is on screen for the player: the loading overlay is down and no scene change runs.</summary>
    public static bool SceneShown(Runtime rt)
        => Find(rt) is { } gm && gm.loading != null && !gm.loading.activeSelf && !gm.IsChangingScene;

    /// <summary>True while the loading overlay covers the whole screen (it is opaque): nothing of the world behind it is seen.</summary>
    public static bool WorldCovered(Runtime rt) => Find(rt) is { } gm && gm.loading != null && gm.loading.activeInHierarchy;

    /// <summary>"en" or "ru" (any case); null for anything else.</summary>
    public static Language? ParseLanguage(string? code)
    {
        if (string.Equals(code, "en", StringComparison.OrdinalIgnoreCase)) return Language.English;
        if (string.Equals(code, "ru", StringComparison.OrdinalIgnoreCase)) return Language.Russian;
        return null;
    }

    // The game state of this runtime's persistent scene (the class-wide instance belongs to whichever runtime made one last).
    private static GameManager? Find(Runtime rt)
    {
        var s = rt.Scenes.GetSceneByBuildIndex(GameScenes.PersistentIndex);
        if (s == null) return null;
        foreach (var root in s.rootObjects)
        {
            var gm = root.GetComponent<GameManager>();
            if (gm != null) return gm;
        }
        return null;
    }
}
