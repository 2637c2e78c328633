using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// The crash screen of a level: the title first, then the broken heart and the two ways on. Revive puts the car back on the track
/// behind the distance it reached and lets the race go on (free, as often as needed); restart reloads the level.
/// </summary>
public sealed class GameOver : Component
{
    public GameObject? title;
    public GameObject? brokenHeart;
    public GameObject? reviveButton;
    public GameObject? restartButton;
    public GameManager gameManager = null!;
    /// <summary>Reserved; nothing sets or reads it (revive acts at once).</summary>
    public bool shouldReviveAfterRewarded;

    // Collider lookups reuse one list, so a revive allocates nothing after the first.
    private readonly List<BoxCollider> _colliders = new();

    /// <summary>Shows the screen; the heart and buttons follow after <paramref name="appearDelay"/> seconds.</summary>
    public void Show(float appearDelay)
    {
        gameManager = GameManager.instance;
        if (title != null)
        {
            title.transform.localScale = Vector3.Zero;
            title.transform.TweenScale(1f, 0.25f).SetEase(Ease.OutBack);
            title.SetActive(true);
        }
        brokenHeart?.SetActive(false);
        reviveButton?.SetActive(false);
        restartButton?.SetActive(false);
        Tween.DelayedCall(appearDelay, _appear ??= Appear).SetTarget(this);
        gameObject.SetActive(true);
    }

    private Action? _appear;

    /// <summary>Makes the screen's timed callbacks while the level loads, so that a crash in the race allocates none.</summary>
    internal void PrepareCallbacks() => _appear = Appear;

    private void Appear()
    {
        var lm = LevelManager.instance;
        if (lm != null)
        {
            lm.levelCanvas?.SetActive(false);
            lm.levelProgressCanvas?.SetActive(false);
            lm.playerPosCanvas?.SetActive(false);
        }
        PopIn(brokenHeart, 0f, 0.5f);
        PopIn(reviveButton, 0.6f, 0.25f);
        PopIn(restartButton, 0.95f, 0.25f);
    }

    private static void PopIn(GameObject? go, float delay, float duration)
    {
        if (go == null) return;
        go.transform.localScale = Vector3.Zero;
        go.SetActive(true);
        go.transform.TweenScale(1f, duration).SetDelay(delay).SetEase(Ease.OutBack);
    }

    private static bool IsShown(GameObject? go) => go != null && go.activeInHierarchy;

    public override void Update()
    {
        if (gameManager == null || gameManager.isTouchDevice) return;
        // Keys act as soon as the buttons are active, even while they are still growing.
        if (IsShown(reviveButton) && (Input.GetKeyDown(Key.Return) || Input.GetKeyDown(Key.Space))) Revive();
        if (IsShown(restartButton) && Input.GetKeyDown(Key.Escape)) Restart();
    }

    public void OnRevivePressed() => Revive();

    public void OnRestartPressed() => Restart();

    /// <summary>Puts the crashed car back together on the track where it was, then lets its mover step it back and go on.</summary>
    public void Revive()
    {
        var lm = LevelManager.instance;
        var player = lm?.player;
        if (player == null) return;
        var pf = player.pathFollower;
        player.enabled = true;
        pf.enabled = true;

        var t = player.transform;
        var path = pf.trackPath?.path;
        if (path != null) t.position = path.GetPointAtDistance(pf.distanceTravelled, EndOfPath.Stop);
        t.rotation = Quaternion.Identity;

        _colliders.Clear();
        player.gameObject.GetComponentsInChildren(_colliders, true);
        for (int i = 0; i < _colliders.Count; i++)
            if (_colliders[i].gameObject.CompareTag(CarTags.Player)) _colliders[i].enabled = true;
        _colliders.Clear();

        pf.flyingSpeed = 40f;
        pf.speed = 0f;
        pf.dead?.Stop(true, true);
        pf.broken?.SetActive(false);
        pf.solid?.SetActive(true);
        pf.Revive();

        lm!.levelCanvas?.SetActive(true);
        lm.levelProgressCanvas?.SetActive(true);
        lm.playerPosCanvas?.SetActive(true);
        gameObject.SetActive(false);
    }

    public void Restart() => gameManager.StartCoroutine(gameManager.ReloadCurrentSceneC());
}
