using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// Base of every game service: one registered instance per concrete type, reached through <see cref="Instance"/>.
/// The creation hook registers the component (a duplicate destroys its own object) and runs
/// <see cref="SingletonAwake"/>; <see cref="SingletonStart"/> runs only through <see cref="Init"/>, once.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    private static T? _instance;

    /// <summary>True once <see cref="SingletonStart"/> has run through <see cref="Init"/>.</summary>
    protected bool initialized;

    static Singleton()
    {
        // the registration is per engine run: a fresh engine forgets every service
        Runtime.OnReset(() => _instance = null);
    }

    /// <summary>The registered service; searched in the loaded scenes when none is registered yet. Null when missing.</summary>
    public static T? Instance
    {
        get
        {
            if (_instance is null || _instance.IsDestroyed)
            {
                _instance = SceneManager.FindObjectOfType<T>();
                if (_instance is null) Log.Error("Couldn't find singleton of type " + typeof(T).Name);
            }
            return _instance;
        }
        private set => _instance = value;
    }

    /// <summary>The registered service, or null, without searching the scenes or logging: for services a scene may lack.</summary>
    public static T? InstanceIfAny => _instance is { IsDestroyed: false } ? _instance : null;

    public bool Initialized => initialized;

    protected override void Awake()
    {
        if (_instance is null || _instance.IsDestroyed)
        {
            Instance = (T)this;
            SingletonAwake();
        }
        else if (ReferenceEquals(_instance, this))
        {
            SingletonAwake();
        }
        else
        {
            Destroy(GameObject);
        }
    }

    /// <summary>Runs <see cref="SingletonStart"/> the first time it is called.</summary>
    public void Init()
    {
        if (initialized) return;
        SingletonStart();
        initialized = true;
    }

    /// <summary>Registration-time set-up: listeners on other services' events.</summary>
    protected virtual void SingletonAwake() { }

    /// <summary>Start work that needs other services ready; run once by <see cref="Init"/>.</summary>
    protected virtual void SingletonStart() { }

    /// <summary>Clears per-level state; services call it when the game returns to the main menu.</summary>
    public virtual void Reset() { }

    protected override void OnApplicationQuit()
    {
        _instance = null;
        Destroy(GameObject);
    }
}
