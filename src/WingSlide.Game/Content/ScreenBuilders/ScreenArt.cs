using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>The pieces the garage and the level screens share: texts in the game's language, coins, key caps and badges.</summary>
public static class ScreenArt
{
    /// <summary>Coin yellow.</summary>
    public static readonly Color CoinColor = Color.Hex(0xFFC531);
    /// <summary>Dark badge behind counters.</summary>
    public static readonly Color Badge = Color.Hex(0x141C2B, 0.82f);

    /// <summary>The variant of a two-language text for the game's language (Russian when there is no game state yet).</summary>
    public static string L(string ru, string en) => GameManager.instance?.Localize(ru, en) ?? ru;

    /// <summary>True when the keyboard shortcuts act (not a touch device).</summary>
    public static bool KeyboardShortcuts => GameManager.instance != null && !GameManager.instance.isTouchDevice;

    /// <summary>A text in the game's language.</summary>
    public static UIText Text(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string ru, string en,
        float fontSize, Color? color = null)
        => UIKit.Text(name, parent, anchor, pos, size, L(ru, en), fontSize, color);

    public static UIImage Coin(string name, Transform parent, Vector2 anchor, Vector2 pos, float size)
    {
        var img = UIKit.Image(name, parent, anchor, pos, new Vector2(size, size), CoinColor, SpriteShape.Coin);
        img.shadow = true;
        return img;
    }

    public static UIImage Icon(string name, Transform parent, Vector2 anchor, Vector2 pos, float size, SpriteShape shape, Color color)
        => UIKit.Image(name, parent, anchor, pos, new Vector2(size, size), color, shape);

    /// <summary>A coin with an amount beside it on a dark pill: the coin is the child "Coin", the amount the child "Amount".</summary>
    public static UIImage CoinBadge(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string amount,
        out UIText amountText, out UIImage coin)
    {
        var pill = UIKit.Image(name, parent, anchor, pos, size, Badge, SpriteShape.Rounded);
        pill.sprite.cornerRadius = size.Y * 0.5f;
        pill.outlineWidth = 3f;
        pill.outlineColor = CoinColor.WithAlpha(0.55f);
        float c = size.Y * 0.86f;
        coin = Coin("Coin", pill.transform, UIKit.Left, new Vector2(c * 0.5f + size.Y * 0.08f, 0), c);
        amountText = UIKit.Text("Amount", pill.transform, UIKit.Center, new Vector2(c * 0.5f, 0), new Vector2(size.X - c - 24f, size.Y),
            amount, size.Y * 0.56f, UIKit.Palette.White);
        return pill;
    }

    /// <summary>A keyboard key: a light cap with a darker base, and a glyph or a label on it.</summary>
    public static UIImage KeyCap(string name, Transform parent, Vector2 anchor, Vector2 pos, float size, string label,
        SpriteShape glyph = SpriteShape.Rect)
    {
        var baseImg = UIKit.Image(name, parent, anchor, pos, new Vector2(size, size), Color.Hex(0xAEB8C8), SpriteShape.Rounded);
        baseImg.sprite.cornerRadius = size * 0.2f;
        baseImg.shadow = true;
        var cap = UIKit.Image("Cap", baseImg.transform, UIKit.Center, new Vector2(0, size * 0.05f), new Vector2(size * 0.86f, size * 0.8f),
            Color.Hex(0xF7F9FC), SpriteShape.Rounded);
        cap.sprite.cornerRadius = size * 0.16f;
        if (glyph != SpriteShape.Rect) Icon("Glyph", cap.transform, UIKit.Center, Vector2.Zero, size * 0.5f, glyph, UIKit.Palette.DarkText);
        else
        {
            var t = UIKit.Text("Glyph", cap.transform, UIKit.Center, Vector2.Zero, new Vector2(size * 0.84f, size * 0.7f), label,
                size * (label.Length > 2 ? 0.3f : 0.5f), UIKit.Palette.DarkText);
            t.outlineWidth = 0f;
        }
        return baseImg;
    }

    /// <summary>A small key hint chip ("Enter", "Esc") pinned to a button's top-right corner; shown only when the keys act.</summary>
    public static void KeyHint(Transform button, string key)
    {
        if (!KeyboardShortcuts) return;
        var chip = UIKit.Image("KeyHint", button, UIKit.TopRight, new Vector2(-18, 0), new Vector2(34 + key.Length * 20, 56),
            Color.Hex(0xF7F9FC), SpriteShape.Rounded);
        chip.sprite.cornerRadius = 14f;
        chip.shadow = true;
        var t = UIKit.Text("Key", chip.transform, UIKit.Center, Vector2.Zero, new Vector2(30 + key.Length * 20, 50), key, 30f,
            UIKit.Palette.DarkText);
        t.outlineWidth = 0f;
    }

    /// <summary>
    /// The object a screen lives on: its own canvas drawn in <paramref name="order"/>, or, when <paramref name="parent"/> already lies in
    /// a canvas, a rectangle filling the parent (a canvas inside a canvas would be laid out and drawn twice).
    /// </summary>
    public static GameObject ScreenRoot(string name, int order, Transform parent)
    {
        if (parent.gameObject.GetComponentInParent<Canvas>() == null) return UIKit.Canvas(name, order, parent).gameObject;
        return UIKit.Stretch(name, parent).gameObject;
    }

    /// <summary>A kit button whose label is in the game's language.</summary>
    public static UIButton Button(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Color color, string ru,
        string en, Action onClick)
        => UIKit.Button(name, parent, anchor, pos, size, color, L(ru, en), onClick);
}
