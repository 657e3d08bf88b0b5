using System.Numerics;
using PopTroop.Engine;
using GameStep = PopTroop.Game.GameController.GameState.GameStep;

namespace PopTroop.Game;

/// <summary>
/// Frames the scene for the main menu, play and the end of a level: a container holding the camera glides to
/// each situation's position, turn and zoom, and jumps to the menu's. Shakes requested by impacts, deaths and pops
/// go to the <see cref="CameraShaker"/> on the camera inside the container, so the framing and the shake never
/// overwrite each other.
/// </summary>
public sealed class CameraController : Singleton<CameraController>
{
    /// <summary>Editor reference: the object that is moved and turned.</summary>
    internal GameObject? _cameraContainer;

    /// <summary>Editor reference: the camera inside the container.</summary>
    internal Camera? _camera;

    /// <summary>Editor reference: the shaker on the camera.</summary>
    internal CameraShaker? _cameraShaker;

    // editor settings
    internal bool _adaptToScreenRatio;
    internal float _referenceScreenRatio = 9f / 16f;
    internal float _lerpSpeed = 1f;
    internal float _fovLerpSpeed = 1f;
    internal bool _isOrthographic = true;
    internal Vector3 _mainMenuPositionOffset;
    internal float _mainMenuRotationOffset;
    internal float _mainMenuOrthographicSize = 5f;
    internal float _mainMenuFieldOfView = 60f;
    internal Vector3 _gameplayPositionOffset;
    internal float _gameplayRotationOffset;
    internal float _gameplayOrthographicSize = 5f;
    internal float _gameplayFieldOfView = 60f;
    internal Vector3 _levelCompletedPositionOffset;
    internal float _levelCompletedRotationOffset;
    internal float _levelCompletedOrthographicSize = 5f;
    internal float _levelCompletedFieldOfView = 60f;

    /// <summary>The tuning a shaker gets when it is put on the camera.</summary>
    internal CameraShakeData _shakeData = CameraShakeData.Defaults;

    private float _orthographicSize;
    private float _fieldOfView;
    private Vector3 _positionOffset;
    private float _rotationOffset;
    private GameStep _step = GameStep.MainMenu;
    private bool _levelLoaded;
    private float _screenRatio;

    /// <summary>The screen's width over height, measured at creation when the zooms adapt to wide screens.</summary>
    public float ScreenRatio => _screenRatio;

    /// <summary>The shaker on the camera; put on the main camera on first use when none was given. Null without a camera.</summary>
    public CameraShaker? Shaker
    {
        get
        {
            if (_cameraShaker is { IsDestroyed: false }) return _cameraShaker;
            var camera = _camera is { IsDestroyed: false } ? _camera : Camera.Main;
            if (camera is null) return null;
            _cameraShaker = camera.GetComponent<CameraShaker>() ?? AddShaker(camera);
            return _cameraShaker;
        }
    }

    /// <summary>
    /// Puts <paramref name="camera"/> inside a new container that the framings move and turn, with a shaker on the
    /// camera, and takes the framings and the shake's tuning. Called while the scene is built, before it wakes.
    /// </summary>
    public void Mount(Camera camera, CameraFramingData framing, CameraShakeData shake)
    {
        _cameraContainer = new GameObject("Camera Container");
        camera.Transform.SetParent(_cameraContainer.Transform, worldPositionStays: false);
        camera.Transform.LocalPosition = Vector3.Zero;
        camera.Transform.LocalRotation = 0f;
        _camera = camera;
        _shakeData = shake;
        _cameraShaker = AddShaker(camera);
        framing.ApplyTo(this);
    }

    /// <summary>
    /// A viewport point in the world as the play framing shows it, wherever the camera stands now: the level lays
    /// its field out for that view even while the camera still frames the menu. The main camera's view when
    /// the game has no camera controller.
    /// </summary>
    public static Vector3 PlayViewportToWorldPoint(Vector3 viewport)
    {
        if (SceneManager.FindObjectOfType<CameraController>() is { _camera: { IsDestroyed: false } camera } controller)
            return camera.ViewportToWorldPoint(viewport, controller._gameplayPositionOffset, controller._gameplayRotationOffset, controller._gameplayOrthographicSize);
        return Camera.Main?.ViewportToWorldPoint(viewport) ?? viewport;
    }

    protected override void SingletonAwake()
    {
        base.SingletonAwake();
        if (GameController.Instance is { } game) game.OnGameStateChanged += OnGameStateChanged;
        if (LevelController.Instance is { } levels) levels.OnLevelLoaded += OnLevelLoaded;
        if (_camera is not null) _camera.Orthographic = _isOrthographic;
        if (_adaptToScreenRatio) AdaptToScreenRatio(Screen.Width / (float)Screen.Height);
    }

    /// <summary>On a screen wider than the reference, zooms every framing in by the reference over the screen's ratio.</summary>
    internal void AdaptToScreenRatio(float screenRatio)
    {
        _screenRatio = screenRatio;
        if (!(_referenceScreenRatio < screenRatio)) return;
        var k = _referenceScreenRatio / screenRatio;
        _mainMenuOrthographicSize *= k;
        _mainMenuFieldOfView *= k;
        _gameplayOrthographicSize *= k;
        _gameplayFieldOfView *= k;
        _levelCompletedOrthographicSize *= k;
        _levelCompletedFieldOfView *= k;
    }

