using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Cubrio.Game;
using Cubrio.Game.Board;
using Cubrio.Game.Screens;
using Cubrio.Game.Services;
using Cubrio.Kit.Core;

namespace Cubrio.Tests;

public class ProcessStateTests
{
    private static readonly Assembly[] Owners = [typeof(GameApp).Assembly, typeof(Kernel).Assembly];

    /// <summary>
    /// Every static field of the game and the kit, described by what it holds: a value as text, a
    /// collection or delegate by its count, any other object by its type. A field the reset forgets
    /// shows up as a difference after a played game.
    /// </summary>
    private static SortedDictionary<string, string> Snapshot() => Snapshot(Owners);

    private static SortedDictionary<string, string> Snapshot(IEnumerable<Assembly> owners)
    {
        var snapshot = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var type in owners.SelectMany(a => a.GetTypes()))
        {
            if (type.ContainsGenericParameters || type.IsDefined(typeof(CompilerGeneratedAttribute))) continue;
            const BindingFlags all = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var field in type.GetFields(all))
            {
                if (field.IsLiteral || field.Name.StartsWith("<>", StringComparison.Ordinal)) continue;
                snapshot[$"{type.FullName}.{field.Name}"] = Describe(field.GetValue(null));
            }
        }
        return snapshot;
    }

    private static string Describe(object? value) => value switch
    {
        null => "null",
        string s => $"\"{s}\"",
        Delegate d => $"delegate x{d.GetInvocationList().Length}",
        ICollection c => $"{value.GetType().Name} of {c.Count}",
        _ when value.GetType().IsPrimitive || value.GetType().IsEnum => value.ToString()!,
        _ => value.GetType().Name,
    };

    /// <summary>
    /// The statics of a process that has run nothing: the engine, the kit and the game loaded anew into a
    /// context of their own, so what earlier tests left behind cannot hide a field the reset forgets.
    /// </summary>
    private static SortedDictionary<string, string> FreshProcess()
    {
        var context = new AssemblyLoadContext("fresh process", isCollectible: true);
        try
        {
            context.LoadFromAssemblyPath(typeof(Cubrio.Platform.Engine.GameEngine).Assembly.Location);
            var kit = context.LoadFromAssemblyPath(typeof(Kernel).Assembly.Location);
            var game = context.LoadFromAssemblyPath(typeof(GameApp).Assembly.Location);
            return Snapshot([game, kit]);
        }
        finally
        {
            context.Unload();
        }
    }

    [Fact]
    public void After_a_played_game_the_reset_leaves_every_static_as_a_fresh_process_has_it()
    {
        var fresh = FreshProcess();

        var first = new GameHarness(seed: 3, loadingScreen: true);
        first.Host.RunSeconds(4);
        first.PlayToGameOver();
        first.Host.RunSeconds(3);
        FireBaseController2.score_line_1_value = 999;
        FireBaseController2.isStarted = true;
        Assert.NotEqual(fresh, Snapshot());

        GameProcessState.Reset();
        var after = Snapshot();
        var differences = fresh.Where(p => after[p.Key] != p.Value).Select(p => $"{p.Key}: {p.Value} -> {after[p.Key]}");
        Assert.Empty(differences);
    }

    [Fact]
    public void A_second_game_in_the_same_process_sees_nothing_of_the_first()
    {
        var first = new GameHarness(seed: 3, loadingScreen: true);
        first.Host.RunSeconds(4);
        var firstRoot = Cubrio_MainObjControl.Instant;
        first.PlayToGameOver();
        FireBaseController2.score_line_1_value = 999;

        var second = new GameHarness(seed: 3);
        Assert.NotSame(firstRoot, Cubrio_MainObjControl.Instant);
        Assert.Same(second.Engine, Cubrio_MainObjControl.Instant.Engine);
        Assert.Null(Cubrio_SG.Instant);
        Assert.Null(Cubrio_Loading.loading);
        Assert.Equal(10, FireBaseController2.score_line_1_value);
        Assert.Same(second.Prefs, Cubrio_Settings.Store);
        second.WaitForDeal();
        Assert.Equal(State.Ingame, Cubrio_MainState.state);
    }
}
