/*
 * Drives the loading cover of a booted game by stepping a headless host, then reads its bar, texts
 * and pending callback. The cover is reached through a static instance, so a host has to be booted
 * before Loading is read. The middle tests call ShowLoadingScreen directly from the main menu,
 * while the last one boots without a prepared save and waits for the game to raise the cover
 * itself. Waits are given as multiples of the cover's own duration, so they follow its settings.
 */
using PopTroop.Game.Tests.Support;

namespace PopTroop.Game.Tests.Ui;

/// <summary>The cover of a new world: its staged bar, its callback and its way out.</summary>
public class LoadingScreenTests
{
    private static LoadingScreenController Loading => LoadingScreenController.Instance!;

    [Fact]
    public void Without_a_stall_the_bar_fills_in_its_drawn_time_then_runs_the_callback_and_hides()
    {
        using var host = UiScene.BootInMainMenu();
        var loading = Loading;
        // Equal bounds leave the random draw a single possible value.
        loading._fakeDelayMin = loading._fakeDelayMax = 1f;
        var calls = 0;
        loading.ShowLoadingScreen(false, false, "a tip", "Loading...", () => calls++);
        Assert.True(loading._loadingScreenHolder!.ActiveSelf);
        Assert.Equal("Loading...", loading._loadingMessage!.Value);
        Assert.Equal("a tip", loading._loadingTip!.Value);

        // the fill takes between 0.65 and 1.35 times the loading duration
        host.Host.StepSeconds(0.6f * loading._loadingDuration);
        // 0.6 durations is short of the quickest fill of 0.65, so the callback cannot have run
        // yet. The next step brings the total to 1.4, past the slowest fill of 1.35.
        Assert.Equal(0, calls);
        Assert.InRange(loading._loadingSlider!.Value, 0.4f, 0.95f);
        host.Host.StepSeconds(0.8f * loading._loadingDuration);
        Assert.Equal(1, calls);
        Assert.False(loading.IsShowing);
    }

    [Fact]
    public void A_show_without_a_tip_of_its_own_takes_the_next_tip_of_the_list()
    {
        using var host = UiScene.BootInMainMenu();
        var loading = Loading;
        Assert.True(loading._tips.Count >= 2);
        loading.ShowLoadingScreen(false, false, "", "Loading...", () => { });
        var first = loading._loadingTip!.Value;
        loading.ShowLoadingScreen(false, false, "", "Loading...", () => { });
        // An empty tip makes the cover draw from its list, and the two shows must yield entries 0
        // and 1 in that order.
        Assert.Equal([loading._tips[0], loading._tips[1]], [first, loading._loadingTip.Value]);
        loading.ShowLoadingScreen(false, false, "its own", "Loading...", () => { });
        Assert.Equal("its own", loading._loadingTip.Value);
    }

    [Fact]
    public void With_a_button_the_bar_gives_way_to_it_and_the_cover_stays()
    {
        using var host = UiScene.BootInMainMenu();
        var loading = Loading;
        var calls = 0;
        loading.ShowLoadingScreen(true, true, "", "Ready?", () => calls++);
        // With these flags the callback runs inside the show call, before any frame is stepped.
        Assert.Equal(1, calls);
        Assert.False(loading._nextButton!.GameObject.ActiveSelf);
        host.Host.StepSeconds(2.5f * loading._loadingDuration + loading._delayWaitTimeMax);
        Assert.Equal(1, calls);
        Assert.True(loading.IsShowing);
        Assert.True(loading._nextButton.GameObject.ActiveSelf);
        Assert.False(loading._loadingSlider!.GameObject.ActiveSelf);
        Assert.False(loading._loadingTip!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Returning_to_the_menu_hides_the_cover_at_once_and_drops_the_pending_callback()
    {
        using var host = UiScene.BootInMainMenu();
        var calls = 0;
        Loading.ShowLoadingScreen(false, false, "", "Loading...", () => calls++);
        host.Host.StepSeconds(0.3f);
        host.Game.ToMainMenu();
        Assert.False(Loading.IsShowing);
        // Three durations outlast the slowest fill, so a count of zero means the callback was
        // dropped and is not merely late.
        host.Host.StepSeconds(3f * Loading._loadingDuration);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void A_new_world_starts_behind_the_cover_and_its_level_loads_when_the_bar_is_full()
    {
        using var host = new GameSceneHost().RunUntilStarted();
        // a first launch plays the first level of the first world, whose group shows the loading screen
        host.Host.RunUntil(() => Loading.IsShowing, 120, "loading cover shown");
        Assert.Empty(host.Lines("Next round"));
        UiScene.RunUntilRoundOne(host);
        Assert.False(Loading.IsShowing);
        Assert.Equal(1f, Loading._loadingSlider!.Value);
    }
}
