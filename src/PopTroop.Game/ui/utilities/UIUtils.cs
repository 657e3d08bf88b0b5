using PopTroop.Engine;
using PopTroop.Engine.UI;

namespace PopTroop.Game;

/// <summary>Rectangle edges by inset, and what the pointer is over in the UI.</summary>
public static class UIUtils
{
    // reused by the pointer queries, which run on the main thread only
    private static readonly List<RaycastResult> Hits = [];

    public static void SetLeft(RectTransform rect, float left) => rect.OffsetMin = rect.OffsetMin with { X = left };

    public static void SetRight(RectTransform rect, float right) => rect.OffsetMax = rect.OffsetMax with { X = -right };

    public static void SetTop(RectTransform rect, float top) => rect.OffsetMax = rect.OffsetMax with { Y = -top };

    public static void SetBottom(RectTransform rect, float bottom) => rect.OffsetMin = rect.OffsetMin with { Y = bottom };

    /// <summary>Whether more than <paramref name="uiElementsCount"/> UI elements lie under the pointer.</summary>
    public static bool IsPointerOverMoreThan(int uiElementsCount)
    {
        EventSystem.Current.RaycastAll(Input.PointerPosition, Hits);
        var over = Hits.Count > uiElementsCount;
        Hits.Clear();
        return over;
    }

    /// <summary>Whether the element itself (an object or one of its components) is among the UI hits under the pointer.</summary>
    public static bool IsPointerOverElement(object element)
    {
        var target = element switch
        {
            GameObject go => go,
            Component c => c.GameObject,
            _ => null,
        };
        EventSystem.Current.RaycastAll(Input.PointerPosition, Hits);
        var over = target is not null && Hits.Exists(h => h.GameObject == target);
        Hits.Clear();
        return over;
    }
}
