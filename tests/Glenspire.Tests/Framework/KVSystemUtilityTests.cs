/*
 * Checks the reflection helpers that walk a KVClassRegistry and turn the classes found into
 * instance lists, tables by class name and tables of methods. Several tests build a small registry
 * from the nested handler classes, whose abstractness, KVOrder and method signatures are shaped so
 * that a given rule has a class to show it. Others call the type comparisons directly. The last
 * ones use the default registry and the game's real managers, so a change to a manager elsewhere
 * can make them fail.
 */
using System.Reflection;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Testing;

namespace Glenspire.Tests.Framework;

public sealed class KVSystemUtilityTests
{
    /// <summary>
    /// Its two methods, one instance and one static, both take a single KVEntity, so they should
    /// turn up in the method table of a concrete subclass.
    /// </summary>
    public abstract class Handler
    {
        public void OnHit(KVEntity context) => _ = context;

        public static void OnShared(KVEntity context) => _ = context;
    }

    /// <summary>
    /// Abstract, so the registry walk must skip it; it also adds a level between FireHandler and
    /// Handler for the base type checks.
    /// </summary>
    public abstract class MiddleHandler : Handler;

    /// <summary>
    /// Carries no KVOrder, and mixes one method that matches a single KVEntity parameter with two
    /// that do not.
    /// </summary>
    public sealed class FireHandler : MiddleHandler
    {
        public void OnBurn(KVEntity context) => _ = context;

        /// <summary>
        /// Fails the match by parameter count.
        /// </summary>
        public void OnTwo(KVEntity a, KVEntity b) => _ = (a, b);

        /// <summary>
        /// Has the right parameter count but the wrong type.
        /// </summary>
        public void OnText(string text) => _ = text;
    }

    /// <summary>
    /// The order value puts this class ahead of those in its module that declare none, wherever it
    /// was registered.
    /// </summary>
    [KVOrder(1)]
    public sealed class IceHandler : Handler
    {
        /// <summary>
        /// The parameter type derives from KVEntity, so this method tells an exact type match from
        /// a merely assignable one.
        /// </summary>
        public void OnDerived(DerivedEntity context) => _ = context;
    }

    public sealed class ZHandler : Handler;

    public abstract class DerivedEntity : KVEntity;

    /// <summary>
    /// Generic arity lets both methods share a name and a parameter list, so they collide in a
    /// table keyed by method name.
    /// </summary>
    public sealed class DuplicateOverloads : Handler
    {
        public void Twice(KVEntity a) => _ = a;

        public void Twice<T>(KVEntity a) => _ = (a, typeof(T));
    }

    /// <summary>
    /// The primary constructor takes an int, which leaves no constructor that can be called without
    /// arguments.
    /// </summary>
    public sealed class NoDefaultConstructor(int value) : Handler
    {
        public int Value => value;
    }

    /// <summary>
    /// Keeps the classes in the order given, so a test can register them in a different order from
    /// the one it expects back.
    /// </summary>
    private static KVClassRegistry Registry(params (string Module, Type Type)[] classes) => new(classes);

    [Fact]
    public void VisitsConcreteClassesByModuleThenDeclaredOrderSkippingAbstractOnes()
    {
        // ZHandler is registered first yet expected last, because Game is visited before
        // Framework. Within Game, IceHandler with order 1 precedes FireHandler, which has none.
        // The two abstract classes vanish, which leaves nothing for Server.
        var registry = Registry(
            ("Framework", typeof(ZHandler)),
            ("Game", typeof(FireHandler)),
            ("Game", typeof(MiddleHandler)),
            ("Game", typeof(IceHandler)),
            ("Server", typeof(Handler)));
        var seen = new List<string>();
        registry.ForeachTypeof(typeof(Handler), (module, type) => seen.Add($"{module}:{type.Name}"));
        Assert.Equal(["Game:IceHandler", "Game:FireHandler", "Framework:ZHandler"], seen);
    }

    [Fact]
    public void InstanceListAndDictionaryHoldOneNewInstancePerClass()
    {
        var registry = Registry(("Game", typeof(FireHandler)), ("Game", typeof(IceHandler)));
        var list = new List<Handler>();
        KVSystemUtility.CreateInstanceList(registry, list);
        Assert.Collection(list, h => Assert.IsType<IceHandler>(h), h => Assert.IsType<FireHandler>(h));

        var table = new Dictionary<string, Handler>();
        KVSystemUtility.CreateInstanceDictionary(registry, table);
        Assert.Equal(["IceHandler", "FireHandler"], table.Keys);
        // The list and the dictionary come from the same registry but hold different objects, so
        // instances are made per call and not shared.
        Assert.NotSame(list[0], table["IceHandler"]);
    }

    [Fact]
    public void ABaseWithoutConcreteClassesGivesEmptyResults()
    {
        // Only abstract classes are registered, so the results must stay empty without an
        // exception.
        var registry = Registry(("Game", typeof(MiddleHandler)), ("Game", typeof(Handler)));
        var list = new List<Handler>();
        KVSystemUtility.CreateInstanceList(registry, list);
        var methods = new Dictionary<string, Dictionary<string, MethodInfo>>();
        KVSystemUtility.CreateMethodInfoDictionary<Handler>(registry, methods, [typeof(KVEntity)]);
        Assert.Empty(list);
        Assert.Empty(methods);
    }

