using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// Hides a bot's car model while it is right in front of the lens and nearer the camera than the player's car: a bot just behind
/// the player would otherwise fill the bottom of the screen. Only the meshes go; the bot races, collides and bumps as before. It also
/// hands its name tag the player's car body, which the tag keeps clear of.
/// </summary>
public sealed class BotCloseUp : Component
{
    /// <summary>A bot nearer the camera than this (units) and in front of the player's car, as the camera sees it, is hidden.</summary>
    public const float HideDistance = 10f;

    /// <summary>The car body whose meshes are hidden; the template sets it.</summary>
    public Transform? body;

    private List<MeshRenderer>? _models;
    private AI? _ai;
    private bool _hidden;

    /// <summary>Whether a bot at <paramref name="cameraDistance"/> from the camera and <paramref name="depth"/> along its view is hidden,
    /// the player's car being at <paramref name="playerDepth"/>.</summary>
    public static bool Hides(float cameraDistance, float depth, float playerDepth)
        => cameraDistance < HideDistance && depth < playerDepth - NameTagRules.BehindMargin;

    public override void Start()
    {
        // The level puts the car model under the body at spawn, before this runs.
        _models = new List<MeshRenderer>(32);
        body?.gameObject.GetComponentsInChildren(_models, true);
        _ai = GetComponent<AI>();
    }

    public override void Update()
    {
        var player = _ai?.player?.pathFollower?.carTransform;
        if (_ai?.aiTag != null) _ai.aiTag.playerBody = player;
        var cam = Camera.main;
        bool hide = false;
        if (body != null && player != null && cam != null)
        {
            var eye = cam.transform.position;
            var forward = cam.transform.forward;
            var at = body.position;
            hide = Hides(Vector3.Distance(eye, at), Vector3.Dot(at - eye, forward), Vector3.Dot(player.position - eye, forward));
        }
        SetHidden(hide);
    }

    public override void OnDisable() => SetHidden(false);

    private void SetHidden(bool hide)
    {
        if (hide == _hidden || _models == null) return;
        _hidden = hide;
        for (int i = 0; i < _models.Count; i++)
            if (_models[i].IsAlive) _models[i].enabled = !hide;
    }
}
