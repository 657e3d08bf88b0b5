using System.Numerics;
using PopTroop.Engine;
using PopTroop.Engine.UI;

namespace PopTroop.Game;

/// <summary>
/// Walks the player through the main menu after certain levels: the hand points at one tab or card button after
/// another, only a tap on it goes through (the tutorial covers the screen and swallows the others), the tap
/// presses it, and the hand moves on.
/// </summary>
public sealed class MenuTutorial : TutorialHandler, IPointerClickHandler
{
    public enum STEP
    {
        CANNON_TAB_CLICK = 0,
        SINGLE_CANNON_UPGRADE_CLICK = 1,
        DOUBLE_CANNON_CLICK = 2,
        ITEM_TAB_CLICK = 3,
        MISSILE_CARD_CLICK = 4,
        DYNAMITE_CARD_CLICK = 5,
        TROOPS_TAB_CLICK = 6,
        FARMER_UPGRADE_CLICK = 7,
        SOLDIER_UPGRADE_CLICK = 8,
        PLAY_TAB_CLICK = 9,
        PLAY_BUTTON_CLICK = 10,
        FINISHED = 11,
    }

    /// <summary>The cards the rules look at: the first cannon, the farmer and the soldier.</summary>
    public const int FIRST_CANNON_ID = 3000;
    public const int FARMER_ID = 1000;
    public const int SOLDIER_ID = 1009;

    /// <summary>Below this many gems the farmer's step leads on to the play tab rather than ending.</summary>
    public const int GEMS_FOR_ANOTHER_UPGRADE = 10;

    internal Vector2 _tabButtonClickOffset;
    internal TabBtn? _cannonsTabBtn;
    internal TabBtn? _itemsTabBtn;
    internal TabBtn? _troopsTabBtn;
    internal TabBtn? _playTabBtn;
    internal Button? _singleCannonUpgradeButton;
    internal Button? _doubleCannonButton;
    internal Button? _missileCardButton;
    internal Button? _dynamiteCardButton;
    internal Button? _farmerUpgradeButton;
    internal Button? _soldierUpgradeButton;
    internal Button? _playButton;

    private HandClicking? _handClicking;
    private STEP _step = STEP.FINISHED;

    public STEP Step => _step;

    static MenuTutorial() => Runtime.OnReset(() => Shown = null);

    /// <summary>The menu tutorial while it covers the menu, for the autoplay player to follow.</summary>
    public static MenuTutorial? Shown { get; private set; }

    public HandClicking? Hand => _handClicking;

    /// <summary>What a tap must land on to count in the current step; null once finished.</summary>
    public RectTransform? CurrentTarget => _step switch
    {
        STEP.CANNON_TAB_CLICK => TabIcon(_cannonsTabBtn),
        STEP.ITEM_TAB_CLICK => TabIcon(_itemsTabBtn),
        STEP.TROOPS_TAB_CLICK => TabIcon(_troopsTabBtn),
        STEP.PLAY_TAB_CLICK => TabIcon(_playTabBtn),
        STEP.FINISHED => null,
        _ => (RectTransform?)StepButton()?.Transform,
    };

    private static RectTransform? TabIcon(TabBtn? tab) => (RectTransform?)(tab?._icon?.Transform ?? tab?.Transform);

    private Button? StepButton() => _step switch
    {
        STEP.SINGLE_CANNON_UPGRADE_CLICK => _singleCannonUpgradeButton,
        STEP.DOUBLE_CANNON_CLICK => _doubleCannonButton,
        STEP.MISSILE_CARD_CLICK => _missileCardButton,
        STEP.DYNAMITE_CARD_CLICK => _dynamiteCardButton,
        STEP.FARMER_UPGRADE_CLICK => _farmerUpgradeButton,
        STEP.SOLDIER_UPGRADE_CLICK => _soldierUpgradeButton,
        STEP.PLAY_BUTTON_CLICK => _playButton,
        _ => null,
    };

    protected override void OnEnable() => Shown = this;

    protected override void OnDisable()
    {
        if (Shown == this) Shown = null;
    }

    private protected override void OnMainMenu()
    {
        base.OnMainMenu();
        var on = Activate();
        GameObject.SetActive(on);
        if (on) NextStep();
    }

    private protected override void ResetHandler() => CleanClickHand();

    /// <summary>Whether the tutorial applies now, and if so from which step.</summary>
    public bool Activate()
    {
        if (!GameObject.ActiveSelf) return false;
        var levels = LevelController.Instance!;
        var f = levels.LevelsFinished;
        var c = levels.LevelsCompleted;
        var cards = SaveDataController.Instance!.GetCardsData();
        var deck = cards.GetDeck().Count;
        STEP? first =
            f == 1 && cards.GetCardData(FIRST_CANNON_ID).Level == 1 ? STEP.CANNON_TAB_CLICK
            : f == 2 && cards.GetCardData(FARMER_ID).Level == 1 ? STEP.TROOPS_TAB_CLICK
            : c == 1 && deck == 0 ? STEP.ITEM_TAB_CLICK
            : c == 3 && cards.GetCardData(SOLDIER_ID).Level == 1 ? STEP.TROOPS_TAB_CLICK
            : c == 4 && deck == 1 ? STEP.ITEM_TAB_CLICK
            : c == 6 && cards.Cannon == FIRST_CANNON_ID ? STEP.CANNON_TAB_CLICK
            : null;
        if (first is not { } step) return false;
        _step = step;
        return true;
    }

