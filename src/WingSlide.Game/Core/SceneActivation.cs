using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// Makes a freshly loaded scene the active one before the first Start of its objects. The scene routines resume only after the
/// per-frame updates, so without this a level's first-frame setup would create its bots and copies in the persistent scene, where
/// they would outlive the level.
/// </summary>
internal sealed class SceneActivation : RuntimeService
{
    private AsyncOperation? _op;
    private int _index;

    public void ActivateWhenDone(AsyncOperation op, int buildIndex)
    {
        _op = op;
        _index = buildIndex;
    }

    protected override void BeforeUpdate()
    {
        if (_op == null || !_op.isDone) return;
        _op = null;
        var s = runtime.Scenes.GetSceneByBuildIndex(_index);
        if (s != null) runtime.Scenes.SetActiveScene(s);
    }
}
