using System.Numerics;

namespace WingSlide.Engine;

/// <summary>
/// The root of a user-interface tree drawn over the 3D scene. Canvases draw in <see cref="sortingOrder"/>, elements in hierarchy order
/// (later siblings on top). The layout uses a portrait reference of <see cref="ReferenceWidth"/> × <see cref="ReferenceHeight"/> units scaled
/// uniformly so that it fits the window; the canvas grows in the other direction, so anchored elements follow the window's edges.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    public int sortingOrder;

    /// <summary>Canvas size in reference units after the last layout.</summary>
    public Vector2 size { get; internal set; } = new(ReferenceWidth, ReferenceHeight);

    /// <summary>Window pixels per reference unit after the last layout.</summary>
    public float scale { get; internal set; } = 0.5f;

    public override void OnEnable() => Runtime.Current?.Service<UIService>().CanvasesChanged();

    public override void OnDisable() => Runtime.Current?.TryGetService<UIService>()?.CanvasesChanged();
}

/// <summary>
/// Placement of an element inside its parent element (or canvas): the anchor point in the parent's rectangle (0..1, y up), an offset from
/// it given by the transform's local position (x, y in reference units), a size, and the transform's local z rotation and x, y scale.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 anchor = new(0.5f, 0.5f);
    public Vector2 size = new(100, 100);
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Fill the parent's rectangle (plus <see cref="size"/> as a margin when negative or an extension when positive).</summary>
    public bool stretch;

    /// <summary>The offset from the anchor point: the transform's local x, y.</summary>
    public Vector2 anchoredPosition
    {
        get { var p = transform.localPosition; return new Vector2(p.X, p.Y); }
        set { var p = transform.localPosition; transform.localPosition = new Vector3(value.X, value.Y, p.Z); }
    }

    // Layout results in canvas space (origin at the canvas centre, y up, reference units).
    public Vector2 canvasCenter { get; internal set; }
    public float canvasAngle { get; internal set; }
    public Vector2 canvasScale { get; internal set; } = Vector2.One;
    public Vector2 rectSize { get; internal set; }
    public Canvas? canvas { get; internal set; }

    /// <summary>True when the canvas-space point lies inside the laid-out rectangle (rotation and scale included).</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        var d = canvasPoint - canvasCenter;
        float a = -canvasAngle * MathX.Deg2Rad;
        var local = new Vector2(d.X * MathF.Cos(a) - d.Y * MathF.Sin(a), d.X * MathF.Sin(a) + d.Y * MathF.Cos(a));
        var half = rectSize * canvasScale * 0.5f;
        var off = (new Vector2(0.5f) - pivot) * rectSize * canvasScale;
        local -= off;
        return MathF.Abs(local.X) <= MathF.Abs(half.X) && MathF.Abs(local.Y) <= MathF.Abs(half.Y);
    }

    /// <summary>The element's canvas-space centre as window pixels (y down).</summary>
    public Vector2 ScreenCenter()
    {
        var c = canvas;
        float s = c?.scale ?? 1f;
        var sz = c?.size ?? new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        return new Vector2((sz.X * 0.5f + canvasCenter.X) * s, (sz.Y * 0.5f - canvasCenter.Y) * s);
    }
}

public enum ImageFill
{
    None,
    /// <summary>Fills from the left edge to <see cref="UIImage.fillAmount"/> of the width.</summary>
    Horizontal,
    /// <summary>Fills clockwise from the top.</summary>
    Radial,
}

/// <summary>An image element: a sprite in a colour, with an alpha and a fill amount.</summary>
public sealed class UIImage : Component
{
    public Sprite sprite = new(SpriteShape.Rect);
    public Color color = Color.White;
    public ImageFill fill;
    private float _fillAmount = 1f;
    /// <summary>Outline drawn around the shape (width 0 for none).</summary>
    public Color outlineColor = Color.Black.WithAlpha(0.35f);
    public float outlineWidth;
    /// <summary>A soft drop shadow under the shape.</summary>
    public bool shadow;

    /// <summary>Fill fraction, limited to [0, 1].</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = MathX.Clamp01(value);
    }

    public float alpha
    {
        get => color.a;
        set => color.a = value;
    }
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>A text element, drawn with the host's font (Latin and Cyrillic), centred in its rectangle unless aligned otherwise.</summary>
public sealed class UIText : Component
{
    public string text = "";
    public float fontSize = 48f;
    public Color color = Color.White;
    public TextAlign align = TextAlign.Center;
    public bool bold = true;
    public Color outlineColor = Color.Black.WithAlpha(0.55f);
    public float outlineWidth = 3f;
}

/// <summary>
/// A button: reacts to the primary pointer over its rectangle (hover and press states) and calls <see cref="onClick"/> when a press that began
/// on it is released on it. The topmost button under the pointer takes the press.
/// </summary>
public sealed class UIButton : Component
{
    public Action? onClick;
    public bool interactable = true;
    /// <summary>Play the click sound through <see cref="UIService.Clicked"/>.</summary>
    public bool clickSound = true;

    public bool hovered { get; internal set; }
    public bool pressed { get; internal set; }

    /// <summary>Presses the button from code, as a click would (tests, keyboard shortcuts).</summary>
    public void Click()
    {
        if (!interactable || !isActiveAndEnabled) return;
        Runtime.Current?.Service<UIService>().RaiseClicked(this);
        onClick?.Invoke();
    }
}
