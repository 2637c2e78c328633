using System.Numerics;
using Raylib_cs;
using WingSlide.Engine;
using EColor = WingSlide.Engine.Color;
using RColor = Raylib_cs.Color;

namespace WingSlide.Desktop.UI;

/// <summary>
/// Draws the user interface from <see cref="UIService.DrawOrder"/>: images as procedural shapes (with shadow and outline), texts in the
/// TTF font, each element rotated and scaled as laid out. Buttons light up when hovered and shrink and darken while pressed.
/// </summary>
internal sealed unsafe class UIRenderer
{
    private readonly FontSet _fonts;
    private readonly RlglPainter _painter = new();
    private readonly TextCache _texts = new();
    private readonly Vector2[] _outline = new Vector2[4 * 97];

    /// <summary>When set, every text drawn this frame is added here (the window test's probe).</summary>
    public List<string>? drawnTexts;

    /// <summary>Triangles drawn since the count was last taken: shapes, and two a glyph (for the frame statistics).</summary>
    public int TakeTriangles()
    {
        int n = _painter.triangles + _glyphTriangles;
        _painter.triangles = 0;
        _glyphTriangles = 0;
        return n;
    }

    private int _glyphTriangles;

    public UIRenderer(FontSet fonts) => _fonts = fonts;

    public void Draw(UIService ui, float time)
    {
        drawnTexts?.Clear();
        _painter.Begin();
        var order = ui.DrawOrder;
        for (int i = 0; i < order.Count; i++)
        {
            var rect = order[i];
            if (!rect.isActiveAndEnabled || rect.canvas == null) continue;
            DrawElement(rect, time);
        }
        _painter.End();
        _texts.EndFrame();
    }

    /// <summary>The element's placement on screen: its centre and the pixel vectors of its unit square's axes.</summary>
    internal static void Place(UIRect rect, out Vector2 centre, out Vector2 axisX, out Vector2 axisY)
    {
        var canvas = rect.canvas!;
        float s = canvas.scale;
        var size = rect.rectSize * rect.canvasScale;
        float a = rect.canvasAngle * MathX.Deg2Rad;
        float cs = MathF.Cos(a), sn = MathF.Sin(a);
        var off = (new Vector2(0.5f) - rect.pivot) * size;
        var c = rect.canvasCenter + MathX.Rotate(off, a);
        centre = new Vector2((canvas.size.X * 0.5f + c.X) * s, (canvas.size.Y * 0.5f - c.Y) * s);
        axisX = new Vector2(cs, -sn) * (size.X * s);
        axisY = new Vector2(-sn, -cs) * (size.Y * s);
    }

    private void DrawElement(UIRect rect, float time)
    {
        var image = rect.gameObject.GetComponent<UIImage>();
        var text = rect.gameObject.GetComponent<UIText>();
        bool hasImage = image != null && image.enabled && image.sprite != null;
        bool hasText = text != null && text.enabled && !string.IsNullOrEmpty(text.text);
        if (!hasImage && !hasText) return;
        if (rect.canvasScale.X == 0f || rect.canvasScale.Y == 0f) return;

        Place(rect, out var centre, out var ax, out var ay);
        float shade = 1f, lift = 0f;
        var button = FindButton(rect);
        if (button != null && button.interactable)
        {
            if (button.pressed)
            {
                // Shrink about the button's own centre so its children move with it.
                var br = button.gameObject.GetComponent<UIRect>();
                Vector2 pivot = centre;
                if (br != null && br.canvas != null) Place(br, out pivot, out _, out _);
                centre = pivot + (centre - pivot) * 0.95f;
                ax *= 0.95f;
                ay *= 0.95f;
                shade = 0.85f;
            }
            else if (button.hovered)
            {
                lift = 0.1f;
            }
        }
        float pxPerRef = rect.canvas!.scale * MathF.Sqrt(MathF.Abs(rect.canvasScale.X * rect.canvasScale.Y));
        if (hasImage) DrawImage(image!, rect, centre, ax, ay, shade, lift, pxPerRef, time);
        if (hasText) DrawText(text!, rect, centre, shade, lift, pxPerRef);
    }

    private static UIButton? FindButton(UIRect rect)
    {
        // Nearest button on the element or its ancestors below the canvas.
        for (var t = rect.transform; t != null; t = t.parent)
        {
            var go = t.gameObject;
            if (go.GetComponent<Canvas>() != null) return null;
            var b = go.GetComponent<UIButton>();
            if (b != null) return b.isActiveAndEnabled ? b : null;
        }
        return null;
    }

    private static RColor Shade(EColor c, float shade, float lift, float alpha)
    {
        float r = c.r * shade, g = c.g * shade, b = c.b * shade;
        if (lift > 0f)
        {
            r += (1f - r) * lift;
            g += (1f - g) * lift;
            b += (1f - b) * lift;
        }
        return new RColor(B(r), B(g), B(b), B(c.a * alpha));
    }

