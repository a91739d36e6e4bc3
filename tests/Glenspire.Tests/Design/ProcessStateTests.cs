using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Glenspire.Shell;

namespace Glenspire.Tests.Design;

/// <summary>
/// What changes while a game runs lives in objects of its runtime, so the game layer has no class-wide field that
/// can change: no static field that is not read-only, and no read-only one holding a collection or a text builder,
/// beyond the few listed here with their reasons. Per-thread scratch ([ThreadStatic]) and the compiler's own caches
/// are not game state.
/// </summary>
public sealed class ProcessStateTests
{
    private static readonly Dictionary<string, string> Allowed = new(StringComparer.Ordinal)
    {
        ["Glenspire.Entity.KVShared+Log.loggers"] = "the log's sinks belong to the process, as the engine log's do",
        ["Glenspire.Battle.World.Units.Unit.PhaseNames"] = "a concurrent cache of names that never change",
        ["Glenspire.Battle.World.PZWorld.NoPoints"] = "the empty path handed out read-only",
        ["Glenspire.Framework.Session.KVCommandTable.Scans"] = "a concurrent cache of each game class's command scan, which never changes once made",
    };

    [Fact]
    public void The_game_layer_keeps_no_class_wide_state_that_changes()
    {
        var found = new List<string>();
        foreach (var type in typeof(GameBoot).Assembly.GetTypes())
        {
            if (type.IsDefined(typeof(CompilerGeneratedAttribute), false))
                continue;
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral || field.IsDefined(typeof(ThreadStaticAttribute), false))
                    continue;
                var name = $"{type.FullName}.{field.Name}";
                var changes = !field.IsInitOnly && !IsCompilerCache(field)
                    || field.IsInitOnly && HoldsChangingState(field.FieldType);
                if (changes && !Allowed.ContainsKey(Backed(name)))
                    found.Add(Backed(name));
            }
        }

        Assert.True(found.Count == 0, "class-wide state (move it into a state object of the runtime):\n" + string.Join("\n", found));
    }

    // A static auto-property keeps its value in a field named after it.
    private static string Backed(string name) => name.Replace("<", "", StringComparison.Ordinal).Replace(">k__BackingField", "", StringComparison.Ordinal);

    private static bool IsCompilerCache(FieldInfo field) => field.IsDefined(typeof(CompilerGeneratedAttribute), false) && !field.Name.EndsWith("k__BackingField", StringComparison.Ordinal);

    private static bool HoldsChangingState(Type type) =>
        !type.IsArray && type != typeof(string) && (typeof(ICollection).IsAssignableFrom(type)
            || type.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>))
            || type == typeof(StringBuilder));
}
