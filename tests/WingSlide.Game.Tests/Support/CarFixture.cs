/*
 * Loads a one-scene level in a headless host and leaves it one frame in, with the car ready to be
 * started. The scene callback fills the public fields during loading, after which the constructor
 * publishes the level manager through the static LevelManager.instance and steps once. Start
 * begins the run, and Dispose clears that static before shutting the runtime down, so fixtures
 * must not overlap.
 */
using System.Numerics;
using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Game.Tests;

/// <summary>
/// A small level: a straight path along +z, a flat slide surface 1.5 below it on layer 9, the player's car rig and the level cameras.
/// </summary>
public sealed class CarFixture : IDisposable
{
    public readonly HeadlessHost host;
    public PathCreator path = null!;
    public Player player = null!;
    public PathFollower car = null!;
    /// <summary>
    /// Stays null, like level, when the fixture is built with withCameras false.
    /// </summary>
    public CameraManagement cameras = null!;
    public LevelManager level = null!;

    public CarFixture(float deviation = 0f, float ejectionThresold = 0.95f, float startDistance = 16f, bool withCameras = true)
    {
        host = new HeadlessHost();
        host.Runtime.Scenes.SetDefinitions(new[]
        {
            new SceneDefinition("level", _ =>
            {
                var slide = new GameObject("Slide") { layer = 9 };
                var box = slide.AddComponent<BoxCollider>();
                // Centre −2 with height 1 puts the top at −1.5. Along z the box spans −100 to
                // 2100, overhanging the path by 100 at both ends.
                box.center = new Vector3(0, -2f, 1000f);
                box.size = new Vector3(30f, 1f, 2200f);

                var pathGo = new GameObject("Path");
                path = pathGo.AddComponent<PathCreator>();
                path.path = new TrackPath(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 1000), new Vector3(0, 0, 2000) });

                player = PlayerRig.Build(path, new PlayerTuning(ejectionThresold, 3.5f, startDistance));
                car = player.pathFollower;
                car.deviation = deviation;
                if (withCameras)
                {
                    var lm = new GameObject("LevelManager");
                    level = lm.AddComponent<LevelManager>();
                    cameras = CameraRig.Build(car, path);
                    level.cameraManagement = cameras;
                    car.UseCameras(cameras);
                }
            }),
        });
        host.Runtime.Scenes.LoadSceneNow(0);
        // Has to follow loading, which fills level, and precede the first Step, so that frame
        // already sees the instance.
        if (withCameras) LevelManager.instance = level;
        host.Step();
    }

    public void Start()
    {
        car.StartRun();
    }

    public void Dispose()
    {
        LevelManager.instance = null;
        host.Runtime.Shutdown();
    }
}
