using PopTroop.Engine;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// The player's side of a level: the saved levels of the player's cards and the announcement of collected
/// pickups. The cannon and the finger input build on it.
/// </summary>
public sealed class PlayerController : Singleton<PlayerController>
{
    /// <summary>Raised when the cannon picks up a collectible; the level controller credits it to the live level.</summary>
    public event Action<Collectible>? OnCollectibleCollected;

    /// <summary>The saved level of the card; -1 when no card is given.</summary>
    public int GetCardLevel(ActionableSO? card) =>
        card is null ? -1 : SaveDataController.Instance!.GetCardsData().GetCardData(card.Id).Level;

    /// <summary>Announces a picked-up collectible.</summary>
    public void CollectCollectible(Collectible collectible) => OnCollectibleCollected?.Invoke(collectible);
}
