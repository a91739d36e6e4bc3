using System.Reflection;
using System.Runtime.CompilerServices;

namespace Glenspire.Progression.Heroes;

/// <summary>
/// Has the code of the hero views' make and refresh (<see cref="HeroManager.UpdateHeroes"/>) compiled ahead on a
/// background thread, for a start that has no start-up profile to compile from (a player's first): the game's first
/// calls, under the loading screen and at the game's start, otherwise compile some hundreds of methods on first use,
/// which takes most of their time. It compiles every method of the game's types in the namespaces the make and the
/// refresh run through (<see cref="Namespaces"/>) as its first use would (the runtime's first tier; the methods are then
/// counted and recompiled as any other), runs none of them, and reads or writes nothing of a game. A method that cannot
/// be compiled so is left to its first use.
/// </summary>
public sealed class HeroRefreshPrecompile
{
    /// <summary>The namespaces (each with those below it) whose types' methods are compiled.</summary>
    public static readonly string[] Namespaces =
    [
        "Glenspire.Battle.Stats", "Glenspire.Progression", "Glenspire.Items.Runes", "Glenspire.Items.Relics",
        "Glenspire.Items.Gear", "Glenspire.Entity",
    ];

    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic
        | BindingFlags.Instance | BindingFlags.Static;

    private readonly TaskCompletionSource _finished = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private HeroRefreshPrecompile()
    {
    }

    /// <summary>Ends once every method has been compiled or left.</summary>
    public Task Finished => _finished.Task;

    /// <summary>The methods compiled (or found compiled already) so far.</summary>
    public int Compiled { get; private set; }

    /// <summary>The methods that could not be compiled ahead.</summary>
    public int Left { get; private set; }

    /// <summary>Starts the compiling on a background thread below normal priority.</summary>
    public static HeroRefreshPrecompile Start()
    {
        var precompile = new HeroRefreshPrecompile();
        QuietThread.Start("Hero refresh precompile", precompile.Run);
        return precompile;
    }

    /// <summary>
    /// The methods compiled: the game's types of <see cref="Namespaces"/>, generic ones and abstract or bodiless methods
    /// left out, then the world's unit lookup through which a view's rebuild finds its hero's unit on the field
    /// (<see cref="WorldLookups"/>).
    /// </summary>
    public static IEnumerable<MethodBase> Methods() => NamespaceMethods().Concat(WorldLookups());

    /// <summary>
    /// The world's unit lookup (<see cref="Battle.World.PZWorld.GetUnit"/>) and the generic dictionary read it runs
    /// through, compiled for the world's unit map: the title's demo player makes its views beside a field, which no
    /// compiling of whole types reaches.
    /// </summary>
    public static IEnumerable<MethodBase> WorldLookups()
    {
        var getUnit = typeof(Battle.World.PZWorld).GetMethod(nameof(Battle.World.PZWorld.GetUnit), [typeof(int)]);
        if (getUnit is not null)
            yield return getUnit;
        foreach (var read in typeof(CollectionExtensions).GetMethods(BindingFlags.Public | BindingFlags.Static))
        {
            if (read.Name == nameof(CollectionExtensions.GetValueOrDefault) && read.GetGenericArguments().Length == 2
                && read.GetParameters()[0].ParameterType.GetGenericTypeDefinition() == typeof(IReadOnlyDictionary<,>))
                yield return read.MakeGenericMethod(typeof(int), typeof(Battle.World.Units.Unit));
        }
    }

    private static IEnumerable<MethodBase> NamespaceMethods()
    {
        foreach (var type in Types())
        {
            foreach (var constructor in type.GetConstructors(Declared))
            {
                if (Compilable(constructor))
                    yield return constructor;
            }
            foreach (var method in type.GetMethods(Declared))
            {
                if (Compilable(method))
                    yield return method;
            }
        }
    }

    private static IEnumerable<Type> Types()
    {
        Type[] types;
        try
        {
            types = typeof(HeroManager).Assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException partial)
        {
            types = partial.Types.OfType<Type>().ToArray();
        }
        foreach (var type in types)
        {
            if (!type.ContainsGenericParameters && !type.IsInterface && InNamespaces(type.Namespace))
                yield return type;
        }
    }

    private static bool InNamespaces(string? name)
    {
        if (name is null)
            return false;
        foreach (var root in Namespaces)
        {
            if (name.StartsWith(root, StringComparison.Ordinal) && (name.Length == root.Length || name[root.Length] == '.'))
                return true;
        }
        return false;
    }

    private static bool Compilable(MethodBase method) =>
        !method.IsAbstract && !method.ContainsGenericParameters
        && (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0
        && (method.Attributes & MethodAttributes.PinvokeImpl) == 0;

    private void Run()
    {
        try
        {
            foreach (var method in Methods())
            {
                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    Compiled++;
                }
                catch (Exception)
                {
                    // Left to its first use, which compiles it as before.
                    Left++;
                }
            }
        }
        finally
        {
            _finished.TrySetResult();
        }
    }
}
