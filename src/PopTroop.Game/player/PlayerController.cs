using System.Numerics;
using PopTroop.Engine;
using PopTroop.Engine.UI;
using PopTroop.Game.Content;

namespace PopTroop.Game;

/// <summary>
/// Owns the player's cannon during a level: reads the equipped cannon card, clones the cannon when a level
/// loads, moves it sideways under the finger or by keys and gamepad, makes it fire while the finger, Left Alt,
/// Space, the gamepad's A button or its right trigger is held, drives it
/// off at the end of a round and back in between rounds. It is also the card catalogue's access point and the
/// relay of collected pickups.
/// </summary>
public sealed class PlayerController : Singleton<PlayerController>
{
    /// <summary>How far left of its spawn point the cannon waits off play, in world units.</summary>
    public const float HIDE_OFFSET = 4f;

    /// <summary>Seconds the cannon takes to drive off at the end of a round.</summary>
    public const float HIDE_DURATION = 1.25f;

    /// <summary>Raised when the cannon picks up a collectible; the level controller credits it to the live level.</summary>
    public event Action<Collectible>? OnCollectibleCollected;

    /// <summary>Raised when the equipped cannon card is read again from the save data.</summary>
    public event Action<CannonSO?>? OnCannonLoaded;

    /// <summary>Editor setting: parent of the cloned cannon; it rides on this object.</summary>
    internal GameObject? _cannonHolder;

    /// <summary>Editor setting: the layers the finger ray may hit.</summary>
    internal int _raycastLayerMask = Physics.AllLayers;

    /// <summary>Editor setting: follow speed of the cannon towards the finger.</summary>
    internal float _lerpSpeed = 10f;

    /// <summary>
    /// Editor setting: how fast keys, the d-pad or a fully tilted stick carry the cannon's target, in world units
    /// per second; the cannon follows the target at the follow speed, as it follows the finger.
    /// </summary>
    internal float _steerSpeed = 9f;

    /// <summary>Stick tilt below this share of full reads as the stick at rest.</summary>
    public const float STICK_DEAD_ZONE = 0.25f;

    /// <summary>The right trigger fires once pulled past this share of its travel.</summary>
    public const float TRIGGER_FIRE_THRESHOLD = 0.6f;

    /// <summary>Editor setting: the card catalogue.</summary>
    internal CardsCollectionSO? _cardsCollection;

    private CannonSO? _cannonData;
    private int _cannonLevel;
    private Vector2 _xLimits;
    private bool _canMove;
    private bool _canShoot;
    private Cannon? _cannon;
    private Vector3 _spawnPoint;
    private Vector3 _fingerOffset;
    private bool _pressOnUi;
    private bool _steering;
    private float _steerTargetX;
    private bool _firing;
    private Level? _preparedLevel;

    /// <summary>The live cannon, or null between levels.</summary>
    public Cannon? Cannon => _cannon;

    /// <summary>The equipped cannon card as last read from the save data.</summary>
    public CannonSO? CannonData => _cannonData;

    /// <summary>Whether input may move the cannon and make it fire (both always change together).</summary>
    public bool CanControl => _canMove && _canShoot;

    /// <summary>World x of the view's left (x) and right (y) edges, measured when the level loaded.</summary>
    public Vector2 XLimits => _xLimits;

    /// <summary>Where the cannon stands during a round.</summary>
    public Vector3 SpawnPoint => _spawnPoint;

    protected override void SingletonAwake()
    {
        base.SingletonAwake();
        SaveDataController.Instance!.OnCardsDataChanged += OnCardsDataChanged;
        GameController.Instance!.OnGameStateChanged += OnGameStateChanged;
        var levels = LevelController.Instance!;
        levels.OnLevelLoaded += OnLevelLoaded;
        levels.OnNewRound += OnNewRound;
        levels.OnRoundStarted += OnRoundStarted;
        levels.OnRoundEnded += OnRoundEnded;
        levels.OnBetweenRounds += OnBetweenRounds;
    }

    /// <summary>The card with that id, or null.</summary>
    public ActionableSO? GetCard(int id) => _cardsCollection?.GetCard(id);

    /// <summary>The catalogue's card ids in catalogue order.</summary>
    public List<int> GetCardsIds() => _cardsCollection?.GetCardsIds() ?? [];

