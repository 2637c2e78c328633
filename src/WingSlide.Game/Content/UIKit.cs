using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// Builds user interface in code, the way every screen of the game does: canvases, anchored rectangles, images, texts, buttons and
/// cards, with one palette so the screens look alike. Positions and sizes are in reference units (1080 × 1920 portrait), y up, the
/// position being the offset from the anchor point in the parent's rectangle.
/// </summary>
public static class UIKit
{
    /// <summary>The game's colours.</summary>
    public static class Palette
    {
        public static readonly Color Gold = Color.Hex(0xFFC531);
        public static readonly Color Sky = Color.Hex(0x4FB8F0);
        public static readonly Color Good = Color.Hex(0x3CC55E);
        public static readonly Color Danger = Color.Hex(0xE9474B);
        public static readonly Color DarkText = Color.Hex(0x1F2A44);
        public static readonly Color White = Color.White;
        public static readonly Color MutedText = Color.Hex(0x7A869A);
        /// <summary>Light card background.</summary>
        public static readonly Color Panel = Color.Hex(0xF5F8FC);
        /// <summary>Dark translucent card background (heads-up display boxes, tags).</summary>
        public static readonly Color PanelDark = Color.Hex(0x1B2638, 0.85f);
        /// <summary>Full-screen dimming behind a card.</summary>
        public static readonly Color Overlay = Color.Hex(0x0B1220, 0.6f);
        /// <summary>The loading screen behind the spinner.</summary>
        public static readonly Color Loading = Color.Hex(0x101828);
        public static readonly Color Disabled = Color.Hex(0xA9B2C0);
    }

    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>A canvas object drawn in <paramref name="order"/> (higher on top).</summary>
    public static Engine.Canvas Canvas(string name, int order, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        var c = go.AddComponent<Engine.Canvas>();
        c.sortingOrder = order;
        return c;
    }

    /// <summary>An empty anchored rectangle (a group to lay children out in).</summary>
    public static UIRect Rect(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<UIRect>();
        r.anchor = anchor;
        r.size = size;
        r.anchoredPosition = pos;
        return r;
    }

    /// <summary>A rectangle that fills its parent, grown (positive) or inset (negative) by <paramref name="margin"/>.</summary>
    public static UIRect Stretch(string name, Transform parent, Vector2 margin = default)
    {
        var r = Rect(name, parent, Center, Vector2.Zero, margin);
        r.stretch = true;
        return r;
    }

    public static UIImage Image(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Color color,
        SpriteShape shape = SpriteShape.Rounded)
    {
        var r = Rect(name, parent, anchor, pos, size);
        var img = r.gameObject.AddComponent<UIImage>();
        img.sprite = new Sprite(shape);
        img.color = color;
        return img;
    }

    public static UIText Text(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string text, float fontSize,
        Color? color = null)
    {
        var r = Rect(name, parent, anchor, pos, size);
        var t = r.gameObject.AddComponent<UIText>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color ?? Palette.White;
        return t;
    }

    /// <summary>
    /// Two texts in one place, Russian and English, of which a <see cref="LocalizedText"/> shows the one of the game's language before
    /// the first frame. The texts are the children "ru" and "en".
    /// </summary>
    public static LocalizedText LocalizedLabel(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string ru,
        string en, float fontSize, Color? color = null)
    {
        var r = Rect(name, parent, anchor, pos, size);
        var l = r.gameObject.AddComponent<LocalizedText>();
        l.ru = Text("ru", r.transform, Center, Vector2.Zero, size, ru, fontSize, color).gameObject;
        l.en = Text("en", r.transform, Center, Vector2.Zero, size, en, fontSize, color).gameObject;
        return l;
    }

    /// <summary>A coloured button with a drop shadow and a centred label (the child "Label").</summary>
    public static UIButton Button(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Color color, string label,
        Action onClick, SpriteShape shape = SpriteShape.Rounded)
    {
        var img = Image(name, parent, anchor, pos, size, color, shape);
        img.shadow = true;
        var b = img.gameObject.AddComponent<UIButton>();
        b.onClick = onClick;
        var text = Stretch("Label", img.transform).gameObject.AddComponent<UIText>();
        text.text = label;
        text.fontSize = MathF.Min(64f, size.Y * 0.45f);
        text.color = Palette.White;
        return b;
    }

    /// <summary>The label text of a button made by <see cref="Button"/>.</summary>
    public static UIText? Label(UIButton button) => button.transform.Find("Label")?.gameObject.GetComponent<UIText>();

    /// <summary>A rounded card with a shadow and a thin outline, light unless another colour is given.</summary>
    public static UIImage Panel(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Color? color = null)
    {
        var img = Image(name, parent, anchor, pos, size, color ?? Palette.Panel, SpriteShape.Rounded);
        img.shadow = true;
        img.outlineWidth = 2f;
        img.sprite.cornerRadius = 36f;
        return img;
    }

    /// <summary>A plain image that covers the whole parent (a canvas: the whole window).</summary>
    public static UIImage FullScreen(string name, Transform parent, Color color)
    {
        var r = Stretch(name, parent);
        var img = r.gameObject.AddComponent<UIImage>();
        img.sprite = new Sprite(SpriteShape.Rect);
        img.color = color;
        return img;
    }
}
