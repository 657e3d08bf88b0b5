/*
 * Spawns reward icons toward a counter and follows them frame by frame: when they appear, where
 * they scatter, when they arrive, and what an arrival does to the counter's text, scale and sound.
 * The constructor boots a game and builds the canvas, holder, template and counter anew for each
 * test case, and Dispose closes the game. A test installs a DooberSO with UseKind, calls
 * SpawnDoober and then steps the host. SteadyKind has fixed timings, so arrival times can be
 * worked out in advance.
 */
using System.Numerics;
using PopTroop.Engine;
using PopTroop.Engine.Art;
using PopTroop.Engine.UI;
using PopTroop.Game.Content;
using PopTroop.Game.Tests.Support;

namespace PopTroop.Game.Tests.Ui;

/// <summary>Reward fly-outs in the booted game: a canvas at half the reference size, a holder, an icon template and a counter.</summary>
public sealed class DooberControllerTests : IDisposable
{
    private const float CanvasScale = 0.5f;

    private readonly GameSceneHost _game;
    private readonly RecordingAudioBackend _audio = new();
    private readonly DooberController _controller;
    private readonly Transform _holder;
    private readonly RectTransform _counter;
    private readonly Text _counterText;
    private readonly Vector3 _spawnPosition;
    /// <summary>
    /// A rest scale other than 1 shows up a punch that would end at 1 instead of at the scale the
    /// counter had.
    /// </summary>
    private readonly Vector3 _counterRestScale = new(2f, 2f, 1f);

