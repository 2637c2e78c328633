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

    /// <summary>Lane a finisher steers to: right for odd places, left for even ones.</summary>
    public static float FinishDeviation(int place) => place % 2 == 1 ? 0.3f : -0.3f;

    /// <summary>Speed and speed cap after the line.</summary>
    public static float FinishSpeed(int place) => 40f - 3f * place;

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
            if (cm != null) cm.StartCoroutine(cm.ChangeCameraOnFinishC());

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
            lm.levelCompleted?.Show(3f, p == 1);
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