    private void NextStep()
    {
        switch (_step)
        {
            case STEP.CANNON_TAB_CLICK:
            case STEP.ITEM_TAB_CLICK:
            case STEP.TROOPS_TAB_CLICK:
            case STEP.PLAY_TAB_CLICK:
                ClickOn(CurrentTarget!, _tabButtonClickOffset);
                break;
            case STEP.FINISHED:
                CleanClickHand();
                GameObject.SetActive(false);
                break;
            default:
                ClickOn(CurrentTarget!, Vector2.Zero);
                break;
        }
    }

    private void ClickOn(Transform target, Vector2 clickOffset)
    {
        CleanClickHand();
        var hand = CreateHandClicking();
        hand.StartObject = target;
        hand.ClickOffset += clickOffset;
        hand.Show();
        hand.StartClick();
        _handClicking = hand;
    }

    private void CleanClickHand()
    {
        if (_handClicking is null) return;
        _handClicking.Hide();
        _handClicking.StopClick();
        Destroy(_handClicking.GameObject);
        _handClicking = null;
    }

    /// <summary>Taps anywhere else are swallowed; a tap on the element of the step presses it and moves on.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (CurrentTarget is not { } target || !RectTransformUtility.RectangleContainsScreenPoint(target, eventData.Position)) return;
        Advance();
    }

    /// <summary>Without a pointer, Enter or the gamepad's A presses what the hand points at, as a tap on it would.</summary>
    protected override void Update()
    {
        if (CurrentTarget is not null && (Input.GetKeyDown(Key.Enter) || Input.GetButtonDown(GamepadButton.FaceDown))) Advance();
    }

    private void Advance()
    {
        var levels = LevelController.Instance!;
        switch (_step)
        {
            case STEP.CANNON_TAB_CLICK:
                Select(_cannonsTabBtn!);
                _step = levels.LevelsCompleted == 6 ? STEP.DOUBLE_CANNON_CLICK : STEP.SINGLE_CANNON_UPGRADE_CLICK;
                break;
            case STEP.SINGLE_CANNON_UPGRADE_CLICK:
                Press();
                _step = levels.LevelsCompleted == 1 && DeckCount() == 0 ? STEP.ITEM_TAB_CLICK : STEP.PLAY_TAB_CLICK;
                break;
            case STEP.DOUBLE_CANNON_CLICK:
            case STEP.DYNAMITE_CARD_CLICK:
            case STEP.SOLDIER_UPGRADE_CLICK:
                Press();
                _step = STEP.FINISHED;
                break;
            case STEP.ITEM_TAB_CLICK:
                Select(_itemsTabBtn!);
                _step = DeckCount() == 1 ? STEP.DYNAMITE_CARD_CLICK : STEP.MISSILE_CARD_CLICK;
                break;
            case STEP.MISSILE_CARD_CLICK:
                Press();
                _step = STEP.PLAY_TAB_CLICK;
                break;
            case STEP.TROOPS_TAB_CLICK:
                UIController.Instance?.ScrollTroopsPageToTop();
                Select(_troopsTabBtn!);
                if (levels.LevelsFinished == 2) _step = STEP.FARMER_UPGRADE_CLICK;
                else if (levels.LevelsCompleted == 3) _step = STEP.SOLDIER_UPGRADE_CLICK;
                break;
            case STEP.FARMER_UPGRADE_CLICK:
                Press();
                _step = levels.LevelsCompleted == 1 && DeckCount() == 0 ? STEP.ITEM_TAB_CLICK
                    : SaveDataController.Instance!.GetGlobalData().Money1 < GEMS_FOR_ANOTHER_UPGRADE ? STEP.PLAY_TAB_CLICK
                    : STEP.FINISHED;
                break;
            case STEP.PLAY_TAB_CLICK:
                Select(_playTabBtn!);
                _step = STEP.PLAY_BUTTON_CLICK;
                break;
            case STEP.PLAY_BUTTON_CLICK:
                Press();
                _step = STEP.FINISHED;
                break;
        }
        NextStep();
    }

    /// <summary>Selects a tab as its own tap would, with its page laid out at once so the hand finds its button.</summary>
    private static void Select(TabBtn tab)
    {
        if (UIController.Instance?.MainMenu is not { } menu) return;
        menu.TabGroup?.OnTabSelected(tab);
        LayoutRebuilder.ForceRebuildLayoutImmediate(menu.UiRect);
    }

    private void Press() => StepButton()?.OnClick.Invoke();

    private static int DeckCount() => SaveDataController.Instance!.GetCardsData().GetDeck().Count;
}
