using System.Numerics;

namespace WingSlide.Engine;

/// <summary>
/// The root of a user-interface tree drawn over the 3D scene. Canvases draw in <see cref="sortingOrder"/>, elements in hierarchy order
/// (later siblings on top). The layout uses a portrait reference of <see cref="ReferenceWidth"/> × <see cref="ReferenceHeight"/> units scaled
/// uniformly so that it fits the window; the canvas grows in the other direction, so anchored elements follow the window's edges.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Width of the reference screen the layout is made for, in reference units.</summary>
    public const float ReferenceWidth = 1080f;
    /// <summary>Height of the reference screen the layout is made for, in reference units.</summary>
    public const float ReferenceHeight = 1920f;

    /// <summary>Canvases are drawn and hit-tested in this order (higher on top).</summary>
    public int sortingOrder;

    /// <summary>Canvas size in reference units after the last layout.</summary>
    public Vector2 size { get; internal set; } = new(ReferenceWidth, ReferenceHeight);

    /// <summary>Window pixels per reference unit after the last layout.</summary>
    public float scale { get; internal set; } = 0.5f;

    /// <inheritdoc/>
    public override void OnEnable() => Runtime.Current?.Service<UIService>().CanvasesChanged();

    /// <inheritdoc/>
    public override void OnDisable() => Runtime.Current?.TryGetService<UIService>()?.CanvasesChanged();
}

/// <summary>
/// Placement of an element inside its parent element (or canvas): the anchor point in the parent's rectangle (0..1, y up), an offset from
/// it given by the transform's local position (x, y in reference units), a size, and the transform's local z rotation and x, y scale.
/// </summary>
public sealed class UIRect : Component
{
    /// <summary>The point of the parent's rectangle the element hangs from (0 .. 1, y up).</summary>
    public Vector2 anchor = new(0.5f, 0.5f);
    /// <summary>Size in reference units (a margin or extension with <see cref="stretch"/>).</summary>
    public Vector2 size = new(100, 100);
    /// <summary>The point of the element's own rectangle placed at the anchor (0 .. 1, y up).</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Fill the parent's rectangle (plus <see cref="size"/> as a margin when negative or an extension when positive).</summary>
    public bool stretch;

    /// <summary>
    /// With <see cref="fitMax"/>, the box the element's content covers, in reference units about the element's centre as laid out on the
    /// reference screen (empty, the default, for none). Where that box would come nearer a window edge than <see cref="fitMargin"/>, the
    /// element and everything under it are drawn smaller about its centre until it does not; it is never drawn larger. A screen whose
    /// parts sit on several canvases gives each part's element the same box, so they shrink together.
    /// </summary>
    public Vector2 fitMin;
    /// <summary>The upper right corner of the content box; see <see cref="fitMin"/>.</summary>
    public Vector2 fitMax;
    /// <summary>The room kept between the content box and each window edge, as a fraction of the window's shorter side.</summary>
    public float fitMargin = 0.025f;

    /// <summary>The factor the last layout shrank the element by to keep its content box inside the window (1 when it fitted).</summary>
    public float fitScale { get; internal set; } = 1f;

    // Every element that exists is counted while its screen is built, so that laying out a screen that comes up later (the end
    // screens' panels) finds room for it.
    internal override void OnJoin() => Runtime.Current?.Service<UIService>().ExpectElement();

    /// <summary>The offset from the anchor point: the transform's local x, y.</summary>
    public Vector2 anchoredPosition
    {
        get { var p = transform.localPosition; return new Vector2(p.X, p.Y); }
        set { var p = transform.localPosition; transform.localPosition = new Vector3(value.X, value.Y, p.Z); }
    }

    // Layout results in canvas space (origin at the canvas centre, y up, reference units).
    /// <summary>Centre after the last layout, in canvas space (origin at the canvas centre, y up, reference units).</summary>
    public Vector2 canvasCenter { get; internal set; }
    /// <summary>Rotation after the last layout, in degrees, the parents' included.</summary>
    public float canvasAngle { get; internal set; }
    /// <summary>Scale after the last layout, the parents' included.</summary>
    public Vector2 canvasScale { get; internal set; } = Vector2.One;
    /// <summary>Size after the last layout, before <see cref="canvasScale"/>.</summary>
    public Vector2 rectSize { get; internal set; }
    /// <summary>The canvas the element was laid out in; none while it is on no active canvas.</summary>
    public Canvas? canvas { get; internal set; }

