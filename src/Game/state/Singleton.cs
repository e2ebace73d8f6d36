using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// Single-instance base for a component type T: <see cref="Instance"/> finds the one T in the
/// loaded scenes, or makes one on a new object kept across scene loads. Once the instance has
/// been destroyed, no instance is handed out or made again. One instance per game, kept in its
/// <see cref="GameSession"/>: a new game starts without any. (The game's managers register in
/// their own slots of the session instead; this base is for components that want to be made on
/// demand.) A subclass that overrides <c>OnDestroy</c> calls the base.
/// </summary>
public class Singleton<T> : Behaviour where T : Behaviour, new()
{
    /// <summary>The game's one T (<see cref="GameSession.Singletons"/>), found or made on first use.</summary>
    public static T? Instance
    {
        get
        {
            var game = GameSession.Current;
            if (game.SingletonsGone.Contains(typeof(T)))
            {
                Log.Warning("[Singleton] Instance '" + typeof(T).Name + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            game.Singletons.TryGetValue(typeof(T), out var held);
            var instance = held as T;
            if (instance == null)
            {
                var all = FindObjectsOfType<T>();
                instance = all.Count > 0 ? all[0] : null;
                Keep(game, instance);
                if (all.Count > 1)
                {
                    Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.");
                    return instance;
                }
                if (instance == null)
                {
                    var singleton = new GameObject("(singleton) " + typeof(T).Name);
                    instance = singleton.AddComponent<T>();
                    Keep(game, instance);
                    DontDestroyOnLoad(singleton);
                    Log.Debug("[Singleton] An instance of " + typeof(T).Name + " is needed in the scene, so '" + singleton.Name + "' was created with DontDestroyOnLoad.");
                }
                else
                {
                    Log.Debug("[Singleton] Using instance already created: " + instance.GameObject.Name);
                }
            }
            return instance;
        }
    }

    private static void Keep(GameSession game, T? instance)
    {
        if (instance is null) game.Singletons.Remove(typeof(T));
        else game.Singletons[typeof(T)] = instance;
    }

    protected override void OnDestroy()
    {
        // The handed-out instance is gone: from now on Instance returns none.
        var game = GameSession.Current;
        if (game.Singletons.TryGetValue(typeof(T), out var held) && ReferenceEquals(this, held)) game.SingletonsGone.Add(typeof(T));
    }
}
