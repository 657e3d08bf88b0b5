using System.Numerics;
using PopTroop.Engine;
using PopTroop.Engine.UI;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// What the built-in player does in the main menu between levels, one gesture at a time, as a player would:
/// buy the cheapest upgrade the gems pay for, equip the strongest cannon it owns, fill the deck with owned
/// power-ups, then go back to the level map and press Play. Each answer is a point to tap or a drag that
/// scrolls a page; it reads the screens and the records and changes nothing itself.
/// </summary>
internal static class AutoplayMenuPlanner
{
    /// <summary>Canvas units of one scrolling stroke.</summary>
    public const float SCROLL_STROKE = 500f;

    public abstract record Gesture;

    public sealed record Tap(Vector2 Point) : Gesture;

    public sealed record Drag(Vector2 From, Vector2 To) : Gesture;

    // reused by every hit test, which runs on the main thread only
    private static readonly List<RaycastResult> Hits = [];

    /// <summary>
    /// The next gesture in the menu; null while there is nothing to do yet (a snap still moving). A goal whose
    /// button cannot be reached gives way to the next one; without <paramref name="shopping"/> it only plays.
    /// </summary>
    public static Gesture? Next(MainMenuViewModel menu, bool shopping)
    {
        var tabs = menu.TabGroup;
        var save = SaveDataController.Instance;
        if (tabs is null || save is null) return null;
        if (shopping && Shop(tabs, save) is { } gesture) return gesture;
        var play = menu.Pages.OfType<PlayPage>().FirstOrDefault();
        if (play is null) return null;
        if (!play.Showing) return TapTab(tabs, play);
        if (play.LevelsMenu is { Snapping: true } || play.PlayButton is not { } button || !button.IsInteractable()) return null;
        return TapIfTopMost(button.RectTransform);
    }

    private static Gesture? Shop(TabGroup tabs, SaveDataController save)
    {
        var gems = save.GetGlobalData().Money1;
        var cards = save.GetCardsData();
        var pageCards = PageCards(tabs);

        var upgrade = pageCards
            .Where(c => c.Data is { } d && cards.GetCardData(d.Id) is var r && r.Amount > 0 && r.Level < d.MaxLevel && d.LevelUpPrice(r.Level) <= gems)
            .OrderBy(c => c.Data!.LevelUpPrice(cards.GetCardData(c.Data.Id).Level))
            .FirstOrDefault();
        if (upgrade is not null && Reach(tabs, upgrade, upgrade.BuyButton!.RectTransform) is { } buy) return buy;

        if (BestCannon(pageCards, cards) is { } cannon && cannon.Data!.Id != cards.Cannon && Reach(tabs, cannon, cannon.RectTransformOf()) is { } equip) return equip;

        var deck = cards.GetDeck();
        if (deck.Count < CardsGroup.MAX_DECK_CARDS)
        {
            var item = pageCards.FirstOrDefault(c => c.Data is PowerupSO p && cards.GetCardData(p.Id).Amount > 0 && !deck.Contains(p.Id));
            if (item is not null && Reach(tabs, item, item.RectTransformOf()) is { } fill) return fill;
        }
        return null;
    }

    private static RectTransform RectTransformOf(this Card card) => (RectTransform)card.Transform;

    /// <summary>The cards of the tab pages, deck slots left out, in page order.</summary>
    private static List<Card> PageCards(TabGroup tabs)
    {
        var cards = new List<Card>();
        foreach (var page in tabs._pages)
            foreach (var group in page.GetComponentsInChildren<CardsGroup>(includeInactive: true))
                if (!group._isItemDeck) cards.AddRange(group.Cards);
        return cards;
    }

    /// <summary>The owned cannon that deals the most per second at its level.</summary>
    private static Card? BestCannon(List<Card> pageCards, CardsData cards) =>
        pageCards
            .Where(c => c.Data is CannonSO && cards.GetCardData(c.Data.Id).Amount > 0)
            .OrderByDescending(c => CardStats.CannonDamagePerSecond((CannonSO)c.Data!, cards.GetCardData(c.Data!.Id).Level))
            .FirstOrDefault();

    /// <summary>Opens the card's page, scrolls the part into view, then taps it.</summary>
    private static Gesture? Reach(TabGroup tabs, Card card, RectTransform part)
    {
        var page = tabs._pages.FirstOrDefault(p => card.Transform.IsChildOf(p.Transform));
        if (page is null) return null;
        if (!page.Showing) return TapTab(tabs, page);
        if (TapIfTopMost(part) is { } tap) return tap;
        var scroll = page.GetComponentInChildren<ScrollRect>();
        if (scroll is null || !RectTransformUtility.TryGetScreenRect((RectTransform)scroll.Transform, out var view)
            || !RectTransformUtility.TryGetScreenRect(part, out var target)) return null;
        // screen y grows downwards: a part below the view is reached by dragging the content up
        var stroke = SCROLL_STROKE * view.Height / Math.Max(1f, ((RectTransform)scroll.Transform).Rect.Height);
        var direction = target.Center.Y > view.Center.Y ? -1f : 1f;
        var from = view.Center - new Vector2(0f, direction * stroke * 0.5f);
        return new Drag(from, from + new Vector2(0f, direction * stroke));
    }

    private static Gesture? TapTab(TabGroup tabs, ViewModel page)
    {
        var index = tabs._pages.IndexOf(page);
        return index < 0 || index >= tabs._tabButtons.Count ? null : TapIfTopMost((RectTransform)tabs._tabButtons[index].Transform);
    }

    /// <summary>A tap at the centre of the part when nothing covers it there.</summary>
    private static Tap? TapIfTopMost(RectTransform part)
    {
        if (!part.GameObject.ActiveInHierarchy || !RectTransformUtility.TryGetScreenRect(part, out var rect)) return null;
        var centre = rect.Center;
        EventSystem.Current.RaycastAll(centre, Hits);
        var top = Hits.Count > 0 && (Hits[0].GameObject == part.GameObject || Hits[0].GameObject.Transform.IsChildOf(part.Transform));
        Hits.Clear();
        return top ? new Tap(centre) : null;
    }
}
