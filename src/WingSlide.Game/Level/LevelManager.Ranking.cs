using System.Collections;
using WingSlide.Engine;

namespace WingSlide.Game;

// Ranking the racers by distance, the progress bar and the race leaderboard.
public sealed partial class LevelManager
{
    /// <summary>Seconds between two ranking passes.</summary>
    public const float RankInterval = 0.2f;

    /// <summary>Seconds between two progress-bar updates.</summary>
    public const float ProgressInterval = 0.25f;

    /// <summary>Seconds from the player's finish to the first leaderboard row.</summary>
    public const float LeaderboardDelay = 3f;

    // Place numbers as texts, so a rank change formats nothing.
    private static readonly string[] PlaceNumbers = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9", "10", "11", "12" };

    private static string PlaceNumber(int p)
        => (uint)p < (uint)PlaceNumbers.Length ? PlaceNumbers[p] : p.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Re-ranks the racers at once and then every 0.2 s while ranking is enabled, for the rest of the level.</summary>
    public IEnumerator UpdateRanksC()
    {
        var wait = Wait.Seconds(RankInterval);
        while (true)
        {
            if (rankUpdatingEnabled) RankPass();
            yield return wait;
        }
    }

    /// <summary>Ranking passes run so far in this level (soak checks look at the places right after each).</summary>
    public int RankPasses { get; private set; }

    // A bubble sort, largest distance first; only a strictly smaller distance swaps, so ties keep the previous order.
    private void RankPass()
    {
        RankPasses++;
        var list = distanceCounters;
        for (int i = list.Count - 2; i >= 0; i--)
            for (int j = 0; j <= i; j++)
                if (list[j].distance < list[j + 1].distance) (list[j], list[j + 1]) = (list[j + 1], list[j]);

        for (int p = 1; p <= list.Count; p++)
        {
            var c = list[p - 1];
            int old = c.rank;
            c.rank = p;
            if (p == old) continue;
            if (c.aiTag != null)
            {
                if (c.aiTag.placeText != null) c.aiTag.placeText.text = PlaceNumber(p);
            }
            else if (playerPosText != null && p - 1 < rankLabels.Count) playerPosText.text = rankLabels[p - 1];
        }
    }

    /// <summary>Fills the progress bar with the player's share of the distance to the finish line, at once and then every 0.25 s.</summary>
    public IEnumerator UpdateLevelProgressBarC()
    {
        var pf = playerPath;
        var track = pf?.trackPath;
        if (pf == null || track == null || finish == null) yield break;
        var f = finish.transform.position;
        var wait = Wait.Seconds(ProgressInterval);
        while (true)
        {
            var p = track.path;
            if (p != null && levelProgressFill != null)
            {
                float toFinish = p.GetClosestDistanceAlongPath(f);
                if (toFinish > 0f) levelProgressFill.fillAmount = pf.distanceTravelled / toFinish;
            }
            yield return wait;
        }
    }

    /// <summary>The player's finishing place: its label, its green leaderboard row, and the leaderboard shown 3 s later.</summary>
    public void SetPlayerRank(int rank)
    {
        var c = player != null ? player.GetComponent<DistanceCounter>() : null;
        if (c != null && rank != c.rank)
        {
            c.rank = rank;
            if (playerPosText != null) playerPosText.text = rankLabels[rank - 1];
        }
        var row = leaderboardRows[rank - 1];
        var green = gameManager?.leaderboardGreenRowSprite;
        if (green != null) row.sprite = green;
        var name = RowName(row);
        if (name != null) name.text = Localize("Игрок", "Player");
        ShowLeaderboardAfterDelay();
    }

    /// <summary>A bot's finishing place: its tag's number and its name in the leaderboard row.</summary>
    public void SetBotRank(AI bot, int rank)
    {
        var c = bot.GetComponent<DistanceCounter>();
        if (c != null && rank != c.rank)
        {
            c.rank = rank;
            if (c.aiTag?.placeText != null) c.aiTag.placeText.text = PlaceNumber(rank);
        }
        var tag = c?.aiTag ?? bot.aiTag;
        var name = RowName(leaderboardRows[rank - 1]);
        if (name != null && tag?.nameText != null) name.text = tag.nameText.text;
    }

    /// <summary>Hides the rows; 3 s later they pop in one after the other, 0.1 s apart.</summary>
    public void ShowLeaderboardAfterDelay()
    {
        for (int i = 0; i < leaderboardRows.Length; i++) leaderboardRows[i].gameObject.SetActive(false);
        LaunchCoroutine(PopLeaderboardRowsC());
    }

    private IEnumerator PopLeaderboardRowsC()
    {
        // It runs at the player's finish, in the middle of the race's last frames: the body is pooled (see RoutineBody).
        var b = LeaderboardPopBody.Rent();
        b.level = this;
        return b;
    }

    private sealed class LeaderboardPopBody : RoutineBody<LeaderboardPopBody>
    {
        public LevelManager level = null!;
        private bool _waited;

        protected override object? Step()
        {
            if (!_waited)
            {
                _waited = true;
                return Wait.Seconds(LeaderboardDelay);
            }
            var rows = level.leaderboardRows;
            for (int i = 0; i < rows.Length; i++)
            {
                var t = rows[i].transform;
                var s = t.localScale;
                t.localScale = System.Numerics.Vector3.Zero;
                t.TweenScale(s, 0.25f).SetEase(Ease.OutBack).SetDelay(0.1f * i);
                t.gameObject.SetActive(true);
            }
            return Done;
        }

        protected override void Clear()
        {
            level = null!;
            _waited = false;
        }
    }

    private static UIText? RowName(UIImage row)
    {
        var t = row.transform;
        return t.childCount > 1 ? t.GetChild(1).gameObject.GetComponent<UIText>() : null;
    }
}
