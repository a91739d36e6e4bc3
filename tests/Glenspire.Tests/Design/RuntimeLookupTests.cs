using System.Reflection;
using Glenspire.Engine;
using Glenspire.Engine.Objects;
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.Design;

/// <summary>
/// One game per runtime, and a reader sees what a class depends on: a component holds its runtime
/// (<see cref="Component.Runtime"/>) and passes it, and the boot writes each part through that part's state object of the
/// runtime it was given (<c>X.Of(runtime)</c>). So no component, and not the boot, looks up
/// <see cref="GameRuntime.Current"/>, except in a static one-line forwarder of the names the game's rules give (a body
/// of a few instructions: the lookup of the state object and one member of it); the boot calls none of the game
/// layer's lookups either. The few other exceptions are listed with their reasons.
/// </summary>
public sealed class RuntimeLookupTests
{
    private static readonly MethodInfo CurrentGetter = typeof(GameRuntime).GetProperty(nameof(GameRuntime.Current))!.GetMethod!;

    private static readonly Assembly Game = typeof(GameBoot).Assembly;

    private static readonly Dictionary<string, string> AllowedInComponents = new(StringComparer.Ordinal)
    {
    };

    private static readonly Dictionary<string, string> AllowedInBoot = new(StringComparer.Ordinal)
    {
    };

    // A static body this short can hold nothing but the lookup of a state object and one member of it.
    private const int ForwarderBytes = 24;

    private static bool IsForwarder(MethodBase method) =>
        method.IsStatic && !method.DeclaringType!.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false)
        && method.GetMethodBody()!.GetILAsByteArray()!.Length <= ForwarderBytes;

    private static bool ReadsCurrent(MethodBase method) => MethodCalls.Of(method).Any(m => m is MethodInfo called && called == CurrentGetter);

    private static string Name(MethodBase method)
    {
        var type = method.DeclaringType!;
        while (type.DeclaringType is not null)
            type = type.DeclaringType;
        return $"{type.FullName}.{method.Name}";
    }

    [Fact]
    public void No_component_of_the_game_looks_up_the_current_runtime()
    {
        var found = Game.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(Component)))
            .SelectMany(MethodCalls.BodiesOf)
            .Where(m => ReadsCurrent(m) && !IsForwarder(m))
            .Select(Name)
            .Distinct()
            .Where(n => !AllowedInComponents.ContainsKey(n))
            .Order(StringComparer.Ordinal)
            .ToList();

        Assert.True(found.Count == 0, "components that read GameRuntime.Current (use the component's Runtime):\n" + string.Join("\n", found));
    }

    [Fact]
    public void The_boot_writes_through_the_runtime_it_was_given()
    {
        var bodies = Game.GetTypes().SelectMany(MethodCalls.BodiesOf).ToList();
        var readers = bodies.Where(ReadsCurrent).ToHashSet();
        // A lookup is a body that reads the current runtime, or that calls one that does (a static property over "S").
        var lookups = bodies.Where(m => readers.Contains(m) || MethodCalls.Of(m).OfType<MethodBase>().Any(readers.Contains)).ToHashSet();
        var found = MethodCalls.BodiesOf(typeof(GameBoot))
            .SelectMany(m => MethodCalls.Of(m).OfType<MethodBase>().Where(c => c.DeclaringType != typeof(GameBoot)).Prepend(m).Select(called => (m, called)))
            .Where(p => p.called == p.m ? ReadsCurrent(p.m) : lookups.Contains(p.called))
            .Select(p => p.called == p.m ? $"{Name(p.m)} reads GameRuntime.Current" : $"{Name(p.m)} calls {Name(p.called)}")
            .Distinct()
            .Where(n => !AllowedInBoot.ContainsKey(n))
            .Order(StringComparer.Ordinal)
            .ToList();

        Assert.True(found.Count == 0, "the boot looks up the current runtime (write through X.Of(runtime)):\n" + string.Join("\n", found));
    }
}
