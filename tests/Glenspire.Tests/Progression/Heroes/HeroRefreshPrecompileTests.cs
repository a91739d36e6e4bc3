using System.Reflection;
using Glenspire.Battle.Stats;
using Glenspire.Progression.Heroes;

namespace Glenspire.Tests.Progression.Heroes;

/// <summary>
/// The compiling ahead of the hero views' make and refresh covers the code they run and compiles every method it
/// lists, without running any.
/// </summary>
public sealed class HeroRefreshPrecompileTests
{
    /// <summary>Steps of the make and the refresh, from the view manager down to the stat engine and the item views.</summary>
    public static TheoryData<Type, string> Steps() => new()
    {
        { typeof(HeroManager), nameof(HeroManager.UpdateHeroes) },
        { typeof(HeroManager), "CreateView" },
        { typeof(HeroManager), nameof(HeroManager.UpdateHeroEntity) },
        { typeof(UnitUtil), nameof(UnitUtil.ValidateHeroEntity) },
        { typeof(UnitUtil), "RebuildColumns" },
        { typeof(HeroRebuildMarks), nameof(HeroRebuildMarks.Take) },
        { typeof(Glenspire.Progression.Badges.BadgeManager), nameof(Glenspire.Progression.Badges.BadgeManager.UpdateBadge) },
        { typeof(Glenspire.Progression.Costumes.CostumeManager), nameof(Glenspire.Progression.Costumes.CostumeManager.UpdateCostume) },
        { typeof(HeroItemViews), nameof(HeroItemViews.UpdateRune) },
        { typeof(Glenspire.Entity.KVInPlace), nameof(Glenspire.Entity.KVInPlace.SetNumber) },
        { typeof(Glenspire.Battle.World.PZWorld), nameof(Glenspire.Battle.World.PZWorld.GetUnit) },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void TheListedMethodsHoldEachStepOfTheMakeAndTheRefresh(Type type, string name)
    {
        var listed = HeroRefreshPrecompile.Methods().Where(m => m.DeclaringType == type && m.Name == name).ToList();
        Assert.NotEmpty(listed);
        Assert.Equal(
            type.GetMethods(BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance)
                .Count(m => m.Name == name && !m.ContainsGenericParameters),
            listed.Count);
    }

    [Fact]
    public async Task EveryListedMethodIsCompiledAndNoneIsLeftOrRun()
    {
        var methods = HeroRefreshPrecompile.Methods().ToList();
        Assert.DoesNotContain(methods, m => m.IsAbstract || m.ContainsGenericParameters || m.DeclaringType!.ContainsGenericParameters);

        var precompile = HeroRefreshPrecompile.Start();
        await precompile.Finished;

        Assert.Equal(0, precompile.Left);
        Assert.Equal(methods.Count, precompile.Compiled);
    }
}
