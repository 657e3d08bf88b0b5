/*
 * Makes the UI's object tree in code and leaves the parts that others drive on fields of the
 * controller, pages and panels. Build calls one helper each for the menu, the background and the
 * popup, in that order, which is also their sibling order under the canvas root. The popup helper
 * runs the generic panel helper twice, once for the win panel and once for the lose panel. UiBuild
 * makes the widgets, and labels given empty text get their words later. The class itself holds
 * only constants.
 */
using System.Numerics;
using PopTroop.Engine;
using PopTroop.Engine.UI;

namespace PopTroop.Game;

/// <summary>
/// Builds the UI's scene objects on one screen canvas scaled from 1080 x 1920 and hands them to the UI
/// controller: the main menu with its play page, the dimming background, and the level-complete popup with its
/// win and lose panels. Buttons are bound here, as a layout binds them.
/// </summary>
internal static class UiScreensBuilder
{
    /// <summary>The UI draws over the world and over the units' bars.</summary>
    private const int CanvasSortingOrder = 100;

    /// <summary>
    /// Anchors are fractions of the parent with y pointing up, so an offset from Top must be
    /// negative to land inside the parent, and one from Bottom positive.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    public static void Build(UIController controller, UiLayoutData layout)
    {
        var canvasObject = GameObject.CreateWith<RectTransform>("UI Canvas");
        canvasObject.AddComponent(new Canvas { MatchWidthOrHeight = 0.5f, SortingOrder = CanvasSortingOrder });
        var root = (RectTransform)canvasObject.Transform;

        controller._mainMenuViewModel = BuildMainMenu(root);
        var background = BuildBackground(root);
        // The background has to exist by now, because the popup keeps a reference to it.
        controller._levelCompletePopup = BuildLevelCompletePopup(root, background, layout);
        controller._onWinDelay = layout.OnWinDelay;
        controller._onLooseDelay = layout.OnLooseDelay;

        // All three start out of sight, and only once the tree is complete. The menu goes through
        // its own Hide, while the popup and background are just deactivated as objects.
        controller._mainMenuViewModel.Hide();
        controller._levelCompletePopup.GameObject.SetActive(false);
        background.GameObject.SetActive(false);
    }

