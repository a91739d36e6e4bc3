using Glenspire.Progression.Heroes;
using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Engine.Assets;
using Glenspire.Engine.Rendering;
using Glenspire.Framework.Session;
using Glenspire.Progression;
using Glenspire.Tests.Battle.World;
using Glenspire.Testing;

namespace Glenspire.Tests.Heroes;

/// <summary>
/// A battle field of our shipped data, its models loaded and its effects known, in the normal mode with the stage
/// started: heroes of our data are hired with the abilities a test names, and monsters that do not die stand by.
/// </summary>
internal sealed class ShippedField : IDisposable
{
    private readonly FactoryFixture _f = new(null);

    public ShippedField()
    {
        _f.Bed.Game.Boot(ShippedData.Boot);
        var content = ContentFolders.Locate(AppContext.BaseDirectory)!;
        VisualResources.For(_f.Bed.Runtime).LoadModels(Path.Combine(content.Resources, "Models"));
        foreach (var file in Directory.EnumerateFiles(Path.Combine(content.Resources, "Effects"), "*.json"))
            _f.Bed.Runtime.Templates.Register("Effects/" + Path.GetFileNameWithoutExtension(file), _ => { });
        var session = KVGame.session;
        session["PlayMode"]["Mode"] = "NormalGame";
        session["Stage"]["Start"] = true;
    }

    public UnitTestBed Bed => _f.Bed;

    public PZWorld World => _f.World;

    public void Dispose() => _f.Dispose();

    /// <summary>Hires the hero with the abilities learned, makes its unit at the point and puts it on the field.</summary>
    public Unit Hire(string heroID, IEnumerable<string> learned, Vector3 at)
    {
        var record = HeroManager.HireHero(heroID);
        foreach (var id in learned)
            record[id] = 1;
        HeroManager.CreateHeroView(heroID);
        var hero = UnitFactory.MakeHeroUnit(heroID, at, false);
        _f.World.AddUnit(hero);
        return hero;
    }

    /// <summary>A monster of a billion HP at the point.</summary>
    public Unit Monster(Vector3 at)
    {
        var monster = _f.Bed.StartUnit("Monster", typeof(Hitable), typeof(BuffUser));
        monster.entity["HP"] = 1e9;
        monster.entity["MaxHP"] = 1e9;
        monster.position = at;
        return monster;
    }
}
