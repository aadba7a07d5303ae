/*
 * Finds static state left over from a played scene by comparing the game assembly, field by field,
 * with a second copy loaded into its own context. StaticHolders and StateFields choose what to
 * compare, Twin finds the matching type in the second copy, and SameShape compares the values by
 * structure. The second test checks the walk and the comparison themselves, so that an empty walk
 * cannot pass unnoticed. The scene must be disposed before the reset, and the reset must come
 * before any value is read.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Game;
using Game.Core;

namespace Tests.Game.Core;

/// <summary>
/// Every static field of the game assembly, after a played game scene and <see cref="GameStatics.Reset"/>,
/// holds what a fresh process holds: the same assembly loaded anew gives the expected values.
/// </summary>
[Collection("GameStatics")]
public class GameStaticsTests
{
    /// <summary>
    /// DeclaredOnly leaves inherited fields to the walk over base types, so a field is reported
    /// under the type that declares it.
    /// </summary>
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    [Fact]
    public void Reset_brings_every_static_field_of_the_game_back_to_its_fresh_value()
    {
        using (var game = new GameHost())
        {
            game.RunUntilInitialized();
            game.Host.RunFor(12f);
        }
        GameStatics.Reset();

        // A separate context gives the assembly its own types and its own statics, which are
        // initialised afresh; being collectible, it can be unloaded afterwards.
        var fresh = new AssemblyLoadContext("fresh game statics", isCollectible: true);
        try
        {
            Assembly pristine = fresh.LoadFromAssemblyPath(typeof(GameApp).Assembly.Location);
            var stale = new List<string>();
            foreach (Type type in StaticHolders(typeof(GameApp).Assembly))
            {
                Type twin = Twin(pristine, type);
                foreach (FieldInfo field in StateFields(type))
                {
                    object? expected = twin.GetField(field.Name, Statics)!.GetValue(null);
                    object? actual = field.GetValue(null);
                    if (!SameShape(expected, actual, depth: 0))
                        stale.Add($"{Describe(type)}.{field.Name}: {Show(actual)} instead of {Show(expected)}");
                }
            }
            Assert.True(stale.Count == 0, "Static fields not reset:\n" + string.Join("\n", stale));
        }
        finally
        {
            fresh.Unload();
        }
    }

    [Fact]
    public void The_walk_sees_the_game_registries_and_finds_a_field_left_dirty()
    {
        Type[] holders = [.. StaticHolders(typeof(GameApp).Assembly)];
        // These three stand for a plain holder, a closed generic base and a nested type, which the
        // walk reaches in different ways.
        Assert.Contains(typeof(GameData), holders);
        Assert.Contains(typeof(Singleton<global::Game.Battle.GameManager>), holders);
        Assert.Contains(typeof(global::Game.Data.PlayerData.BasicData), holders);

        GameStatics.Reset();
        int saved = GameData.totalTower;
        try
        {
            GameData.totalTower = saved + 1;
            Assert.False(SameShape(saved, GameData.totalTower, 0));
            // The lists differ in length alone, 1 item against 2, so a comparison that stopped at
            // the shorter one would be caught.
            Assert.False(SameShape(new List<float> { 0.2f }, new List<float> { 0.2f, 0f }, 0));
            Assert.True(SameShape(new List<float> { 0.2f }, new List<float> { 0.2f }, 0));
        }
        finally
        {
            GameStatics.Reset();
        }
    }

    /// <summary>Types of the assembly that hold static state, with generic bases closed as the game uses them.</summary>
    private static IEnumerable<Type> StaticHolders(Assembly assembly)
    {
        // Several types can share one base, and the set keeps that base from being returned twice.
        var seen = new HashSet<Type>();
        foreach (Type type in assembly.GetTypes())
        {
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.Name.Contains('<')) continue;
            for (Type? t = type; t is not null && t.Assembly == assembly; t = t.BaseType)
            {
                // Fields of an open generic cannot be read, so Singleton<T> itself is skipped;
                // Singleton<GameManager> is still reached as a base of GameManager.
                if (t.ContainsGenericParameters) continue;
                if (StateFields(t).Any() && seen.Add(t)) yield return t;
            }
        }
    }

    /// <summary>
    /// Constants are left out, but readonly fields stay in, because the object such a field holds
    /// can still change.
    /// </summary>
    private static IEnumerable<FieldInfo> StateFields(Type type) =>
        type.GetFields(Statics).Where(f => !f.IsLiteral && !f.Name.Contains('<') && !f.IsDefined(typeof(CompilerGeneratedAttribute)));

    /// <summary>
    /// Builds the matching type by name. For Singleton&lt;GameManager&gt; it looks up the generic
    /// definition, then the twin of GameManager, and closes one over the other; arguments from
    /// other assemblies are used as they are.
    /// </summary>
    private static Type Twin(Assembly pristine, Type type)
    {
        if (!type.IsConstructedGenericType) return pristine.GetType(type.FullName!, throwOnError: true)!;
        Type definition = pristine.GetType(type.GetGenericTypeDefinition().FullName!, throwOnError: true)!;
        return definition.MakeGenericType([.. type.GetGenericArguments().Select(a => a.Assembly == type.Assembly ? Twin(pristine, a) : a)]);
    }

    /// <summary>Equal values, or objects of the same type whose fields and items are alike, a few levels deep.</summary>
    private static bool SameShape(object? expected, object? actual, int depth)
    {
        if (expected is null || actual is null) return expected is null && actual is null;
        Type type = actual.GetType();
        // Types from two load contexts are never equal, so their full names are compared; enums go
        // through their numbers for the same reason.
        if (expected.GetType().FullName != type.FullName) return false;
        if (type.IsPrimitive || actual is string or decimal) return expected.Equals(actual);
        if (type.IsEnum) return Convert.ToInt64(expected) == Convert.ToInt64(actual);
        if (actual is Delegate) return false; // a fresh process holds no handler
        // Ends the descent, also through objects that refer to each other; anything deeper counts
        // as alike.
        if (depth > 4) return true;
        if (actual is IEnumerable items)
        {
            object?[] a = [.. ((IEnumerable)expected).Cast<object?>()];
            object?[] b = [.. items.Cast<object?>()];
            return a.Length == b.Length && a.Zip(b).All(p => SameShape(p.First, p.Second, depth + 1));
        }
        foreach (FieldInfo f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            // The field is looked up again on the expected object's own type, since a field of one
            // context cannot read an object of the other.
            FieldInfo twin = expected.GetType().GetField(f.Name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!;
            if (!SameShape(twin.GetValue(expected), f.GetValue(actual), depth + 1)) return false;
        }
        return true;
    }

    private static string Describe(Type type) =>
        type.IsConstructedGenericType ? $"{type.Name.Split('`')[0]}<{string.Join(", ", type.GetGenericArguments().Select(a => a.Name))}>" : type.FullName!;

    private static string Show(object? value) => value switch
    {
        null => "null",
        ICollection c => $"{value.GetType().Name}[{c.Count}]",
        _ => value.ToString() ?? "?",
    };
}