    /// <summary>True when the canvas-space point lies inside the laid-out rectangle (rotation and scale included).</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        var d = canvasPoint - canvasCenter;
        float a = -canvasAngle * MathX.Deg2Rad;
        var local = MathX.Rotate(d, a);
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

/// <summary>How much of an image is drawn, by <see cref="UIImage.fillAmount"/>.</summary>
public enum ImageFill
{
    /// <summary>The whole image.</summary>
    None,
    /// <summary>Fills from the left edge to <see cref="UIImage.fillAmount"/> of the width.</summary>
    Horizontal,
    /// <summary>Fills clockwise from the top.</summary>
    Radial,
}

/// <summary>An image element: a sprite in a colour, with an alpha and a fill amount.</summary>
public sealed class UIImage : Component
{
    /// <summary>The shape drawn.</summary>
    public Sprite sprite = new(SpriteShape.Rect);
    /// <summary>Colour of the image (multiplied with the sprite's tint).</summary>
    public Color color = Color.White;
    /// <summary>How <see cref="fillAmount"/> cuts the image.</summary>
    public ImageFill fill;
    private float _fillAmount = 1f;
    /// <summary>Outline drawn around the shape (width 0 for none).</summary>
    public Color outlineColor = Color.Black.WithAlpha(0.35f);
    /// <summary>Width of the outline, in reference units.</summary>
    public float outlineWidth;
    /// <summary>A soft drop shadow under the shape.</summary>
    public bool shadow;

    /// <summary>Fill fraction, limited to [0, 1].</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = MathX.Clamp01(value);
    }

    /// <summary>Opacity of <see cref="color"/>.</summary>
    public float alpha
    {
        get => color.a;
        set => color.a = value;
    }
}

/// <summary>Horizontal alignment of a text in its rectangle.</summary>
public enum TextAlign
{
    /// <summary>Against the left edge.</summary>
    Left,
    /// <summary>Centred.</summary>
    Center,
    /// <summary>Against the right edge.</summary>
    Right,
}

/// <summary>A text element, drawn with the host's font (Latin and Cyrillic), centred in its rectangle unless aligned otherwise.</summary>
public sealed class UIText : Component
{
    /// <summary>The text shown; line breaks start new lines.</summary>
    public string text = "";
    /// <summary>Height of a line in reference units.</summary>
    public float fontSize = 48f;
    /// <summary>Colour of the letters.</summary>
    public Color color = Color.White;
    /// <summary>Horizontal alignment in the rectangle.</summary>
    public TextAlign align = TextAlign.Center;
    /// <summary>Use the bold face.</summary>
    public bool bold = true;
    /// <summary>Colour of the outline around the letters.</summary>
    public Color outlineColor = Color.Black.WithAlpha(0.55f);
    /// <summary>Width of the outline, in reference units (0 for none).</summary>
    public float outlineWidth = 3f;
}

/// <summary>
/// A button: reacts to the primary pointer over its rectangle (hover and press states) and calls <see cref="onClick"/> when a press that began
/// on it is released on it. The topmost button under the pointer takes the press.
/// </summary>
public sealed class UIButton : Component
{
    /// <summary>Called on each click.</summary>
    public Action? onClick;
    /// <summary>Clicks count only while this is set.</summary>
    public bool interactable = true;
    /// <summary>Play the click sound through <see cref="UIService.Clicked"/>.</summary>
    public bool clickSound = true;

    /// <summary>True while the pointer is over the button.</summary>
    public bool hovered { get; internal set; }
    /// <summary>True while the pointer that went down on the button is held.</summary>
    public bool pressed { get; internal set; }

    /// <summary>Presses the button from code, as a click would (tests, keyboard shortcuts).</summary>
    public void Click()
    {
        if (!interactable || !isActiveAndEnabled) return;
        Runtime.Current?.Service<UIService>().RaiseClicked(this);
        onClick?.Invoke();
    }
}
