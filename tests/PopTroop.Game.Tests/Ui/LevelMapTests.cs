/*
 * Drives the map and the tab bar with taps, drags and a few direct calls, and compares card flags,
 * colours and positions with what the number of completed levels implies. The shortcuts lead from
 * UIController.Instance through the menu and its play page to the map, so they work only once a
 * host is booted. The selected index is checked right after an action, but the strip's position
 * only after enough time for its slide. Tests that count selections subscribe to OnLevelSelected
 * after the map has opened, so that the opening itself is not counted.
 */
using System.Numerics;
using PopTroop.Engine;
using PopTroop.Engine.UI;
using PopTroop.Game.Tests.Support;

namespace PopTroop.Game.Tests.Ui;

/// <summary>The main menu's tab bar and level map, driven through the shipped screens.</summary>
public class LevelMapTests
{
    private static MainMenuViewModel Menu => UIController.Instance!.MainMenu!;

    /// <summary>
    /// The cast throws if another kind of page stands at this index.
    /// </summary>
    private static PlayPage Play => (PlayPage)Menu.Pages[MainMenuViewModel.PLAY_PAGE];

    private static LevelsMenu Map => Play.LevelsMenu!;

    /// <summary>
    /// Single throws when no tab, or more than one, has the name, so a renamed tab fails here and
    /// not in a later check.
    /// </summary>
    private static TabBtn Tab(string name) => Menu.TabGroup!.TabButtons.Single(t => t.GameObject.Name == name);