    [Fact]
    public void MethodTablesHoldExactParameterMatchesOnlyIncludingInheritedAndStatic()
    {
        var registry = Registry(("Game", typeof(FireHandler)), ("Game", typeof(IceHandler)));
        var table = new Dictionary<string, Dictionary<string, MethodInfo>>();
        KVSystemUtility.CreateMethodInfoDictionary<Handler>(registry, table, [typeof(KVEntity)]);
        // Keys are sorted first because the order of methods is not part of the rule. OnShared
        // matters here: reflection omits inherited static methods unless the hierarchy is
        // flattened.
        Assert.Equal(["OnBurn", "OnHit", "OnShared"], table["FireHandler"].Keys.Order());
        Assert.Equal(["OnHit", "OnShared"], table["IceHandler"].Keys.Order());
    }

    [Fact]
    public void DuplicateNamesStopTheBuildKeepingTheClassesBeforeThem()
    {
        // DuplicateOverloads is registered first, but IceHandler's order of 1 makes it the first
        // visited. Its entry is therefore finished when the clash throws, and the failing class
        // leaves no entry of its own.
        var registry = Registry(("Game", typeof(DuplicateOverloads)), ("Game", typeof(IceHandler)));
        var table = new Dictionary<string, Dictionary<string, MethodInfo>>();
        Assert.Throws<InvalidOperationException>(() =>
            KVSystemUtility.CreateMethodInfoDictionary<Handler>(registry, table, [typeof(KVEntity)]));
        Assert.Equal(["IceHandler"], table.Keys);

        // Takes the key in advance so that adding the second class clashes. IceHandler, visited
        // before it, stays in the dictionary after the exception.
        var instances = new Dictionary<string, Handler> { ["DuplicateOverloads"] = new ZHandler() };
        Assert.Throws<InvalidOperationException>(() => KVSystemUtility.CreateInstanceDictionary(registry, instances));
        Assert.IsType<IceHandler>(instances["IceHandler"]);
    }

    [Fact]
    public void AClassWithoutAnArgumentFreeConstructorIsReportedByName()
    {
        var registry = Registry(("Game", typeof(NoDefaultConstructor)));
        // The message has to name the class, since a walk over many classes would otherwise not
        // tell which one could not be created.
        var error = Assert.Throws<InvalidOperationException>(() =>
            KVSystemUtility.CreateInstanceList(registry, new List<Handler>()));
        Assert.Contains(nameof(NoDefaultConstructor), error.Message);
    }

    [Fact]
    public void CompareLengthAndTypesWantsExactTypes()
    {
        static ParameterInfo[] Of(string name) => typeof(FireHandler).GetMethod(name)!.GetParameters();
        Assert.True(KVSystemUtility.CompareLengthAndTypes(Of(nameof(FireHandler.OnBurn)), [typeof(KVEntity)]));
        Assert.False(KVSystemUtility.CompareLengthAndTypes(
            typeof(IceHandler).GetMethod(nameof(IceHandler.OnDerived))!.GetParameters(), [typeof(KVEntity)]));
        Assert.False(KVSystemUtility.CompareLengthAndTypes(Of(nameof(FireHandler.OnTwo)), [typeof(KVEntity)]));
        // Two empty lists count as equal, so a method without parameters can be asked for.
        Assert.True(KVSystemUtility.CompareLengthAndTypes([], []));
    }

    [Fact]
    public void BaseTypeWalks()
    {
        Assert.True(KVSystemUtility.IsInherited(typeof(FireHandler), typeof(Handler)));
        // The test is strict: a type does not inherit from itself, and object is not accepted as a
        // base either.
        Assert.False(KVSystemUtility.IsInherited(typeof(Handler), typeof(Handler)));
        Assert.False(KVSystemUtility.IsInherited(typeof(FireHandler), typeof(object)));
        // The walk stops just below object: FireHandler leads to MiddleHandler and then to
        // Handler, which is its own root.
        Assert.Equal(typeof(Handler), KVSystemUtility.GetRootBaseType(typeof(FireHandler)));
        Assert.Equal(typeof(Handler), KVSystemUtility.GetRootBaseType(typeof(Handler)));
    }

    [Theory]
    [InlineData(typeof(KVGame), "Framework")]
    [InlineData(typeof(Glenspire.Shell.PZGame), "Game")]
    [InlineData(typeof(Glenspire.Play.Modes.PlayModeInstance), "Game")]
    [InlineData(typeof(KVEntity), "Framework")]
    public void TheGameAssemblySplitsIntoModulesByNamespace(Type type, string module) =>
        Assert.Equal(module, KVClassRegistry.ModuleOf(type));

    /// <summary>
    /// Keeps classes from other assemblies, such as the handlers declared in these tests, out of
    /// the default registry.
    /// </summary>
    [Fact]
    public void TheDefaultRegistryHoldsOnlyTheGameAssembly() =>
        Assert.All(KVClassRegistry.Default.Classes, c => Assert.Equal(typeof(KVGame).Assembly, c.Type.Assembly));

    [Fact]
    public void EveryGameManagerDeclaresAUniquePlaceInTheManagerOrder()
    {
        var places = new List<(string Name, int? Order)>();
        // The attribute is read without inheritance, so each manager has to declare its own order.
        // A missing one is stored as null, which lets the check below report the class by name.
        KVSystemUtility.ForeachTypeof(typeof(KVManager), (module, type) =>
        {
            if (module == "Game")
                places.Add((type.Name, type.GetCustomAttribute<KVOrderAttribute>(false)?.Order));
        });
        Assert.Contains(places, p => p.Name == "PZGame" && p.Order == 2);
        Assert.All(places, p => Assert.True(p.Order is not null, $"{p.Name} has no KVOrder"));
        // If two managers shared an order, the distinct count would fall below the total.
        Assert.Equal(places.Count, places.Select(p => p.Order).Distinct().Count());
    }

    [Fact]
    public void TheGameObjectsCommandTableBuilds() =>
        Assert.Contains("EndSessionEvent", KVGame.FindCommands(typeof(Glenspire.Shell.PZGame)).Keys);
}
