using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// Single-instance base for a component type T: <see cref="Instance"/> finds the one T in the
/// loaded scenes, or makes one on a new object kept across scene loads. Once the instance has
/// been destroyed, no instance is handed out or made again. (The game's managers use plain
/// class-wide <c>Instance</c> fields instead; this base is for components that want to be
/// made on demand.) A subclass that overrides <c>OnDestroy</c> calls the base.
/// </summary>
public class Singleton<T> : Behaviour where T : Behaviour, new()
{
    private static T? _instance;
    private static readonly object _lock = new();
    private static bool applicationIsQuitting;

    // A fresh run of the game forgets the instance of every T that was used.
    static Singleton() => GameState.Track(ResetToStartValues);

    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting)
            {
                Log.Warning("[Singleton] Instance '" + typeof(T).Name + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            lock (_lock)
            {
                if (_instance == null)
                {
                    var all = FindObjectsOfType<T>();
                    _instance = all.Count > 0 ? all[0] : null;
                    if (all.Count > 1)
                    {
                        Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.");
                        return _instance;
                    }
                    if (_instance == null)
                    {
                        var singleton = new GameObject("(singleton) " + typeof(T).Name);
                        _instance = singleton.AddComponent<T>();
                        DontDestroyOnLoad(singleton);
                        Log.Debug("[Singleton] An instance of " + typeof(T).Name + " is needed in the scene, so '" + singleton.Name + "' was created with DontDestroyOnLoad.");
                    }
                    else
                    {
                        Log.Debug("[Singleton] Using instance already created: " + _instance.GameObject.Name);
                    }
                }
                return _instance;
            }
        }
    }

    protected override void OnDestroy()
    {
        // The handed-out instance is gone: from now on Instance returns none.
        if (ReferenceEquals(this, _instance)) applicationIsQuitting = true;
    }

    /// <summary>Forgets the instance and the destroyed mark, as at program start (a fresh run; tests).</summary>
    public static void ResetToStartValues()
    {
        lock (_lock)
        {
            _instance = null;
            applicationIsQuitting = false;
        }
    }
}
