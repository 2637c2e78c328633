using Raylib_cs;
using WingSlide.Engine;

namespace WingSlide.Desktop.Rendering;

internal sealed unsafe partial class SceneRenderer
{
    private void InitEffects() { }

    private void DisposeEffects() { }

    private void DrawShadows(Runtime runtime) { }

    private void DrawEffects() { }

    private void DrawWorldTexts(Camera cam, int width, int height) { }
}
