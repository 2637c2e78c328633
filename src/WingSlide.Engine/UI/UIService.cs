using System.Numerics;

namespace WingSlide.Engine;

/// <summary>
/// Lays out every canvas for the current window size and routes the primary pointer to buttons. Runs before the per-frame updates
/// (so a click acts in the frame it happens) and again after the late updates (so drawing sees this frame's animations).
/// </summary>
public sealed class UIService : RuntimeService
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<UIRect> _order = new();
    private readonly List<UIButton> _buttons = new();
    private UIButton? _pressedButton;
    private bool _canvasesDirty = true;

    /// <summary>Raised for every button click of this run (the host plays a click sound).</summary>
    public event Action<UIButton>? Clicked;

    internal void RaiseClicked(UIButton b) => Clicked?.Invoke(b);

    /// <inheritdoc/>
    public override int Order => -100;

    // Elements that exist, shown or not: the lists of laid-out ones have room for them all.
    private int _knownElements;

    internal void ExpectElement()
    {
        int n = ++_knownElements;
        _order.EnsureCapacity(n);
        _buttons.EnsureCapacity(n);
    }

    /// <inheritdoc/>
    protected internal override void OnComponentRemoved(Component c)
    {
        if (c is UIRect) _knownElements--;
    }

    /// <summary>Elements of the active canvases in drawing order, after the last layout.</summary>
    public IReadOnlyList<UIRect> DrawOrder => _order;

    /// <summary>The active canvases, in drawing order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <inheritdoc/>
    protected internal override void BeforeUpdate()
    {
        Layout();
        RoutePointer();
    }

    /// <inheritdoc/>
    protected internal override void AfterLateUpdate() => Layout();

    /// <summary>
    /// For a host that holds the game's frame (a pause): lays the canvases out, routes the pointer to the buttons (their clicks run
    /// here) and lays out again for drawing, without running anything else of the frame.
    /// </summary>
    public void HeldFrame()
    {
        Layout();
        RoutePointer();
        Layout();
    }

    /// <summary>Lays out all active canvases now.</summary>
    public void Layout()
    {
        var input = runtime.Input;
        float w = Math.Max(1, input.screenWidth), h = Math.Max(1, input.screenHeight);
        float scale = MathF.Min(w / Canvas.ReferenceWidth, h / Canvas.ReferenceHeight);
        var size = new Vector2(w / scale, h / scale);

        if (_canvasesDirty) FindCanvases();
        // Stable sort by sorting order keeps hierarchy order among equals.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].sortingOrder > c.sortingOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }

        _order.Clear();
        for (int ci = 0; ci < _canvases.Count; ci++)
        {
            var c = _canvases[ci];
            if (!c.isActiveAndEnabled) continue;
            c.size = size;
            c.scale = scale;
            var t = c.transform;
            for (int i = 0; i < t.childCount; i++)
                LayoutElement(t.GetChild(i), c, Vector2.Zero, 0f, Vector2.One, size);
        }
    }

    private void LayoutElement(Transform t, Canvas canvas, Vector2 parentCenter, float parentAngle, Vector2 parentScale, Vector2 parentSize)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.isDestroyed) return;
        var rect = go.GetComponent<UIRect>();
        Vector2 center = parentCenter;
        float angle = parentAngle;
        Vector2 scale = parentScale;
        Vector2 mySize = parentSize;
        if (rect != null)
        {
            var lp = t.localPosition;
            var local = (rect.anchor - new Vector2(0.5f)) * parentSize + new Vector2(lp.X, lp.Y);
            local *= parentScale;
            float a = parentAngle * MathX.Deg2Rad;
            var rotated = MathX.Rotate(local, a);
            mySize = rect.stretch ? parentSize + rect.size : rect.size;
            center = parentCenter + rotated;
            angle = parentAngle + MathX.Wrap180(MathX.ToEuler(t.localRotation).Z);
            var ls = t.localScale;
            scale = parentScale * new Vector2(ls.X, ls.Y);
            if (rect.fitMax.X > rect.fitMin.X && rect.fitMax.Y > rect.fitMin.Y)
            {
                rect.fitScale = FitScale(rect, canvas.size, center, scale);
                scale *= rect.fitScale;
            }
            rect.canvasCenter = center;
            rect.canvasAngle = angle;
            rect.canvasScale = scale;
            rect.rectSize = mySize;
            rect.canvas = canvas;
            _order.Add(rect);
        }
        for (int i = 0; i < t.childCount; i++) LayoutElement(t.GetChild(i), canvas, center, angle, scale, mySize);
    }

    // The largest factor up to 1 that keeps the element's content box, scaled about its centre, the margin away from each edge of the
    // canvas (the window, in reference units).
    private static float FitScale(UIRect rect, Vector2 canvasSize, Vector2 center, Vector2 scale)
    {
        float m = rect.fitMargin * MathF.Min(canvasSize.X, canvasSize.Y);
        var half = canvasSize * 0.5f;
        float sx = MathF.Abs(scale.X), sy = MathF.Abs(scale.Y);
        float k = 1f;
        k = Room(k, half.X + center.X - m, -rect.fitMin.X * sx);
        k = Room(k, half.X - center.X - m, rect.fitMax.X * sx);
        k = Room(k, half.Y + center.Y - m, -rect.fitMin.Y * sy);
        k = Room(k, half.Y - center.Y - m, rect.fitMax.Y * sy);
        return MathF.Max(k, 0f);

        static float Room(float k, float space, float reach) => reach > 0f ? MathF.Min(k, space / reach) : k;
    }

    /// <summary>A canvas was shown or hidden (enabled, disabled, its object activated or deactivated, created or destroyed).</summary>
    internal void CanvasesChanged() => _canvasesDirty = true;

    // The list of canvases is kept between frames and found again only when one was shown or hidden: walking every object of
    // every loaded scene each frame would cost in proportion to the whole level.
    private void FindCanvases()
    {
        _canvasesDirty = false;
        _canvases.Clear();
        // Index loops: enumerating the read-only interfaces would box an enumerator every frame.
        var scenes = runtime.Scenes.LoadedScenes;
        for (int si = 0; si < scenes.Count; si++)
        {
            var roots = scenes[si].rootObjects;
            for (int ri = 0; ri < roots.Count; ri++)
            {
                var root = roots[ri];
                if (!root.isDestroyed && root.activeSelf) root.GetComponentsInChildren(_canvases);
            }
        }
    }

    /// <summary>Window pixels (y down) to canvas space (y up, origin at the centre).</summary>
    public static Vector2 ScreenToCanvas(Vector2 screen, Canvas c)
        => new(screen.X / c.scale - c.size.X * 0.5f, c.size.Y * 0.5f - screen.Y / c.scale);

    /// <summary>The topmost active, interactable button under a window point, or null.</summary>
    public UIButton? ButtonAt(Vector2 screen)
    {
        for (int i = _order.Count - 1; i >= 0; i--)
        {
            var r = _order[i];
            if (r.canvas == null || !r.isActiveAndEnabled) continue;
            var b = r.gameObject.GetComponent<UIButton>();
            if (b == null || !b.interactable || !b.isActiveAndEnabled) continue;
            if (r.canvasScale.X == 0f || r.canvasScale.Y == 0f) continue;
            if (r.Contains(ScreenToCanvas(screen, r.canvas))) return b;
        }
        return null;
    }

    private void RoutePointer()
    {
        var input = runtime.Input;
        _buttons.Clear();
        for (int i = 0; i < _order.Count; i++)
        {
            var b = _order[i].gameObject.GetComponent<UIButton>();
            if (b != null) _buttons.Add(b);
        }
        var over = ButtonAt(input.pointerPosition);
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            b.hovered = b == over;
            b.pressed = b == _pressedButton && input.pointerHeld && b == over;
        }
        // After a re-grab the release ends the earlier press and the new press waits for a release of its own.
        bool regrab = input.PointerRegrabbed;
        if (input.pointerPressed && !regrab)
        {
            _pressedButton = over;
            _missedClicks = 0;
        }
        if (input.pointerReleased)
        {
            var p = _pressedButton;
            _pressedButton = null;
            if (p != null && p == over && p.IsAlive) p.Click();
            // The clicks a slow frame took beyond the first each play out in a frame of their own, on whatever is under that spot
            // then, as the second click of a double click lands in a fast game.
            _missedClicks = input.pointerReleases - 1;
            _missedAt = input.pointerPosition;
        }
        else if (_missedClicks > 0 && !input.pointerHeld)
        {
            _missedClicks--;
            var b = ButtonAt(_missedAt);
            if (b != null && b.IsAlive) b.Click();
        }
        if (regrab)
        {
            _pressedButton = over;
            _missedClicks = 0;
        }
        if (over != null && input.pointerPressed) over.pressed = true;
    }

    private int _missedClicks;
    private Vector2 _missedAt;
}