    /// <summary>The saved level of the card; -1 when no card is given.</summary>
    public int GetCardLevel(ActionableSO? card) =>
        card is null ? -1 : SaveDataController.Instance!.GetCardsData().GetCardData(card.Id).Level;

    /// <summary>Announces a picked-up collectible.</summary>
    public void CollectCollectible(Collectible collectible) => OnCollectibleCollected?.Invoke(collectible);

    public void StartFever(float duration) => _cannon?.StartFever(duration);

    public void SetFireRateBonus(float bonus)
    {
        if (_cannon is not null) _cannon.SetFireRateBonus(bonus);
    }

    public override void Reset()
    {
        base.Reset();
        DestroyCannon();
        _preparedLevel = null;
        Tweens.Kill(Transform);
        Transform.Position = Vector3.Zero;
        SetControl(false);
    }

    protected override void Update()
    {
        // a press that lands on a button or panel belongs to the UI until it is lifted
        if (Input.PointerDown) _pressOnUi = EventSystem.Current.IsPointerOverGameObject();
        // while the cannon plays, the arrows, Enter and the pad's A steer and fire rather than move a menu focus
        EventSystem.Current.KeyboardNavigation = !(CanControl && Time.TimeScale > 0f);
        if (_canMove) Move();
        if (_canShoot) Fire();
    }

    /// <summary>The finger is down on the play field (Left Alt stands in for it on a desktop).</summary>
    private bool Held => (Input.PointerHeld && !_pressOnUi) || Input.GetKey(Key.LeftAlt);

    /// <summary>Any of the ways to fire is held: the finger, Space, the gamepad's A button or its right trigger.</summary>
    private static bool FireHeld(bool fingerHeld) =>
        fingerHeld || Input.GetKey(Key.Space) || Input.GetButton(GamepadButton.FaceDown) || Input.GamepadRightTrigger > TRIGGER_FIRE_THRESHOLD;

    /// <summary>Sideways steering from keys, d-pad and left stick this frame, -1 (left) to 1 (right).</summary>
    private static float SteerAxis()
    {
        var axis = 0f;
        if (Input.GetKey(Key.Left) || Input.GetKey(Key.A) || Input.GetButton(GamepadButton.DPadLeft)) axis -= 1f;
        if (Input.GetKey(Key.Right) || Input.GetKey(Key.D) || Input.GetButton(GamepadButton.DPadRight)) axis += 1f;
        var stick = Input.GamepadLeftStick.X;
        if (MathF.Abs(stick) >= STICK_DEAD_ZONE) axis += stick;
        return Math.Clamp(axis, -1f, 1f);
    }

    /// <summary>
    /// Whichever was used last steers: keys and gamepad carry a target that starts where the cannon stands, so
    /// taking over from a drag does not jump; a new press or a moving finger takes back over, from where the
    /// cannon stands then.
    /// </summary>
    private void Move()
    {
        var steer = SteerAxis();
        if (steer != 0f)
        {
            if (!_steering) _steerTargetX = Transform.Position.X;
            _steering = true;
            _steerTargetX = Math.Clamp(_steerTargetX + steer * _steerSpeed * Time.DeltaTime, _xLimits.X, _xLimits.Y);
        }
        else if (Input.PointerDown)
        {
            _steering = false;
            if (!_pressOnUi && FingerHit(Input.PointerPosition, out var point)) _fingerOffset = point - Transform.Position;
            return;
        }
        else if (_steering && Held && Input.PointerDelta != Vector2.Zero)
        {
            _steering = false;
            // measured from where the finger was, so this frame's move already carries the cannon
            if (FingerHit(Input.PointerPosition - Input.PointerDelta, out var point)) _fingerOffset = point - Transform.Position;
        }

        if (_steering)
        {
            FollowTo(_steerTargetX);
            return;
        }
        if (!Held) return;
        if (!FingerHit(Input.PointerPosition, out var hit)) return;
        FollowTo(Math.Clamp(hit.X - _fingerOffset.X, _xLimits.X, _xLimits.Y));
    }

    /// <summary>Covers a share of the way to <paramref name="targetX"/> set by the follow speed.</summary>
    private void FollowTo(float targetX)
    {
        var position = Transform.Position;
        var k = Math.Clamp(_lerpSpeed * Time.DeltaTime, 0f, 1f);
        Transform.Position = position with { X = position.X + (targetX - position.X) * k };
    }

