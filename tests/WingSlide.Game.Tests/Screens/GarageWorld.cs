using WingSlide.Engine;

namespace WingSlide.Game.Tests;

/// <summary>
/// The whole game started headlessly into the real garage scene, with light stand-in car models under "Cars/" + name. The game state
/// can be set up before the garage's first frame.
/// </summary>
internal sealed class GarageWorld : IDisposable
{
    public readonly GameRun run;

    public GarageWorld(Action<GameManager>? setup = null, bool touch = false, string language = "ru", bool dev = false)
    {
        run = new GameRun(new GameOptions { language = language, fresh = true, dev = dev });
        var names = gm.carNames;
        for (int i = 0; i < names.Count; i++)
        {
            string name = names[i];
            run.rt.Resources.Register("Cars/" + name, () => RaceWorld.CarTemplate(name));
        }
        gm.isTouchDevice = touch;
        setup?.Invoke(gm);
        run.Started();
        Assert.True(host.RunUntil(() => GarageManager.instance != null && GarageManager.instance.car != null, 30), "the garage did not show a car");
    }

    public GameManager gm => run.gm;
    public HeadlessHost host => run.host;
    public GarageManager garage => GarageManager.instance!;
    public UpgradePanel Panel(int i) => garage.upgradePanels[i];

    /// <summary>Taps the keys in one frame.</summary>
    public void Tap(params Key[] keys) => host.Step(i =>
    {
        foreach (var k in keys) i.TapKey(k);
    });

    /// <summary>Runs frames until the viewed car's model is on the podium.</summary>
    public void WaitForModel() => Assert.True(host.RunUntil(() => garage.car != null && !garage.spinner!.activeSelf, 10), "no model loaded");

    /// <summary>The live car models under the podium.</summary>
    public List<Car> Models()
    {
        var result = new List<Car>();
        foreach (var c in garage.podium!.GetComponentsInChildren<Car>(true))
            if (!c.gameObject.isDestroyed) result.Add(c);
        return result;
    }

    public void Dispose()
    {
        run.Dispose();
        GarageManager.instance = null;
    }
}
