using System.Numerics;
using PopTroop.Engine;
using PopTroop.Engine.Art;
using PopTroop.Engine.UI;

namespace PopTroop.Game;

/// <summary>Small builders of the game's widgets in its cartoon style: sprite panels, labels, buttons and bars.</summary>
internal static class UiBuild
{
    /// <summary>The dark ink of outlines, used for text on light panels and for text shadows.</summary>
    public static readonly Color Ink = new(0.165f, 0.114f, 0.227f);

    /// <summary>Pixel height of the ui_bar_back and ui_bar_fill sprites.</summary>
    private const float BarSpriteHeight = 28f;

    public static RectTransform Child(string name, Transform parent) =>
        (RectTransform)GameObject.CreateWith<RectTransform>(name, parent).Transform;

    /// <summary>A rectangle of a size centred at an offset from an anchor point of its parent.</summary>
    public static RectTransform Box(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = Child(name, parent);
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>A nine-sliced sprite of <c>content/art/ui.json</c>, or a rounded box where the art lacks it.</summary>
    public static Image Sliced(RectTransform rect, string sprite, Color? tint = null)
    {
        var image = rect.GameObject.AddComponent<Image>();
        if (SpriteLibrary.TryGet(sprite, out var s))
        {
            image.Sprite = s;
            image.Type = ImageType.Sliced;
        }
        else
        {
            image.CornerRadius = UiTheme.RadiusMedium;
        }
        image.Color = tint ?? Color.White;
        return image;
    }

    public static Image Icon(RectTransform rect, string sprite)
    {
        var image = rect.GameObject.AddComponent<Image>();
        if (SpriteLibrary.TryGet(sprite, out var s)) image.Sprite = s;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    public static Text Label(RectTransform rect, string value, float size, Color color, bool shadow)
    {
        var text = rect.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = color;
        text.RaycastTarget = false;
        if (shadow)
        {
            text.ShadowColor = Ink;
            text.ShadowOffset = new Vector2(0, -size / 14f);
        }
        return text;
    }

    /// <summary>A sprite button with a white caption; its object carries the name the autoplay player looks for.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string sprite, string caption, float fontSize)
    {
        var rect = Box(name, parent, anchor, position, size);
        Sliced(rect, sprite);
        var button = rect.GameObject.AddComponent<Button>();
        var label = Child("Label", rect);
        label.StretchToParent();
        label.OffsetMin = new Vector2(0, 8);
        Label(label, caption, fontSize, Color.White, shadow: true);
        return button;
    }

    /// <summary>A bar that shows a value out of a maximum; it takes no input.</summary>
    public static Slider Bar(string name, Transform parent, Vector2 position, Vector2 size, Color fill)
    {
        var rect = Box(name, parent, new Vector2(0.5f, 1f), position, size);
        // the bar sprites are all border vertically, so the borders are scaled to fill the bar's height
        var borderScale = size.Y / BarSpriteHeight;
        Sliced(rect, "ui_bar_back").BorderScale = borderScale;
        var fillRect = Child("Fill", rect);
        fillRect.StretchToParent();
        var fillImage = Sliced(fillRect, "ui_bar_fill", fill);
        fillImage.RaycastTarget = false;
        fillImage.BorderScale = borderScale;
        var slider = rect.GameObject.AddComponent<Slider>();
        slider.FillRect = fillRect;
        slider.Interactable = false;
        slider.Transition = Transition.None;
        slider.WholeNumbers = true;
        return slider;
    }
}
