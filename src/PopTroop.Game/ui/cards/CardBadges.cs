using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>The two badges of a card page's tab: a new card outshines an upgrade the gems pay for.</summary>
internal static class CardBadges
{
    public static void Set(GameObject? newBadge, GameObject? upgradeBadge, bool newCard, bool upgradeAvailable)
    {
        newBadge?.SetActive(newCard);
        upgradeBadge?.SetActive(upgradeAvailable && !newCard);
    }
}
