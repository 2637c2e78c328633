using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>The label floating above a bot: its place and its name, facing the way the camera looks, shown only near the camera.</summary>
public sealed class AITag : Component
{
    public WorldText? placeText;
    public WorldText? nameText;
    public GameObject? container;
    public Transform? cameraTransform;
    public float distanceSqThreshold = 1400f;

    public override void Awake()
    {
        container = transform.childCount > 0 ? transform.GetChild(0).gameObject : null;
        cameraTransform = GameObject.FindWithTag("MainCamera")?.transform;
        if (GameManager.videoRecordingMode) gameObject.SetActive(false);
    }

    public override void Update()
    {
        if (cameraTransform == null || !cameraTransform.gameObject.IsAliveObject())
        {
            cameraTransform = GameObject.FindWithTag("MainCamera")?.transform;
            if (cameraTransform == null) return;
        }
        transform.forward = cameraTransform.forward;
        float dSq = System.Numerics.Vector3.DistanceSquared(cameraTransform.position, transform.position);
        if (container == null) return;
        if (container.activeSelf && dSq > distanceSqThreshold) container.SetActive(false);
        else if (!container.activeSelf && dSq < distanceSqThreshold) container.SetActive(true);
    }
}
