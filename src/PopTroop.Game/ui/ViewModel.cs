using PopTroop.Engine.UI;

namespace PopTroop.Game;

/// <summary>
/// The base of every screen, page, panel and widget of the UI: shown by activating its object, hidden by
/// deactivating it, and told of the two save records when they change.
/// </summary>
public abstract class ViewModel : Engine.Component
{
    private RectTransform? _uiRect;
    private protected bool _showing;

    /// <summary>The object's own rectangle, looked up on first read.</summary>
    public RectTransform UiRect => _uiRect ??= (RectTransform)Transform;

    /// <summary>True between <see cref="Show"/> and <see cref="Hide"/>.</summary>
    public bool Showing => _showing;

    public virtual void Show()
    {
        _showing = true;
        GameObject.SetActive(true);
    }

    public virtual void Hide()
    {
        _showing = false;
        GameObject.SetActive(false);
    }

    public virtual void OnGlobalDataChanged(GlobalData globalData)
    {
    }

    public virtual void OnCardsDataChanged(CardsData cardsData)
    {
    }
}
