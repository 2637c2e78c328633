using System.Collections;
using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

// The start overlay, the countdown and the placing of the bots on the start grid.
public sealed partial class LevelManager
{
    /// <summary>Start distances of the five start slots along the track path.</summary>
    public static readonly int[] SlotStartDistances = { 0, 8, 24, 32, 40 };

    /// <summary>Lateral offset of the start grid; each race flips it at random.</summary>
    public const float SlotDeviation = 0.3f;

    private static readonly string[] CountdownDigits = { "0", "1", "2", "3" };

    public override void Update()
    {
        var gm = gameManager;
        if (gm == null || gm.isTouchDevice || tutorialCanvas == null || !tutorialCanvas.activeSelf) return;
        if (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.A) || Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.D)
            || Input.GetKeyDown(Key.Return) || Input.GetKeyDown(Key.Space))
        {
            // Keys do nothing until the cars are in place.
            if (IsLoaded) StartRun();
        }
        else if (Input.GetKeyDown(Key.Escape)) OnGaragePressed();
    }

    /// <summary>The start button.</summary>
    public void OnStartRunPressed() => StartRun();

    /// <summary>Hides the start overlay and runs the countdown; ignored while the cars are still loading.</summary>
    public void StartRun()
    {
        if (!IsLoaded) return;
        tutorialCanvas?.SetActive(false);
        Runtime.Current?.Service<RaceReport>().BeginRace(this);
        StartCoroutine(StartRunCo());
    }

    /// <summary>The garage button: back to the garage through the game state.</summary>
    public void OnGaragePressed()
    {
        var gm = gameManager;
        if (gm != null) gm.StartCoroutine(gm.ChangeSceneFromLevelToGarageC());
    }

    /// <summary>Places the bots on the start grid and shows them one by one.</summary>
    public void ShowBotsWithRandomDelays() => StartCoroutine(ShowBotsWithRandomDelaysCo());

    /// <summary>3, 2, 1 one second apart, then "GO!" starts every racer; the countdown hides a second later.</summary>
    public IEnumerator StartRunCo()
    {
        StartCoroutine(ShowBotsWithRandomDelaysCo());
        var cm = cameraManagement;
        if (cm != null) cm.StartCoroutine(cm.MoveCameraOnCountdownCo());

        rankUpdatingEnabled = true;
        playerPosCanvas?.SetActive(true);
        if (playerPosText != null && rankLabels.Count > 0) playerPosText.text = rankLabels[0];
        if (GameManager.videoRecordingMode) playerPosCanvas?.SetActive(false);

        countdownCanvas?.SetActive(true);
        // What loading the level left behind is collected now, while the countdown stands still, so that no collection falls in
        // the race itself (a race allocates next to nothing after this). After a load that collected its young generations already,
        // the old generation is gone through beside the game, and the countdown's three seconds see it done.
        if (heapCollectedWhileLoading) GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        else GC.Collect();
        for (int i = 3; i > 0; i--)
        {
            ShowCountdown(CountdownDigits[i]);
            yield return Wait.Seconds(1f);
        }

        ShowCountdown(Localize("ПОГНАЛИ!", "GO!"));
        playerPath?.StartRun();
        for (int i = 0; i < bots.Count; i++) bots[i].GetComponent<AIPathFollower>()?.StartRun();
        yield return Wait.Seconds(1f);

        countdownCanvas?.SetActive(false);
    }

    private void ShowCountdown(string text)
    {
        var t = countdownText;
        if (t == null) return;
        t.text = text;
        t.transform.localScale = Vector3.Zero;
        t.transform.TweenScale(1f, 0.25f).SetEase(Ease.OutBack);
    }

    /// <summary>
    /// Puts the bots in random order on the five start slots (shuffled independently), the slot's lane alternating in sign, and shows
    /// each after a random 0.25 .. 0.5 s.
    /// </summary>
    public IEnumerator ShowBotsWithRandomDelaysCo()
    {
        int n = bots.Count;
        var indices = new int[n];
        var indices2 = new int[n];
        for (int i = 0; i < n; i++) indices[i] = indices2[i] = i;
        for (int i = 0; i < n - 1; i++)
        {
            int r = Rng.Range(i, n);
            (indices[i], indices[r]) = (indices[r], indices[i]);
            r = Rng.Range(i, n);
            (indices2[i], indices2[r]) = (indices2[r], indices2[i]);
        }

        float d = SlotDeviation;
        if (Rng.value > 0.5f) d = -SlotDeviation;

        for (int i = 0; i < n; i++)
        {
            var bot = bots[indices[i]];
            int k = indices2[i];
            var mover = bot.GetComponent<AIPathFollower>();
            if (mover != null)
            {
                mover.SetStartDistance(SlotStartDistances[k]);
                mover.deviation = k % 2 == 1 ? d : -d;
            }
            yield return Wait.Seconds(Rng.Range(0.25f, 0.5f));
            bot.gameObject.SetActive(true);
        }
    }
}