    private void Fire()
    {
        if (_cannon is null) return;
        var firing = FireHeld(Held);
        if (firing) _cannon.Shoot();
        else if (_firing) _cannon.StopShoot();
        _firing = firing;
    }

    /// <summary>Casts the main camera's ray through a screen point against the finger layers.</summary>
    private bool FingerHit(Vector2 screenPoint, out Vector3 point)
    {
        point = default;
        var camera = Camera.Main;
        if (camera is null) return false;
        var ray = camera.ScreenPointToRay(new Vector3(screenPoint, 0f));
        if (!Physics.Raycast(ray, out var hit, float.PositiveInfinity, _raycastLayerMask)) return false;
        point = hit.Point;
        return true;
    }

    private void OnCardsDataChanged(CardsData cardsData)
    {
        // what the content does not allow is put right once and stored: a cannon id that names no cannon would
        // otherwise give every level no cannon, at every start
        if (_cardsCollection is not null && cardsData.RepairAgainst(GetCard)) SaveDataController.Instance?.SaveCardsData(false);
        _cannonData = GetCard(cardsData.Cannon) as CannonSO;
        if (_cannonData is null) Log.Error("Equipped cannon " + cardsData.Cannon + " is not a cannon card");
        _cannonLevel = GetCardLevel(_cannonData);
        OnCannonLoaded?.Invoke(_cannonData);
    }

    private void OnGameStateChanged(GameController.GameState state)
    {
        if (state.Step == GameController.GameState.GameStep.MainMenu) Reset();
    }

    private void OnLevelLoaded(Level level) => PrepareLevel(level);

    /// <summary>
    /// Limits, cannon and waiting place for a new level, once per level. The level's first round can open
    /// inside the same load announcement, before this service hears of it, so the round's first event prepares
    /// the level too.
    /// </summary>
    private void PrepareLevel(Level level)
    {
        if (ReferenceEquals(_preparedLevel, level)) return;
        _preparedLevel = level;
        ComputeXLimits(level.CannonEdgeInset);
        SpawnCannon(level.BulletsHolder!);
        HidePlayer(level.CannonSpawnPoint!);
    }

    /// <summary>The view's edges moved inward by the level's inset, so the whole cannon stays on screen.</summary>
    private void ComputeXLimits(float inset)
    {
        if (Camera.Main is null) return;
        _xLimits = new Vector2(CameraController.PlayViewportToWorldPoint(Vector3.Zero).X + inset, CameraController.PlayViewportToWorldPoint(Vector3.UnitX).X - inset);
    }

    private void SpawnCannon(GameObject bulletsHolder)
    {
        DestroyCannon();
        if (_cannonData is null) return;
        var template = CannonTemplates.GetCannon(_cannonData.CannonTemplate);
        var holder = (_cannonHolder ?? GameObject).Transform;
        var go = Instantiate(template, holder);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalRotation = 0f;
        _cannon = go.GetComponent<Cannon>()!;
        _cannon.Init(bulletsHolder, _cannonData, _cannonLevel);
    }

    private void DestroyCannon()
    {
        if (_cannon is null) return;
        Destroy(_cannon.GameObject);
        _cannon = null;
    }

    private void HidePlayer(GameObject spawnPoint)
    {
        _spawnPoint = spawnPoint.Transform.Position;
        Transform.Position = _spawnPoint - HIDE_OFFSET * Vector3.UnitX;
    }

    private void OnNewRound(int round) => SetControl(false);

    private void OnRoundStarted(int round) => SetControl(true);

    private void OnBetweenRounds(int previousRound, int nextRound, float duration)
    {
        if (LevelController.Instance?.CurrentLevel is { } level) PrepareLevel(level);
        MoveToSpawnPoint(duration);
    }

    private void OnRoundEnded(int round)
    {
        SetControl(false);
        _cannon?.StopShoot();
        MoveToHide(HIDE_DURATION);
    }

    private void MoveToSpawnPoint(float duration)
    {
        _cannon?.AnimateForNextRound(duration);
        Tweens.Complete(Transform);
        Transform.MoveTo(_spawnPoint, duration);
    }

    private void MoveToHide(float duration)
    {
        _cannon?.AnimateForEndOfRound(duration);
        Tweens.Complete(Transform);
        Transform.MoveTo(_spawnPoint - HIDE_OFFSET * Vector3.UnitX, duration);
    }

    private void SetControl(bool on)
    {
        _canMove = _canShoot = on;
        _steering = false;
        _firing = false;
    }
}