    private static int LevelsCount => LevelController.Instance!.GetTotalLevelsCount();

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(-1)]
    public void The_map_opens_on_the_next_level_with_earlier_cards_completed_and_later_ones_dimmed(int completed)
    {
        // -1 stands for every level completed, when the map offers the level the loop replays
        using var host = UiScene.BootInMainMenu(player: g => g.LevelsCompleted = completed < 0 ? 30 : completed);
        var n = LevelsCount;
        var all = completed < 0;
        // Card indexes count from zero, so the number of completed levels is also the index of the
        // next one: with 4 completed, cards 0 to 3 are done, card 4 is playable and the later ones
        // are dimmed.
        var current = all ? LevelController.Instance!.GetLoopLevelIndex(n) : completed;
        Assert.Equal(current, Map.CurrentLevelIndex);
        for (var i = 0; i < n; i++)
        {
            var view = Map.LevelViews[i];
            Assert.Equal(i == current, view.Playable);
            // The playable card is not marked completed, even when every level has been won and it
            // is only offered again.
            Assert.Equal(i != current && (all || i < completed), view.Completed);
            Assert.Equal(view.Completed, view._completedImage!.GameObject.ActiveSelf);
            // On a dimmed card the level picture takes its own unplayable colour, while both units
            // turn black and show only as outlines.
            var dimmed = !view.Playable && !view.Completed;
            Assert.Equal(dimmed ? view._unplayableColor : view._playableColor, view._levelImage!.Color);
            Assert.Equal(dimmed ? Color.Black : view._playableColor, view._playerUnit!.Color);
            Assert.Equal(dimmed ? Color.Black : view._playableColor, view._enemyUnit!.Color);
        }
        host.Host.StepSeconds(Map._snapDuration + 0.1f);
        // A card is centred when the container is shifted by the negative of the card's own x.
        Assert.Equal(-Map.LevelViews[current].Transform.LocalPosition.X, Map._levelsContainer!.AnchoredPosition.X, 0.01f);
        Assert.True(Play.PlayButton!.Interactable);
    }

    [Fact]
    public void A_tab_shows_its_page_with_a_sound_and_a_haptic_and_the_selected_tab_does_nothing()
    {
        using var host = UiScene.BootInMainMenu();
        var audio = new RecordingAudioBackend();
        // The recorder goes in after the boot, so sounds played on the way to the menu are not in
        // its list.
        Audio.Install(audio);
        host.Host.StepSeconds(0.5f);
        Assert.Same(Tab("TabPlay"), Menu.TabGroup!.SelectedTab);
        Assert.True(Play.Showing);

        // The log may already hold haptics from the boot, so the tests compare with a count taken
        // beforehand instead of expecting a fixed number.
        int Haptics() => host.Log.Messages.Count(m => m.StartsWith("Haptic:", StringComparison.Ordinal));
        var haptics = Haptics();
        // Tapping the tab that is already selected must give neither sound nor haptic.
        UiScene.Tap(host, Tab("TabPlay"));
        Assert.Empty(audio.Played);
        Assert.Equal(haptics, Haptics());

        UiScene.Tap(host, Tab("TabTroops"));
        Assert.Same(Tab("TabTroops"), Menu.TabGroup.SelectedTab);
        Assert.True(Menu.Pages[MainMenuViewModel.TROOPS_PAGE].Showing);
        Assert.False(Play.Showing);
        Assert.Equal(["ChangeTab"], audio.Played.Select(p => p.Clip));
        Assert.Equal(haptics + 1, Haptics());
        Assert.Equal("Haptic: LightImpact", host.Log.Messages.Last(m => m.StartsWith("Haptic:", StringComparison.Ordinal)));
        // the new tab's background settles on its raised marker, the old one's on its lowered marker
        host.Host.StepSeconds(Menu.TabGroup._backMoveDuration + 0.1f);
        Assert.Equal(Tab("TabTroops")._backgroundUpPosition!.Position.Y, Tab("TabTroops")._backgroundRoot!.Position.Y, 0.5f);
        Assert.Equal(Tab("TabPlay")._backgroundDownPosition!.Position.Y, Tab("TabPlay")._backgroundRoot!.Position.Y, 0.5f);
        // The label is shown at full size on the selected tab only and shrinks to nothing on the
        // one left.
        Assert.Equal(1f, Tab("TabTroops")._label!.LocalScale.X, 0.01f);
        Assert.Equal(0f, Tab("TabPlay")._label!.LocalScale.X, 0.01f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_drag_ends_in_one_snap_only_once_the_strip_is_slower_than_the_snap_speed(bool fling)
    {
        // two levels won: the map opens on the third card, and no menu tutorial covers it at that moment
        const int opensOn = 2;
        using var host = UiScene.BootInMainMenu(player: g => g.LevelsCompleted = opensOn);
        host.Host.StepSeconds(0.5f);
        var snaps = 0;
        // The handler only counts, so a snap that fires twice is caught as well as one that never
        // comes.
        Map.OnLevelSelected += _ => snaps++;
        Assert.True(RectTransformUtility.TryGetScreenRect(Map._scrollRect!.GetComponent<RectTransform>()!, out var area));
        var start = area.Center;
        host.Host.PointerDown(start);
        host.Host.Step();
        // leftwards drags the strip on to later cards: fast in one stroke, or slowly with a rest before letting go
        var step = fling ? 40f : 6f;
        // Eight moves, one per frame, give the strip its speed: 8 x 40 = 320 units for the fling,
        // 8 x 6 = 48 for the slow drag.
        for (var i = 1; i <= 8; i++)
        {
            host.Host.SetPointer(start - new Vector2(step * i, 0f));
            host.Host.Step();
        }
        // Twenty frames at rest let the speed drain away before the release, so the slow drag
        // snaps at once.
        if (!fling) host.Host.Step(20);
        host.Host.PointerUp(start - new Vector2(step * 8, 0f));
        host.Host.Step();
        if (fling)
        {
            // One frame after the release the strip still moves at SNAP_SPEED or faster, so no
            // snap may have come yet.
            Assert.Equal(0, snaps);
            Assert.True(Map._scrollRect.Velocity.Length() >= LevelsMenu.SNAP_SPEED);
            host.Host.RunUntil(() => snaps > 0, 300, "the fling slows down and snaps");
        }
        Assert.Equal(1, snaps);
        // The snap moves the strip itself; two more seconds show that this movement does not set
        // off another snap.
        host.Host.StepSeconds(2f);
        Assert.Equal(1, snaps);
        Assert.False(Map._canSnap);
        var resting = -Map.LevelViews[Map.CurrentLevelIndex].Transform.LocalPosition.X;
        Assert.Equal(resting, Map._levelsContainer!.AnchoredPosition.X, 0.01f);
        // The fling carries the strip on to a later card, while the 48 units of the slow drag are
        // too few to bring another card nearest, so the map returns to where it opened.
        if (fling) Assert.True(Map.CurrentLevelIndex > opensOn);
        else Assert.Equal(opensOn, Map.CurrentLevelIndex);
    }

    [Fact]
    public void Of_two_cards_as_near_the_middle_the_earlier_one_is_nearest()
    {
        using var host = UiScene.BootInMainMenu();
        var x1 = Map.LevelViews[1].Transform.LocalPosition.X;
        var x2 = Map.LevelViews[2].Transform.LocalPosition.X;
        // This shift puts the point halfway between the two cards in the middle. For cards at 100
        // and 200 it is -150, a tie that goes to the earlier card; at -151 the distances are 51
        // and 49, and the later card wins.
        Map._levelsContainer!.AnchoredPosition = new Vector2(-(x1 + x2) / 2f, 0f);
        Assert.Equal(1, Map.NearestLevelIndex());
        Map._levelsContainer.AnchoredPosition = new Vector2(-(x1 + x2) / 2f - 1f, 0f);
        Assert.Equal(2, Map.NearestLevelIndex());
    }

    [Fact]
    public void The_arrows_step_through_the_map_and_a_record_change_snaps_it_back_to_the_next_level()
    {
        // two levels won: the map opens on the third card, and no menu tutorial covers it at that moment
        const int opensOn = 2;
        using var host = UiScene.BootInMainMenu(player: g => g.LevelsCompleted = opensOn);
        host.Host.StepSeconds(0.5f);
        var selected = new List<LevelView>();
        Map.OnLevelSelected += selected.Add;
        UiScene.Tap(host, Map._rightArrow!);
        Assert.Equal(3, Map.CurrentLevelIndex);
        // Card 3 comes after the next level to play, which is card 2, so it can be looked at but
        // not started.
        Assert.False(Play.PlayButton!.Interactable);
        Assert.Equal(Map.LevelViews[3].GroupName, Play._worldName!.Value);

        // The money has no bearing on levels; saving the changed record is enough to send the map
        // back to the next level.
        SaveDataController.Instance!.GetGlobalData().Money1 += 5;
        SaveDataController.Instance.SaveGlobalData();
        Assert.Equal(2, Map.CurrentLevelIndex);
        Assert.Same(Map.LevelViews[2], selected[^1]);
        // One selection from the arrow and one from the snap back, with no repeats.
        Assert.Equal(2, selected.Count);
        Assert.True(Play.PlayButton.Interactable);
    }

    [Fact]
    public void The_arrows_stop_at_the_ends_of_the_strip()
    {
        using var host = UiScene.BootInMainMenu();
        Assert.False(Map._leftArrow!.Interactable);
        Assert.True(Map._rightArrow!.Interactable);
        // The map opens on the first card, so one step fewer than there are levels reaches the
        // last: with 10 levels, 9 steps. The handler is called directly, without waiting for the
        // slides.
        for (var i = 1; i < LevelsCount; i++) Map.OnNavigateRight();
        Assert.True(Map._leftArrow.Interactable);
        Assert.False(Map._rightArrow.Interactable);
    }
}
