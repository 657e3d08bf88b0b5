using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>A service whose object survives the loading and unloading of other scenes.</summary>
public abstract class SingletonPersistent<T> : Singleton<T> where T : Singleton<T>
{
    protected sealed override void Awake()
    {
        base.Awake();
        // a duplicate has already asked for its own destruction and stays where it is
        if (!GameObject.IsDestroyRequested) SceneManager.DontDestroyOnLoad(GameObject);
    }
}
