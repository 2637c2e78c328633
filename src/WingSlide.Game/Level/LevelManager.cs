using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>The controller of one level scene (the race developer completes it in partial files).</summary>
public sealed partial class LevelManager : Component
{
    public static LevelManager? instance;

    public CameraManagement? cameraManagement;
}