    // The corner radius as the sprite drawer takes it: reference units over the element's size, per axis.
    private static Vector2 CornerUnits(float radius, Vector2 size)
    {
        float r = MathF.Min(radius, MathF.Max(1f, MathF.Min(size.X, size.Y)) * 0.5f);
        return new Vector2(r / MathF.Max(size.X, 1f), r / MathF.Max(size.Y, 1f));
    }

    private static byte B(float v) => (byte)(v <= 0f ? 0 : v >= 1f ? 255 : (int)(v * 255f + 0.5f));

    private void DrawImage(UIImage image, UIRect rect, Vector2 centre, Vector2 ax, Vector2 ay, float shade, float lift, float pxPerRef,
        float time)
    {
        var sprite = image.sprite;
        var baseColor = image.color * sprite.tint;
        if (baseColor.a <= 0.002f) return;
        var col = Shade(baseColor, shade, lift, 1f);
        var p = _painter;
        p.SetTransform(centre, ax, ay);
        var size = rect.rectSize;

        // Plain panels get their shadow and outline as bands along the edge: far less fill than painting offset copies.
        var kind = sprite.shape switch
        {
            SpriteShape.Rect => OutlineKind.Rect,
            SpriteShape.Rounded => OutlineKind.Rounded,
            SpriteShape.Circle => OutlineKind.Ellipse,
            _ => (OutlineKind)(-1),
        };
        bool banded = kind >= 0 && image.fill == ImageFill.None;
        int outlineCount = 0;
        if (banded)
        {
            var radius = sprite.shape == SpriteShape.Rounded ? CornerUnits(sprite.cornerRadius, size) : Vector2.Zero;
            outlineCount = p.Outline(kind, radius, _outline);
        }
        var outline = new ReadOnlySpan<Vector2>(_outline, 0, outlineCount);

        if (image.shadow)
        {
            float d = MathF.Max(2f, 7f * pxPerRef);
            var shadowColor = new RColor((byte)0, (byte)0, (byte)0, B(0.22f * baseColor.a));
            if (banded)
            {
                p.SetOffset(new Vector2(0f, d));
                p.SetOverride(shadowColor);
                SpriteDrawer.Draw(p, sprite.shape, col, size, sprite.cornerRadius, time, image.fill, image.fillAmount, true);
                p.SetOverride(null);
                p.Band(outline, 0f, d * 1.4f, shadowColor, new RColor((byte)0, (byte)0, (byte)0, (byte)0));
            }
            else
            {
                // Two offset copies make a soft drop shadow.
                p.SetOverride(new RColor((byte)0, (byte)0, (byte)0, B(0.13f * baseColor.a)));
                p.SetOffset(new Vector2(0f, d * 1.6f));
                SpriteDrawer.Draw(p, sprite.shape, col, size, sprite.cornerRadius, time, image.fill, image.fillAmount, true);
                p.SetOverride(new RColor((byte)0, (byte)0, (byte)0, B(0.2f * baseColor.a)));
                p.SetOffset(new Vector2(0f, d * 0.8f));
                SpriteDrawer.Draw(p, sprite.shape, col, size, sprite.cornerRadius, time, image.fill, image.fillAmount, true);
            }
            p.SetOverride(null);
            p.SetOffset(Vector2.Zero);
        }
        if (image.outlineWidth > 0f && image.outlineColor.a > 0f)
        {
            float w = MathF.Max(1f, image.outlineWidth * pxPerRef);
            var oc = image.outlineColor;
            var ocol = new RColor(B(oc.r), B(oc.g), B(oc.b), B(oc.a * baseColor.a));
            if (banded)
            {
                p.Band(outline, 0f, w, ocol, ocol);
            }
            else
            {
                p.SetOverride(ocol);
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    p.SetOffset(new Vector2(MathF.Cos(a), MathF.Sin(a)) * w);
                    SpriteDrawer.Draw(p, sprite.shape, col, size, sprite.cornerRadius, time, image.fill, image.fillAmount, true);
                }
            }
        }
        p.SetOverride(null);
        p.SetOffset(Vector2.Zero);
        SpriteDrawer.Draw(p, sprite.shape, col, size, sprite.cornerRadius, time, image.fill, image.fillAmount);
        // A one-pixel fade outside the edge keeps panels smooth where the window has no multisampling.
        if (banded) p.Band(outline, 0f, 1f, col, new RColor(col.R, col.G, col.B, (byte)0));
    }

    /// <summary>Where and how big a text is drawn: the font, its size, the bytes (wrapped when it wraps), its measured size and its origin.</summary>
    private struct TextPlacement
    {
        public Font font;
        public float px;
        public byte[] bytes;
        public Vector2 measured;
        public Vector2 origin;
    }

    // Texts never shrink below this share of their size: past that a box is simply too small and the layout must change.
    private const float MinFitScale = 0.35f;

    /// <summary>
    /// Fits a text to its element: long texts wrap at spaces to the element's width, as the layout expects, and a text still wider
    /// or taller than its box is drawn smaller until it fits (a one-word label, or the longer Russian wording of a short English one).
    /// </summary>
    private TextPlacement Fit(UIText text, UIRect rect, float pressScale)
    {
        string s = text.text;
        float scaleY = MathF.Abs(rect.canvasScale.Y);
        float full = text.fontSize * rect.canvas!.scale * scaleY * pressScale;
        var entry = _texts.Get(s);
        float boxW = MathF.Abs(rect.rectSize.X * rect.canvasScale.X) * rect.canvas.scale * pressScale;
        float boxH = MathF.Abs(rect.rectSize.Y) * scaleY * rect.canvas.scale * pressScale;
        // The fitted size is kept for the box it was found for, so a steady frame measures each text once or twice.
        int fitKey = HashCode.Combine((int)(boxW * 4f), (int)(boxH * 4f), (int)(full * 4f), text.bold);
        float px = entry.fitKey == fitKey ? entry.fitPx : full;
        bool search = entry.fitKey != fitKey;
        Font font;
        byte[] bytes;
        Vector2 measured;
        for (int attempt = 0; ; attempt++)
        {
            font = _fonts.Pick(text.bold, px);
            bytes = entry.utf8;
            measured = Measure(font, bytes, px);
            if (measured.X > boxW * 1.02f && boxW > px && s.Contains(' '))
            {
                int key = HashCode.Combine((int)boxW, (int)(px * 4f), font.Texture.Id);
                if (entry.wrapKey != key)
                {
                    var f = font;
                    float size = px;
                    entry.wrapped = TextCache.Encode(TextWrap.Wrap(s, str => Raylib.MeasureTextEx(f, str, size, 0f).X, boxW));
                    entry.wrapKey = key;
                }
                bytes = entry.wrapped!;
                measured = Measure(font, bytes, px);
            }
            if (!search) break;
            // Height counts only for texts of several lines: a one-line label may stand taller than a slim box.
            bool lines = Array.IndexOf(bytes, (byte)'\n') >= 0;
            float over = MathF.Max(boxW > 0f ? measured.X / boxW : 0f, lines && boxH > 0f ? measured.Y / boxH : 0f);
            if (over <= 1.02f || px <= full * MinFitScale || attempt == 4)
            {
                entry.fitKey = fitKey;
                entry.fitPx = px;
                break;
            }
            // Wrapped text re-flows as it shrinks, so it shrinks a little less than the overflow asks and tries again.
            px = MathF.Max(full * MinFitScale, px / (lines ? MathF.Sqrt(over) : over) * 0.99f);
        }
        float half = boxW * 0.5f;
        float x0 = text.align switch
        {
            TextAlign.Left => -half,
            TextAlign.Right => half - measured.X,
            _ => -measured.X * 0.5f,
        };
        return new TextPlacement { font = font, px = px, bytes = bytes, measured = measured, origin = new Vector2(-x0, measured.Y * 0.5f) };
    }

    private static Vector2 Measure(Font font, byte[] bytes, float px)
    {
        Raylib.SetTextLineSpacing((int)(px * 1.12f));
        fixed (byte* b = bytes) return Raylib.MeasureTextEx(font, (sbyte*)b, px, 0f);
    }

    private void DrawText(UIText text, UIRect rect, Vector2 centre, float shade, float lift, float pxPerRef)
    {
        _painter.Flush();
        if (text.fontSize * rect.canvas!.scale * MathF.Abs(rect.canvasScale.Y) < 1f) return;
        var fit = Fit(text, rect, shade < 1f ? 0.95f : 1f);
        drawnTexts?.Add(ProbeEntry(text.text, rect, centre, fit));
        var font = fit.font;
        float px = fit.px;
        const float spacing = 0f;
        Raylib.SetTextLineSpacing((int)(px * 1.12f));
        float rotation = -rect.canvasAngle;
        var col = Shade(text.color, shade, lift, 1f);
        fixed (byte* b = fit.bytes)
        {
            if (text.outlineWidth > 0f && text.outlineColor.a > 0f)
            {
                float w = MathF.Max(1f, text.outlineWidth * pxPerRef);
                var oc = text.outlineColor;
                var ocol = new RColor(B(oc.r), B(oc.g), B(oc.b), B(oc.a * text.color.a));
                // Four diagonal copies are enough for a thin outline; a thick one needs eight to stay round.
                int copies = w <= 2.5f ? 4 : 8;
                for (int k = 0; k < copies; k++)
                {
                    float a = (copies == 4 ? 0.25f + k * 0.5f : k * 0.25f) * MathF.PI;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (copies == 4 ? w * 1.2f : w);
                    Raylib.DrawTextPro(font, (sbyte*)b, centre + d, fit.origin, rotation, px, spacing, ocol);
                }
            }
            Raylib.DrawTextPro(font, (sbyte*)b, centre, fit.origin, rotation, px, spacing, col);
        }
        int drawnCopies = text.outlineWidth > 0f && text.outlineColor.a > 0f ? (MathF.Max(1f, text.outlineWidth * pxPerRef) <= 2.5f ? 4 : 8) : 0;
        _glyphTriangles += 2 * (drawnCopies + 1) * Glyphs(fit.bytes);
    }

    private static int Glyphs(byte[] utf8)
    {
        int n = 0;
        foreach (byte c in utf8)
            if ((c & 0xC0) != 0x80 && c > (byte)' ') n++;
        return n;
    }

    /// <summary>
    /// Lays the interface out at another window size and lists every text it would draw there with its box (see <see cref="ProbeEntry"/>),
    /// without drawing; the layout is put back for the window's own size afterwards.
    /// </summary>
    public void ProbeAt(UIService ui, Runtime runtime, int width, int height, List<string> into)
    {
        var input = runtime.Input;
        int w0 = input.screenWidth, h0 = input.screenHeight;
        input.screenWidth = width;
        input.screenHeight = height;
        try
        {
            ui.Layout();
            var order = ui.DrawOrder;
            for (int i = 0; i < order.Count; i++)
            {
                var rect = order[i];
                if (!rect.isActiveAndEnabled || rect.canvas == null) continue;
                var text = rect.gameObject.GetComponent<UIText>();
                if (text == null || !text.enabled || string.IsNullOrEmpty(text.text)) continue;
                if (rect.canvasScale.X == 0f || rect.canvasScale.Y == 0f) continue;
                if (text.fontSize * rect.canvas.scale * MathF.Abs(rect.canvasScale.Y) < 1f) continue;
                Place(rect, out var centre, out _, out _);
                into.Add(ProbeEntry(text.text, rect, centre, Fit(text, rect, 1f)));
            }
        }
        finally
        {
            input.screenWidth = w0;
            input.screenHeight = h0;
            ui.Layout();
        }
    }

    /// <summary>
    /// One probe line: the text (line breaks as spaces), then tab-separated the window box its glyphs cover and the box of the panel it
    /// sits on (the nearest element above it that draws an image; "-" for none), each as left top right bottom in pixels.
    /// </summary>
    private static string ProbeEntry(string s, UIRect rect, Vector2 centre, TextPlacement fit)
    {
        float a = -rect.canvasAngle * MathX.Deg2Rad;
        float cs = MathF.Cos(a), sn = MathF.Sin(a);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int k = 0; k < 4; k++)
        {
            // Corners of the glyph box around the origin, turned as DrawTextPro turns them.
            float lx = (k & 1) == 0 ? -fit.origin.X : fit.measured.X - fit.origin.X;
            float ly = (k & 2) == 0 ? -fit.origin.Y : fit.measured.Y - fit.origin.Y;
            float x = centre.X + lx * cs - ly * sn, y = centre.Y + lx * sn + ly * cs;
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
        }
        var sb = new System.Text.StringBuilder();
        sb.Append(s.Replace('\n', ' ').Replace('\t', ' ')).Append('\t').Append(Box(minX, minY, maxX, maxY)).Append('\t');
        var panel = PanelOf(rect);
        if (panel == null) sb.Append('-');
        else
        {
            Place(panel, out var pc, out var ax, out var ay);
            float hx = (MathF.Abs(ax.X) + MathF.Abs(ay.X)) * 0.5f, hy = (MathF.Abs(ax.Y) + MathF.Abs(ay.Y)) * 0.5f;
            sb.Append(Box(pc.X - hx, pc.Y - hy, pc.X + hx, pc.Y + hy));
        }
        sb.Append('\t').Append(rect.gameObject.name);
        return sb.ToString();
    }

    private static string Box(float x0, float y0, float x1, float y1)
        => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{x0:0.#} {y0:0.#} {x1:0.#} {y1:0.#}");

    private static UIRect? PanelOf(UIRect rect)
    {
        for (var t = rect.transform.parent; t != null; t = t.parent)
        {
            var go = t.gameObject;
            if (go.GetComponent<Canvas>() != null) return null;
            var image = go.GetComponent<UIImage>();
            var r = go.GetComponent<UIRect>();
            if (image != null && image.enabled && image.sprite != null && image.color.a * image.sprite.tint.a > 0.002f && r != null && r.canvas != null)
                return r;
        }
        return null;
    }
}