    /// <summary>
    /// Shakes the camera, unless the player asked for reduced motion; <paramref name="customAmount"/> is the trauma
    /// (0 to 1) for <see cref="CameraShakeStyle.Custom"/>.
    /// </summary>
    public void ShakeCamera(CameraShakeStyle shakeStyle, float customAmount = 0f)
    {
        if (shakeStyle == CameraShakeStyle.None || GameBoot.Installation.ReducedMotion || Shaker is not { } shaker) return;
        switch (shakeStyle)
        {
            case CameraShakeStyle.Light: shaker.LightCameraShake(); break;
            case CameraShakeStyle.Medium: shaker.MediumCameraShake(); break;
            case CameraShakeStyle.High: shaker.HighCameraShake(); break;
            case CameraShakeStyle.Custom: shaker.CustomCameraShake(customAmount); break;
        }
    }

    protected override void Update()
    {
        switch (_step)
        {
            case GameStep.MainMenu:
                SetZoomTarget(_mainMenuOrthographicSize, _mainMenuFieldOfView, applyNow: true);
                SetFramingTarget(_mainMenuPositionOffset, _mainMenuRotationOffset);
                InstantTransform();
                break;
            case GameStep.Playing when _levelLoaded:
                SetZoomTarget(_gameplayOrthographicSize, _gameplayFieldOfView);
                SetFramingTarget(_gameplayPositionOffset, _gameplayRotationOffset);
                SmoothTransform(Time.DeltaTime);
                break;
            case GameStep.Playing:
                SetZoomTarget(_mainMenuOrthographicSize, _mainMenuFieldOfView);
                SetFramingTarget(_mainMenuPositionOffset, _mainMenuRotationOffset);
                SmoothTransform(Time.DeltaTime);
                break;
            case GameStep.Completed:
                SetZoomTarget(_levelCompletedOrthographicSize, _levelCompletedFieldOfView);
                SetFramingTarget(_levelCompletedPositionOffset, _levelCompletedRotationOffset);
                SmoothTransform(Time.DeltaTime);
                break;
        }
        // development keys
        if (Input.GetKeyDown(Key.F5)) ShakeCamera(CameraShakeStyle.Light);
        if (Input.GetKeyDown(Key.F6)) ShakeCamera(CameraShakeStyle.Medium);
        if (Input.GetKeyDown(Key.F7)) ShakeCamera(CameraShakeStyle.High);
    }

    private void SetZoomTarget(float orthographicSize, float fieldOfView, bool applyNow = false)
    {
        if (_isOrthographic) _orthographicSize = orthographicSize;
        else _fieldOfView = fieldOfView;
        if (!applyNow || _camera is null) return;
        if (_isOrthographic) _camera.OrthographicSize = orthographicSize;
        else _camera.FieldOfView = fieldOfView;
    }

    private void SetFramingTarget(Vector3 position, float rotation)
    {
        _positionOffset = position;
        _rotationOffset = rotation;
    }

    /// <summary>Covers the share dt × speed of the way to the targets; a frame of 1 / speed or longer lands on them.</summary>
    internal void SmoothTransform(float dt)
    {
        if (_camera is not null)
        {
            var a = Math.Clamp(dt * _fovLerpSpeed, 0f, 1f);
            if (_isOrthographic) _camera.OrthographicSize += (_orthographicSize - _camera.OrthographicSize) * a;
            else _camera.FieldOfView += (_fieldOfView - _camera.FieldOfView) * a;
        }
        if (_cameraContainer is null) return;
        var container = _cameraContainer.Transform;
        var b = Math.Clamp(dt * _lerpSpeed, 0f, 1f);
        container.Position += (_positionOffset - container.Position) * b;
        container.Rotation = TurnTowards(container.Rotation, _rotationOffset, b);
    }

    private void InstantTransform()
    {
        if (_cameraContainer is null) return;
        _cameraContainer.Transform.Position = _positionOffset;
        _cameraContainer.Transform.Rotation = _rotationOffset;
    }

    /// <summary>The normalised linear blend of two turns about z (the shorter way round), in degrees.</summary>
    private static float TurnTowards(float fromDegrees, float toDegrees, float t)
    {
        var from = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, fromDegrees * MathUtil.Deg2Rad);
        var to = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, toDegrees * MathUtil.Deg2Rad);
        var q = Quaternion.Lerp(from, to, t);
        return 2f * MathF.Atan2(q.Z, q.W) / MathUtil.Deg2Rad;
    }

    private CameraShaker AddShaker(Camera camera)
    {
        var shaker = camera.GameObject.AddComponent<CameraShaker>();
        _shakeData.ApplyTo(shaker);
        return shaker;
    }

    internal void OnGameStateChanged(GameController.GameState state)
    {
        _step = state.Step;
        if (state.Step is GameStep.Completed or GameStep.MainMenu) _levelLoaded = false;
    }

    private void OnLevelLoaded(Level level) => _levelLoaded = true;
}
