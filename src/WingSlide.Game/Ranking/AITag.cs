using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// The label floating above a bot: its place and its name, facing the way the camera looks, shown only near the camera. While shown,
/// its texts are drawn only where <see cref="NameTagRules"/> allows: not for a car between the camera and the player's car, not right
/// in front of the lens, never over the player's car.
/// </summary>
public sealed class AITag : Component
{
    public WorldText? placeText;
    public WorldText? nameText;
    public GameObject? container;
    public Transform? cameraTransform;
    public float distanceSqThreshold = 1400f;
    /// <summary>The player's car body, whose screen box the texts keep clear of; the bot's <see cref="BotCloseUp"/> hands it over.</summary>
    public Transform? playerBody;

    // The player's hit box, as the rig builds it: the screen box the texts keep clear of.
    private static readonly Vector3 PlayerBoxCentre = new(0f, 0.6f, 0f);
    private static readonly Vector3 PlayerBoxHalf = new(1.05f, 0.55f, 2.05f);

    private Camera? _camera;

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
            _camera = null;
            if (cameraTransform == null) return;
        }
        transform.forward = cameraTransform.forward;
        float dSq = Vector3.DistanceSquared(cameraTransform.position, transform.position);
        if (container == null) return;
        if (container.activeSelf && dSq > distanceSqThreshold) container.SetActive(false);
        else if (!container.activeSelf && dSq < distanceSqThreshold) container.SetActive(true);
        if (container.activeSelf) ShowTexts(TextsAllowed());
    }

    private void ShowTexts(bool show)
    {
        if (placeText != null && placeText.enabled != show) placeText.enabled = show;
        if (nameText != null && nameText.enabled != show) nameText.enabled = show;
    }

    private bool TextsAllowed()
    {
        var body = playerBody;
        if (body == null || !body.gameObject.IsAliveObject() || cameraTransform == null) return true;
        var eye = cameraTransform.position;
        var forward = cameraTransform.forward;
        var playerCentre = body.TransformPoint(PlayerBoxCentre);
        float playerDepth = Vector3.Dot(playerCentre - eye, forward);
        if (!NameTagRules.DepthAllows(Vector3.Dot(transform.position - eye, forward), playerDepth)) return false;

        _camera ??= cameraTransform.gameObject.GetComponent<Camera>();
        if (_camera == null || Screen.height <= 0) return true;
        if (!NameTagRules.ProjectBox(_camera, playerCentre, body.rotation, PlayerBoxHalf * body.lossyScale, out var playerBox)) return true;
        float focal = WorldText.Focal(_camera.fieldOfView, Screen.height);
        return !Covers(placeText, playerBox, eye, forward, focal) && !Covers(nameText, playerBox, eye, forward, focal);
    }

    private bool Covers(WorldText? text, Vector4 playerBox, Vector3 eye, Vector3 forward, float focal)
    {
        if (text == null || text.text.Length == 0) return false;
        var at = text.transform.position;
        float depth = Vector3.Dot(at - eye, forward);
        var centre = _camera!.WorldToScreenPoint(at, out bool inFront);
        if (!inFront) return false;
        float px = WorldText.PixelHeight(text.size, depth, focal, Screen.height);
        return NameTagRules.Overlap(NameTagRules.TextBox(centre, text.text.Length, px), playerBox);
    }
}
