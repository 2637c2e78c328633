using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// The finish line: every racer crossing it gets its place in crossing order, a finish lane, a parking spot past the line and a lower
/// speed. The player's crossing stops the ranking, prepares the leaderboard, pulls the camera back and shows the level-completed screen;
/// crossing first is the victory.
/// </summary>
public sealed class Finish : Component
{
    /// <summary>The last course markers, through and past the line.</summary>
    public Transform[] finishLineWayPoints = Array.Empty<Transform>();

    /// <summary>Parking spots past the line; entry p − 1 belongs to finishing place p.</summary>
    public Transform[] finishLineFinishPositions = Array.Empty<Transform>();

    /// <summary>Racers across the line so far; also the place of the latest one.</summary>
    public int playerCount;

    /// <summary>How far off the middle the finishers park, right for odd places and left for even ones.</summary>
    public const float FinishLane = 0.3f;

    /// <summary>The winner's speed after the line ...</summary>
    public const float WinnerSpeed = 40f;

    /// <summary>... less this for each place.</summary>
    public const float SpeedPerPlace = 3f;

    /// <summary>Seconds after the player's finish before the results show.</summary>
    public const float ResultsDelay = 3f;

    /// <summary>Lane a finisher steers to: right for odd places, left for even ones.</summary>
    public static float FinishDeviation(int place) => place % 2 == 1 ? FinishLane : -FinishLane;

    /// <summary>Speed and speed cap after the line.</summary>
    public static float FinishSpeed(int place) => WinnerSpeed - SpeedPerPlace * place;

    public override void OnTriggerEnter(Collider other)
    {
        var go = other.gameObject;
        var lm = LevelManager.instance;
        if (lm == null) return;
        // A car whose box collider is off has crossed already (a second collider or a repeated report of the same one).
        var crossed = go.GetComponent<BoxCollider>();
        if (crossed != null && !crossed.enabled) return;

        if (go.CompareTag(CarTags.Player))
        {
            // Switched off so the same car cannot cross twice.
            if (crossed != null) crossed.enabled = false;
            playerCount++;
            int p = playerCount;
            lm.rankUpdatingEnabled = false;
            lm.SetPlayerRank(p);

            var cm = lm.cameraManagement;
            if (cm != null) cm.LaunchCoroutine(cm.ChangeCameraOnFinishC());

            var m = go.GetComponentInParent<PathFollower>();
            if (m != null)
            {
                if (m.playerControl != null) m.playerControl.finishDeviation = FinishDeviation(p);
                m.warpEffect.SetObjectActive(false);
                var path = m.Path;
                if (path != null) m.finishDistanceTravelled = path.GetClosestDistanceAlongPath(finishLineFinishPositions[p - 1].position);
                m.isfinish = true;
                m.speed = m.maxSpeed = FinishSpeed(p);
            }

            lm.levelCanvas?.SetActive(false);
            lm.levelProgressCanvas?.SetActive(false);
            lm.playerPosCanvas?.SetActive(false);
            lm.levelCompleted?.Show(ResultsDelay, p == 1);
        }

        if (go.CompareTag(CarTags.Ai))
        {
            if (crossed != null) crossed.enabled = false;
            playerCount++;
            int p = playerCount;
            var ai = go.GetComponentInParent<AI>();
            if (ai != null) lm.SetBotRank(ai, p);

            var m = go.GetComponentInParent<AIPathFollower>();
            if (m != null)
            {
                var driver = m.GetComponent<AI>();
                if (driver != null) driver.finishDeviation = FinishDeviation(p);
                var path = m.Path;
                if (path != null) m.finishDistanceTravelled = path.GetClosestDistanceAlongPath(finishLineFinishPositions[p - 1].position);
                m.speed = m.maxSpeed = FinishSpeed(p);
                m.isfinish = true;
            }
        }
    }
}
