using System.Collections.Immutable;
using System.Reflection;
using System.Runtime.CompilerServices;
using JointBrawl.Engine;

namespace JointBrawl.Game.Tests;

/// <summary>
/// The game keeps no state of its own in class-wide fields: everything a game changes lives in
/// its <see cref="GameSession"/>, so a new session is a fresh game and two never see each other.
/// </summary>
public class GameSessionTests
{
    /// <summary>
    /// Class-wide fields that may hold something changeable, each with the reason. Keep this short:
    /// a new entry needs a reason why it is not the game's state.
    /// </summary>
    private static readonly Dictionary<string, string> Allowed = new(StringComparer.Ordinal)
    {
        ["SoundBank.all"] = "the sound bank: generated samples, the same for every game, made once per program (the window starts it before the first game) under its lock",
        ["SoundBank.byName"] = "the sound bank: generated samples, the same for every game, made once per program (the window starts it before the first game) under its lock",
        ["SoundBank.hits"] = "the sound bank: generated samples, the same for every game, made once per program (the window starts it before the first game) under its lock",
        ["SoundBank.music"] = "the sound bank: generated samples, the same for every game, made once per program (the window starts it before the first game) under its lock",
        ["SoundBank.backgroundOrder"] = "the sound bank: generated samples, the same for every game, made once per program (the window starts it before the first game) under its lock",
        ["SoundBank.making"] = "the sound bank: generated samples, the same for every game, made once per program (the window starts it before the first game) under its lock",
        ["SoundBank.held"] = "the sound bank: generated samples, the same for every game, made once per program (the window starts it before the first game) under its lock",
        ["SoundBank.<MakeMilliseconds>k__BackingField"] = "the sound bank: generated samples, the same for every game, made once per program (the window starts it before the first game) under its lock",
        ["FightSounds.hits"] = "a generated sound, the same for every game, made once per program on first use",
        ["FightSounds.whoosh"] = "a generated sound, the same for every game, made once per program on first use",
        ["FightSounds.go"] = "a generated sound, the same for every game, made once per program on first use",
        ["FightSounds.winSting"] = "a generated sound, the same for every game, made once per program on first use",
        ["FightSounds.loseSting"] = "a generated sound, the same for every game, made once per program on first use",
        ["WeaponSounds.metalClip"] = "a generated sound, the same for every game, made once per program on first use",
        ["WeaponSounds.bluntClip"] = "a generated sound, the same for every game, made once per program on first use",
        ["WeaponSounds.impactClip"] = "a generated sound, the same for every game, made once per program on first use",
        ["LevelLoader.<ContentFolder>k__BackingField"] = "the program's set-up, made before any game starts: where the program's content is (the window and tests point it before the game reads it)",
        ["SimulationDrivers.<Autopilot>k__BackingField"] = "the program's set-up, made before any game starts: the autopilot the program provides to simulate",
        ["GameScenes.extra"] = "the program's set-up, made before any game starts: scenes a test or tool adds to the game's list before booting it",
    };

    [Fact]
    public void NoClassWideFieldOfTheGameCanChange()
    {
        var found = new List<string>();
        foreach (var type in typeof(GameSession).Assembly.GetTypes())
        {
            if (type.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue; // lambdas' caches
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral) continue;
                if (f.IsInitOnly && Immutable(f.FieldType, new HashSet<Type>())) continue;
                string name = Name(type) + "." + f.Name;
                if (!Allowed.ContainsKey(name)) found.Add(name + " (" + f.FieldType.Name + (f.IsInitOnly ? ", read-only" : "") + ")");
            }
        }
        Assert.True(found.Count == 0, "class-wide fields that can change:\n" + string.Join("\n", found.OrderBy(s => s, StringComparer.Ordinal)));
    }

    [Fact]
    public void TheAllowList_NamesOnlyFieldsThatExist()
    {
        var all = typeof(GameSession).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).Select(f => Name(t) + "." + f.Name))
            .ToHashSet(StringComparer.Ordinal);
        foreach (var name in Allowed.Keys) Assert.Contains(name, all);
    }

    private static string Name(Type t) => t.FullName!.Replace("JointBrawl.Game.", "").Replace('+', '.');

    /// <summary>
    /// A value that cannot change once stored in a read-only field: numbers, texts, enums,
    /// delegates, immutable collections of such, and structs or classes whose fields are all
    /// read-only and of such types. Arrays, lists and dictionaries can change.
    /// </summary>
    private static bool Immutable(Type t, HashSet<Type> seen)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || t == typeof(Type)) return true;
        if (typeof(Delegate).IsAssignableFrom(t)) return true;
        if (t.IsArray || t.IsInterface || t.IsPointer) return false;
        if (t.IsGenericType)
        {
            var def = t.GetGenericTypeDefinition();
            if (def == typeof(ImmutableArray<>) || def == typeof(ImmutableDictionary<,>) || def == typeof(ImmutableHashSet<>)
                || def == typeof(System.Collections.Frozen.FrozenDictionary<,>) || def == typeof(System.Collections.Frozen.FrozenSet<>)
                || def == typeof(Nullable<>))
                return t.GetGenericArguments().All(a => Immutable(a, seen));
        }
        if (!seen.Add(t)) return true;
        for (var k = t; k is not null && k != typeof(object) && k != typeof(ValueType); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A struct's field is as read-only as the read-only field that holds the struct.
                if (!t.IsValueType && !f.IsInitOnly) return false;
                if (!Immutable(f.FieldType, seen)) return false;
            }
        return true;
    }
}

/// <summary>Each game is its own: a new session is fresh and an earlier one keeps what it had.</summary>
public class GameSessionApartTests
{
    [Fact]
    public void ANewGame_StartsFresh_AndTheEarlierGameIsUntouched()
    {
        using var one = new TempDataDir();
        var first = GameBoot.Initialize(one.Path, 1);
        first.MatchFlags.win = true;
        first.ModeRegistry.nameMode = "Gun";
        first.VersusSet.VsBot = true;
        first.OnMenuStarted();
        int heard = 0;
        first.GameEvents.LevelWon += () => heard++;

        using var two = new TempDataDir();
        var second = GameBoot.Initialize(two.Path, 2);
        Assert.Same(second, GameSession.Current);
        Assert.False(second.MatchFlags.win);
        Assert.Equal("Classic", second.ModeRegistry.nameMode);
        Assert.False(second.VersusSet.VsBot);
        Assert.False(second.MenuHasStarted);
        second.GameEvents.RaiseLevelWon();
        Assert.Equal(0, heard); // a listener of the first game does not hear the second

        Assert.True(first.MatchFlags.win);
        Assert.Equal("Gun", first.ModeRegistry.nameMode);
        first.GameEvents.RaiseLevelWon();
        Assert.Equal(1, heard);
    }

    [Fact]
    public void AnEngineStartedWithoutTheGamesBoot_SaysSoInsteadOfUsingAnotherGame()
    {
        var loop = EngineLoop.Boot();
        var e = Assert.Throws<InvalidOperationException>(() => GameSession.Of(loop));
        Assert.Contains("GameBoot", e.Message);
    }
}