    private static MainMenuViewModel BuildMainMenu(RectTransform root)
    {
        var rect = UiBuild.Child("MainMenu", root);
        rect.StretchToParent();
        var menu = rect.GameObject.AddComponent<MainMenuViewModel>();

        // Box positions are centres: the title spans 220 to 440 units below the top edge and the
        // tagline 445 to 515, so a taller title would run into it.
        var title = UiBuild.Box("Title", rect, Top, new Vector2(0, -330), new Vector2(1000, 220));
        // Label would set a shadow of -190 / 14, about -13.6; this replaces it with a whole -14.
        UiBuild.Label(title, "PopTroop", 190, UiTheme.Accent, shadow: true).ShadowOffset = new Vector2(0, -14);
        var tagline = UiBuild.Box("Tagline", rect, Top, new Vector2(0, -480), new Vector2(1000, 70));
        UiBuild.Label(tagline, "Pop bubbles. Raise troops. Win the lane!", 44, Color.White, shadow: true);

        var pageRect = UiBuild.Child("PlayPage", rect);
        pageRect.StretchToParent();
        var page = pageRect.GameObject.AddComponent<PlayPage>();

        var card = UiBuild.Box("LevelCard", pageRect, Centre, new Vector2(0, 40), new Vector2(820, 420));
        UiBuild.Sliced(card, "ui_panel");
        var world = UiBuild.Box("WorldName", card, Top, new Vector2(0, -90), new Vector2(740, 70));
        page._worldName = UiBuild.Label(world, "", 46, UiBuild.Ink, shadow: false);
        var level = UiBuild.Box("LevelName", card, Centre, new Vector2(0, -10), new Vector2(740, 110));
        page._levelName = UiBuild.Label(level, "", 72, UiBuild.Ink, shadow: false);
        // A long level name shrinks to fit its 740 x 110 box, and a short one does not grow past
        // 72.
        page._levelName.BestFit = true;
        page._levelName.MaxSize = 72;
        var badge = UiBuild.Box("Star", card, Bottom, new Vector2(0, 80), new Vector2(90, 90));
        UiBuild.Icon(badge, "icon_star");

        var play = UiBuild.Button("PlayButton", pageRect, Bottom, new Vector2(0, 480), new Vector2(600, 210), "ui_button_green", "Play", 96);
        play.OnClick.AddListener(page.OnPlayButtonClicked);
        page._playButton = play;
        // a gentle breathing draws the eye to the one thing to press
        play.Transition = Transition.ColorTint;
        // Each leg lasts 0.7 s, so a full swing from rest to 1.05 and back takes 1.4 s. The loop
        // count of -1 repeats it without end, and unscaled time keeps it moving while the game is
        // paused.
        play.Transform.ScaleTo(new Vector3(1.05f, 1.05f, 1f), 0.7f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(unscaled: true);

        menu._pages = [page];
        return menu;
    }

    private static PopupsBackground BuildBackground(RectTransform root)
    {
        var rect = UiBuild.Child("PopupsBackground", root);
        rect.StretchToParent();
        rect.GameObject.AddComponent<Image>().Color = new Color(0.05f, 0.03f, 0.12f, 0.72f);
        var background = rect.GameObject.AddComponent<PopupsBackground>();
        // The group gives the whole background an alpha of its own, apart from the 0.72 of the
        // image's colour.
        background._canvasGroup = rect.GameObject.AddComponent<CanvasGroup>();
        return background;
    }

    /// <summary>
    /// Both panels stretch over the same popup rectangle, so they overlap fully and only one should
    /// be active at a time.
    /// </summary>
    private static LevelCompletePopup BuildLevelCompletePopup(RectTransform root, PopupsBackground background, UiLayoutData layout)
    {
        var rect = UiBuild.Box("LevelCompletePopup", root, Centre, new Vector2(0, 20), new Vector2(900, 1160));
        var popup = rect.GameObject.AddComponent<LevelCompletePopup>();
        popup._background = background;
        popup.Configure(layout.LevelCompletePopup);
        popup._winPanel = BuildPanel<WinPanel>(rect, "WinPanel", "Victory!", "ui_button_green", UiTheme.Success, layout.WinPanel);
        popup._losePanel = BuildPanel<LosePanel>(rect, "LosePanel", "Defeat", "ui_button_grey", UiTheme.Danger, layout.LosePanel);
        return popup;
    }

    /// <summary>
    /// Win and lose panels share this layout and differ only in the arguments. The constraint to
    /// LevelEndPanel is what lets the shared fields be filled here for either type.
    /// </summary>
    private static T BuildPanel<T>(RectTransform popup, string name, string heading, string ribbonSprite, Color barColor, UiLayoutData.LevelEndPanelTiming timing)
        where T : LevelEndPanel, new()
    {
        var rect = UiBuild.Child(name, popup);
        rect.StretchToParent();
        var panel = rect.GameObject.AddComponent<T>();
        panel.Configure(timing);

        var body = UiBuild.Child("Body", rect);
        body.StretchToParent();
        // Lowers the body's top edge by 70. The ribbon reaches from 5 above the panel's top to 165
        // below it, so it overlaps the body by 95 and sticks out above.
        body.OffsetMax = new Vector2(0, -70);
        UiBuild.Sliced(body, "ui_panel");

        var ribbon = UiBuild.Box("Ribbon", rect, Top, new Vector2(0, -80), new Vector2(720, 170));
        UiBuild.Sliced(ribbon, ribbonSprite).RaycastTarget = false;
        var ribbonText = UiBuild.Child("Heading", ribbon);
        ribbonText.StretchToParent();
        // Raising the bottom edge by 10 moves the centred heading up by 5 on the ribbon.
        ribbonText.OffsetMin = new Vector2(0, 10);
        UiBuild.Label(ribbonText, heading, 92, Color.White, shadow: true);

        var levelText = UiBuild.Box("LevelText", rect, Top, new Vector2(0, -250), new Vector2(780, 90));
        panel._levelText = UiBuild.Label(levelText, "", 60, UiBuild.Ink, shadow: false);
        panel._levelText.BestFit = true;
        panel._levelText.MaxSize = 60;

        var picture = UiBuild.Box("LevelImage", rect, Top, new Vector2(0, -390), new Vector2(360, 160));
        panel._levelImage = UiBuild.Icon(picture, "");

        var waves = UiBuild.Box("WavesText", rect, Top, new Vector2(0, -545), new Vector2(700, 130));
        panel._wavesText = UiBuild.Label(waves, "", 54, UiBuild.Ink, shadow: false);
        // At a height of 64, Bar scales the sprite borders by 64 / 28, about 2.29.
        panel._wavesSlider = UiBuild.Bar("WavesSlider", rect, new Vector2(0, -655), new Vector2(680, 64), barColor);

        var reward = UiBuild.Box("Reward", rect, Top, new Vector2(0, -800), new Vector2(460, 130));
        UiBuild.Sliced(reward, "ui_panel_dark").RaycastTarget = false;
        var gem = UiBuild.Box("GemIcon", reward, new Vector2(0f, 0.5f), new Vector2(90, 0), new Vector2(100, 100));
        UiBuild.Icon(gem, "icon_gem");
        var gems = UiBuild.Box("GemsText", reward, Centre, new Vector2(50, 0), new Vector2(300, 110));
        panel._gemsText = UiBuild.Label(gems, "", 80, Color.White, shadow: true);

        // Anchored to the bottom, unlike the rows above. With the popup 1160 high the button's top
        // lies 935 below the panel's top, 70 under the reward box; a lower popup eats into that
        // gap.
        var button = UiBuild.Button("ContinueButton", rect, Bottom, new Vector2(0, 130), new Vector2(560, 190), "ui_button_orange", "Continue", 80);
        // the pulse owns the button's scale, so pressing only tints it
        button.Transition = Transition.ColorTint;
        button.OnClick.AddListener(panel.OnContinueButtonPressed);
        panel._continueButton = button;
        return panel;
    }
}
