using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game.Tests;

/// <summary>The follow cameras see their target where the frame left it, even when they were created before the target's mover.</summary>
public class FollowCameraOrderTests
{
    [Fact]
    public void Follow_cameras_made_before_the_car_see_the_car_where_its_mover_left_it_in_the_same_frame()
    {
        var host = new HeadlessHost();
        CameraFollowRotate road = null!;
        CameraFollow chase = null!;
        PathFollower car = null!;
        Transform placeHolder = null!;
        host.Runtime.Scenes.SetDefinitions(new[]
        {
            new SceneDefinition("level", _ =>
            {
                // The cameras first, as a scene may well list them.
                road = new GameObject("RoadCam").AddComponent<CameraFollowRotate>();
                road.offsetPosition = new Vector3(0, 10, -12);
                chase = new GameObject("ChaseCam").AddComponent<CameraFollow>();
                chase.moveHardness = 1000f;

                var slide = new GameObject("Slide") { layer = 9 };
                var box = slide.AddComponent<BoxCollider>();
                box.center = new Vector3(0, -2f, 500f);
                box.size = new Vector3(30f, 1f, 1200f);
                var path = new GameObject("Path").AddComponent<PathCreator>();
                path.path = new TrackPath(new[] { Vector3.Zero, new Vector3(0, 0, 500), new Vector3(0, 0, 1000) });
                car = PlayerRig.Build(path, new PlayerTuning(0.95f, 3.5f, 16f)).pathFollower;
                placeHolder = new GameObject("Behind", car.transform).transform;
                placeHolder.localPosition = new Vector3(0, 5, -10);

                road.target = car.transform;
                road.midPath = path.path;
                chase.target = car.transform;
                chase.placeHolder = placeHolder;
            }),
        });
        host.Runtime.Scenes.LoadSceneNow(0);
        try
        {
            host.Step();
            car.StartRun();
            car.speed = 50f;
            for (int i = 0; i < 5; i++)
            {
                host.Step();
                var p = car.transform.position;
                // On a straight path along +z the road camera sits at the offset itself; the chase camera snaps to its placeholder.
                Assert.Equal(p + new Vector3(0, 10, -12), road.transform.position);
                Assert.Equal(placeHolder.position, chase.transform.position);
            }
        }
        finally
        {
            host.Runtime.Shutdown();
        }
    }
}