    public DooberControllerTests()
    {
        _game = new GameSceneHost(prepare: SaveFiles.WriteReturningPlayer).RunUntilStarted();
        Audio.Install(_audio);
        // a headless boot draws nothing, so it paints no sprites; the icons need their names
        SpriteLibrary.Load(Path.Combine(ContentDatabase.DefaultDirectory(), "art"), null);
        Screen.SetSize(540, 960);
        var canvas = GameObject.CreateWith<RectTransform>("FlyOutCanvas").AddComponent(new Canvas { SortingOrder = 90 });
        _holder = GameObject.CreateWith<RectTransform>("Icons", canvas.Transform).Transform;
        _counter = (RectTransform)GameObject.CreateWith<RectTransform>("Counter", canvas.Transform).Transform;
        _counter.AnchoredPosition = new Vector2(400f, 800f);
        _counter.LocalScale = _counterRestScale;
        _counterText = _counter.GameObject.AddComponent<Text>();
        var template = GameObject.CreateWith<RectTransform>("IconTemplate", canvas.Transform);
        var icon = template.AddComponent<DooberIcon>();
        icon._icon = template.AddComponent<Image>();
        // The template is switched off so that it is not itself seen as an icon on the canvas.
        template.SetActive(false);
        // a controller made under the canvas finds it itself; once the game's own screens carry a controller, the
        // fixture takes that one over instead, since a second would remove itself
        var existing = SceneManager.FindObjectOfType<DooberController>();
        _controller = existing ?? GameObject.CreateWith<RectTransform>("Doobers", canvas.Transform).AddComponent<DooberController>();
        if (existing is not null) existing._parent = canvas;
        _controller._dooberTemplate = icon;
        // The holder contains nothing but spawned icons, so counting its children counts the
        // icons.
        _controller._dooberHolder = _holder;
        _spawnPosition = canvas.Transform.Position;
        // One step lets the canvas work out its scale from the screen size before the check; the
        // scatter distances below depend on it.
        _game.Host.Step();
        Assert.Equal(CanvasScale, canvas.ScaleFactor);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>Icon k arrives 0.5 + 0.12 k seconds after the spawn: 7 frames and more apart, each punch lasting 12.</summary>
    private static DooberSO SteadyKind(int cap) => new()
    {
        Icon = "icon_gem",
        Clip = "RewardGem",
        MaxCoinsSpawned = cap,
        SpawnDelay = new Vector2(0.02f, 0.02f),
        SpawnMoveDuration = 0.2f,
        SpawnRotationDuration = 0.2f,
        SpawnScaleDuration = 0.1f,
        TravelDelay = new Vector2(0.1f, 0.1f),
        FixedTravelDelay = 0.05f,
        TravelTime = 0.25f,
        TravelScaleToZeroTime = 0.25f,
        EndPunchScaleDuration = 0.2f,
        EndPunchScaleMultiplier = 0.25f,
        EndPunchScaleVibration = 1,
    };

    /// <summary>
    /// The kinds are picked by their place in the list, with Coin first; the other two are blank
    /// fillers.
    /// </summary>
    private void UseKind(DooberSO coin) => _controller._doobers = [coin, new DooberSO(), new DooberSO()];

    /// <summary>
    /// Copies the children into a new list, so a caller can go on using it while the holder
    /// changes.
    /// </summary>
    private List<Transform> Icons() => [.. _holder.Children];

    /// <summary>
    /// An arrival moves the counter by one and the last brings what is left. From 7, an amount of
    /// 50 capped at ten icons gives nine steps to 16 and then 41 at once, to 57; from 30, -25 with
    /// three icons gives 29, 28 and then -23, to 5. An amount below the cap gets one icon per unit.
    /// </summary>
    [Theory]
    [InlineData(50, 10, 7, new[] { 8, 9, 10, 11, 12, 13, 14, 15, 16, 57 })]
    [InlineData(3, 10, 7, new[] { 8, 9, 10 })]
    [InlineData(-4, 10, 20, new[] { 19, 18, 17, 16 })]
    [InlineData(-25, 3, 30, new[] { 29, 28, 5 })]
    public void Each_arrival_counts_one_step_and_the_last_carries_the_rest(int amount, int cap, int start, int[] shown)
    {
        UseKind(SteadyKind(cap));
        _counterText.Value = start.ToString();
        _controller.SpawnDoober(DooberType.Coin, _spawnPosition, amount, _counter, _counterText);

        Assert.Equal(shown.Length, Icons().Count);
        Assert.All(Icons(), t => Assert.Equal("icon_gem", t.GetComponent<DooberIcon>()!._icon!.Sprite!.Name));
        var seen = new List<int>();
        var largest = 0f;
        // Three seconds at 60 frames cover the longest case: the tenth icon arrives after 0.5 +
        // 0.12 * 9 = 1.58 seconds and its punch ends 0.2 seconds later.
        for (var frame = 0; frame < 60 * 3; frame++)
        {
            _game.Host.Step();
            var value = int.Parse(_counterText.Value);
            // Only changes are noted, so two arrivals in one frame would be seen as one step; the
            // spacing of SteadyKind keeps them apart.
            if (value != (seen.Count > 0 ? seen[^1] : start)) seen.Add(value);
            largest = MathF.Max(largest, _counter.LocalScale.X);
        }
        Assert.Equal(shown, seen);
        Assert.Equal(Enumerable.Repeat("RewardGem", shown.Length), _audio.Played.Select(p => p.Clip));
        // every punch swings from the rest scale by a share of it and ends there, even when the next arrival cuts it short
        Assert.True(largest > _counterRestScale.X * 1.1f, $"largest counter scale {largest}");
        Assert.Equal(_counterRestScale, _counter.LocalScale);
        Assert.All(Icons(), t => Assert.Equal(_counter.Position, t.Position));

        // the icons are cleared 5 s after their arrival: the last one arrived a little before the 3 s mark
        _game.Host.StepSeconds(1.5f);
        Assert.NotEmpty(Icons());
        _game.Host.StepSeconds(4f);
        Assert.Empty(Icons());
    }

    [Fact]
    public void Each_icon_starts_after_its_own_stagger_and_scatters_to_its_own_draws_times_the_canvas_scale()
    {
        var kind = SteadyKind(5);
        kind.SpawnDelay = new Vector2(0.05f, 0.3f);
        kind.SpawnRotationBounds = new Vector2(-120f, 120f);
        kind.SpawnSpreadBounds = new Vector2(60f, 200f);
        // This delay keeps the icons at their scatter points beyond the two seconds watched, which
        // is also why no arrival sound is expected at the end.
        kind.FixedTravelDelay = 3f;
        UseKind(kind);

        GameRandom.InitState(4242);
        // Replays the controller's random draws from the same seed, so the order within an icon
        // and from icon to icon must match the order in which SpawnDoober draws. The travel draw
        // is not used afterwards but holds its place in the sequence.
        var draws = Enumerable.Range(0, 5).Select(_ => (
            Delay: GameRandom.Range(0.05f, 0.3f),
            Turn: GameRandom.Range(-120f, 120f),
            Angle: GameRandom.Range(0f, 2f * MathF.PI),
            Distance: GameRandom.Range(60f, 200f),
            Travel: GameRandom.Range(0.1f, 0.1f))).ToList();
        // Seeding again puts the generator back to the start, so the controller gets the same
        // numbers as the list above.
        GameRandom.InitState(4242);
        _controller.SpawnDoober(DooberType.Coin, _spawnPosition, 5, _counter, _counterText);

        var icons = Icons();
        // Null stands for an icon not seen yet; the frame is noted once, when its scale first
        // rises above zero.
        var firstShown = new int?[icons.Count];
        for (var frame = 1; frame <= 60 * 2; frame++)
        {
            _game.Host.Step();
            for (var k = 0; k < icons.Count; k++)
                if (firstShown[k] is null && icons[k].LocalScale.X > 0f) firstShown[k] = frame;
        }
        // The stagger is the icon's draw times its index, so the first icon has none and shows in
        // the first frame.
        Assert.Equal(1, firstShown[0]);
        for (var k = 1; k < icons.Count; k++)
        {
            // A draw of 0.2 for icon 3 means 0.2 * 3 * 60 = frame 36; the tolerance of 1.5 allows
            // for rounding to whole frames.
            var expected = draws[k].Delay * k * 60f;
            Assert.True(MathF.Abs(firstShown[k]!.Value - expected) <= 1.5f, $"icon {k} appeared at frame {firstShown[k]}, expected about {expected}");
        }
        for (var k = 0; k < icons.Count; k++)
        {
            var (sin, cos) = MathF.SinCos(draws[k].Angle);
            // The drawn distance is in canvas units and is scaled to the screen: 100 at an angle
            // of 0 lands 50 to the right of the spawn point.
            var target = _spawnPosition + new Vector3(cos, sin, 0f) * draws[k].Distance * CanvasScale;
            Assert.True(Vector3.Distance(target, icons[k].Position) < 1e-3f, $"icon {k} at {icons[k].Position}, expected {target}");
            Assert.Equal(draws[k].Turn, icons[k].Rotation, 3);
        }
        Assert.Empty(_audio.Played);
    }

    [Fact]
    public void Without_a_text_the_icons_still_fly_in_and_punch_and_an_amount_of_zero_makes_nothing()
    {
        UseKind(SteadyKind(10));
        // The text is not a number, and it must still read the same at the end, as neither call
        // may write to it.
        _counterText.Value = "gems";
        _controller.SpawnDoober(DooberType.Coin, _spawnPosition, 0, _counter, _counterText);
        Assert.Empty(Icons());

        _controller.SpawnDoober(DooberType.Coin, _spawnPosition, 2, _counter, null);
        var punched = false;
        for (var frame = 0; frame < 60 * 2; frame++)
        {
            _game.Host.Step();
            // Notes whether the scale left its rest value in any frame, since the punch is over
            // again by the end of the loop.
            punched |= _counter.LocalScale != _counterRestScale;
        }
        Assert.True(punched);
        Assert.Equal(_counterRestScale, _counter.LocalScale);
        Assert.All(Icons(), t => Assert.Equal(_counter.Position, t.Position));
        Assert.Equal(2, _audio.Played.Count);
        Assert.Equal("gems", _counterText.Value);
        Assert.Empty(_game.Lines("Couldn't find"));
    }
}
