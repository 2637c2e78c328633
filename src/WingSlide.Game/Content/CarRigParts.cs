using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>The effect objects every car rig hangs under its body: trails and particle effects.</summary>
public static class CarRigParts
{
    public static readonly Color TailLight = Color.Hex(0xFF3B30);

    /// <summary>A trail that starts switched off and fades to nothing.</summary>
    public static TrailRenderer Trail(Transform parent, string name, Vector3 local, Color color, float time, float width)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = local;
        var t = go.AddComponent<TrailRenderer>();
        t.time = time;
        t.startWidth = width;
        t.endWidth = width * 0.6f;
        t.startColor = color;
        t.endColor = color.WithAlpha(0f);
        t.emitting = false;
        t.castShadows = false;
        return t;
    }

    /// <summary>A preset particle effect on its own object, active or not.</summary>
    public static ParticleSystem Effect(Transform parent, string name, Vector3 local, ParticlePreset preset, bool active)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = local;
        var ps = EffectPresets.Add(go, preset);
        go.SetActive(active);
        return ps;
    }
}
