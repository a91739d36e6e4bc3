using System.Globalization;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Heroes.Elf;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// What the families demo reports of the Legion, the Elf, the Enchanter and the Fortune Teller. A Legion: the most of
/// its soldiers out at once (" soldiers=N") and of banner bearers counted in the session (" banners=B"). An Elf: the
/// lowest and highest of its stage-skip gauge (" gauge=G0..G1") and of the beads circling it (" beads=B0..B1"); the
/// demo plays no prestige, so it stands in for it: the account starts with two marbles and gains one each time the
/// gauge passes another 50, up to five. An Enchanter: whether it flew (" flew=0|1") and the most heroes carrying its
/// blessing at once (" blessed=N"). A Fortune Teller: the most monsters marked with its tarot at once (" marked=N") and
/// the most heroes holding one of its cards (" cards=M").
/// </summary>
internal sealed class GaugeTally
{
    private const double MarbleStep = 50;
    private const int MostMarbles = 5;

    private readonly Unit _hero;
    private readonly string _heroID;
    private double _low = double.MaxValue;
    private double _high = double.MinValue;
    private int _beadsLow = int.MaxValue;
    private int _beadsHigh = int.MinValue;
    private double _nextMarble = MarbleStep;
    private int _most;
    private int _second;
    private bool _flew;

    private GaugeTally(string heroID, Unit hero)
    {
        _heroID = heroID;
        _hero = hero;
    }

    /// <summary>The tally of one of the four families; null for the others. The Elf's account gets its first marbles here.</summary>
    public static GaugeTally? For(string heroID, Unit hero)
    {
        if (heroID is not ("Legion" or "Elf" or "Enchanter" or "FortuneTeller"))
            return null;
        if (heroID == "Elf")
            KVGame.session["Player"][ElfKeys.ElfMarble] = 2;
        return new GaugeTally(heroID, hero);
    }

    private static bool Live(Unit unit) => !unit.IsDestroyed && unit.entity.IsExist();

    // A target buff or a blessing runs under its ability's id: it is found by its class.
    private static bool Carries(Unit unit, string buffClass) => unit.entity["Buffs"].Any(b => !b.IsValue && b["Buff"].ToString() == buffClass);

    public void Watch()
    {
        var world = _hero.world;
        switch (_heroID)
        {
            case "Legion":
                if (Live(_hero))
                    _most = Math.Max(_most, _hero.entity["Summons"].Count());
                _second = Math.Max(_second, KVGame.session["BannerLegionnareCount"].GetInt());
                break;
            case "Elf":
                WatchElf();
                break;
            case "Enchanter":
                if (Live(_hero) && _hero.entity["Buffs"].IsExistChild("Fly"))
                    _flew = true;
                _second = Math.Max(_second, WorldUtil.GetHeroes(world).Count(h => Live(h) && Carries(h, "Bless")));
                break;
            case "FortuneTeller":
                _most = Math.Max(_most, WorldUtil.GetMonsters(world).Count(m => Live(m) && Carries(m, "Taro")));
                _second = Math.Max(_second, WorldUtil.GetHeroes(world).Count(h => Live(h)
                    && (h.entity["Buffs"].IsExistChild("RelicTarot") || h.entity["Buffs"].IsExistChild("TaroCard"))));
                break;
        }
    }

    private void WatchElf()
    {
        if (!Live(_hero))
            return;
        var e = _hero.entity;
        double gauge = e["CurrentActiveACharge"].GetDouble();
        _low = Math.Min(_low, gauge);
        _high = Math.Max(_high, gauge);
        int shown = e["Buffs"].IsExistChild(ElfKeys.MarbleFakeBuff) ? Marble.Beads(_hero, e["Buffs"][ElfKeys.MarbleFakeBuff]) : 0;
        _beadsLow = Math.Min(_beadsLow, shown);
        _beadsHigh = Math.Max(_beadsHigh, shown);
        var player = KVGame.session["Player"];
        if (_high >= _nextMarble && player[ElfKeys.ElfMarble].GetInt() < MostMarbles)
        {
            player[ElfKeys.ElfMarble] = player[ElfKeys.ElfMarble].GetInt() + 1;
            _nextMarble += MarbleStep;
        }
    }

    public string Describe() => _heroID switch
    {
        "Legion" => string.Create(CultureInfo.InvariantCulture, $" soldiers={_most} banners={_second}"),
        "Elf" => string.Create(CultureInfo.InvariantCulture,
            $" gauge={(_low == double.MaxValue ? 0 : _low):0}..{(_high == double.MinValue ? 0 : _high):0} beads={(_beadsLow == int.MaxValue ? 0 : _beadsLow)}..{(_beadsHigh == int.MinValue ? 0 : _beadsHigh)}"),
        "Enchanter" => string.Create(CultureInfo.InvariantCulture, $" flew={(_flew ? 1 : 0)} blessed={_second}"),
        _ => string.Create(CultureInfo.InvariantCulture, $" marked={_most} cards={_second}"),
    };
}
