using System.Globalization;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Heroes.Samurai;
using Glenspire.Heroes.Witch;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// What the families demo reports of a Samurai and a Witch. A Samurai: its continuous slashes started
/// (" slashes=N", counted at each new "ContinuousSlash" entry with targets), its karma's range (" karma=A..B", the
/// signed stack, offset by +100 so the range stays non-negative for the window step's reading) and whether its devil
/// ever stood (" devil=1"). A Witch: the orbs dropped for her (" orbs=N", the most "NextDrop" seen), the orbs she
/// picked up (" picked=P") and the most essence her cauldron held (" essence=E"), and its explosions (" explosions=X").
/// </summary>
internal sealed class SlashBrewTally(string heroID, Unit hero)
{
    private const int KarmaOffset = 100;

    private int _slashes;
    private bool _slashing;
    private int _karmaLow = int.MaxValue;
    private int _karmaHigh = int.MinValue;
    private bool _devil;
    private int _orbs;
    private int _picked;
    private int _essence;
    private int _explosions;
    private int _lastStored;

    public static SlashBrewTally? For(string heroID, Unit hero) =>
        heroID is SamuraiKeys.HeroID or WitchKeys.HeroID ? new SlashBrewTally(heroID, hero) : null;

    public void Watch()
    {
        if (heroID == WitchKeys.HeroID)
            WatchWitch();
        else if (!hero.IsDestroyed && hero.entity.IsExist())
            WatchSamurai(hero.entity);
    }

    private void WatchSamurai(KVEntity e)
    {
        bool slashing = e[SamuraiKeys.ContinuousSlash].IsExistChild(SamuraiKeys.Targets);
        if (slashing && !_slashing)
            _slashes++;
        _slashing = slashing;
        if (e[UnitKeys.Buffs].IsExistChild(SamuraiKeys.Karma))
        {
            var karma = e[UnitKeys.Buffs][SamuraiKeys.Karma];
            int stack = karma[SamuraiKeys.StackCount].GetInt() + KarmaOffset;
            _karmaLow = Math.Min(_karmaLow, stack);
            _karmaHigh = Math.Max(_karmaHigh, stack);
        }
        if (Rakshasa.DevilOf(hero) is not null)
            _devil = true;
    }

    private void WatchWitch()
    {
        var store = KVGame.session[WitchKeys.WitchEssence];
        _orbs = Math.Max(_orbs, store[WitchKeys.NextDrop].GetInt());
        _picked = Math.Max(_picked, store[WitchKeys.NextHijack].GetInt());
        var cauldron = KVGame.session[WitchKeys.Cauldron];
        if (!cauldron.IsExist())
            return;
        int stored = cauldron[WitchKeys.CauldronStackValue].GetInt();
        _essence = Math.Max(_essence, stored);
        // The content falls only when the cauldron explodes and keeps its refill.
        if (stored < _lastStored)
            _explosions++;
        _lastStored = stored;
    }

    public string Describe() => heroID == WitchKeys.HeroID
        ? string.Create(CultureInfo.InvariantCulture, $" orbs={_orbs} picked={_picked} essence={_essence} explosions={_explosions}")
        : string.Create(CultureInfo.InvariantCulture,
            $" slashes={_slashes} karma={(_karmaLow > _karmaHigh ? KarmaOffset : _karmaLow)}..{(_karmaLow > _karmaHigh ? KarmaOffset : _karmaHigh)} devil={(_devil ? 1 : 0)}");
}
