using System.Globalization;
using Glenspire.Battle.World.Units;
using Glenspire.Engine.Logging;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Heroes;
using Glenspire.Heroes.Tinker;

namespace Glenspire.Desktop.Scenes;

/// <summary>
/// What the families demo reports of a Tinker: the most turrets standing at once in the session's "Turrets" registry
/// (" turrets=N"), the shots its turrets started (" shots=S"), whether they were ever boosted (" boosted=1"), the toggles that
/// rebuilt a slot (" toggles=T") and the kinds of its slots at the end (" slots=Turret,TurretBuff,Turret"). It logs
/// "Tinker turrets ready" once all its slots stand, so a window step knows when to press the turret panel.
/// </summary>
internal sealed class TurretTally(Unit hero)
{
    private readonly Dictionary<int, KVEntity> _actions = [];
    private readonly Dictionary<string, int> _slotHandles = [];
    private int _turrets;
    private int _shots;
    private bool _boosted;
    private int _toggles;
    private bool _ready;
    private string _slots = "";
    private int _selected;

    public static TurretTally? For(string heroID, Unit hero) => heroID == TinkerKeys.HeroID ? new TurretTally(hero) : null;

    public void Watch()
    {
        _turrets = Math.Max(_turrets, UnitRegistry.Count(TinkerKeys.Turrets));
        if (hero.IsDestroyed || !hero.entity.IsExist())
            return;
        var e = hero.entity;
        int count = e[TinkerKeys.SummonCountValue].GetInt();
        var kinds = new List<string>();
        foreach (var turret in UnitRegistry.Units(hero.world, TinkerKeys.Turrets))
        {
            int handle = turret.entity[UnitKeys.Handle].GetInt();
            // A new attack action (another action object) is a new shot.
            var action = turret.currAction;
            if (action[UnitKeys.Tag].ToString() == "ATTACK" && (!_actions.TryGetValue(handle, out var before) || !ReferenceEquals(before, action)))
                _shots++;
            _actions[handle] = action;
            if (turret.entity[UnitKeys.Buffs][TinkerKeys.Boost])
                _boosted = true;
        }
        for (int i = 1; i <= count; i++)
        {
            string slot = TinkerKeys.Slot(i);
            int handle = e[TinkerKeys.Summons][slot].GetInt();
            if (hero.world?.GetUnit(handle) is not { } turret || !turret.entity.IsExist())
            {
                kinds.Add("-");
                continue;
            }
            if (_slotHandles.TryGetValue(slot, out int was) && was != handle && _ready)
                _toggles++;
            _slotHandles[slot] = handle;
            kinds.Add(turret.entity[TinkerKeys.BattleAI].ToString());
        }
        LogSelection(e, count);
        if (count > 0 && kinds.All(k => k != "-"))
        {
            _slots = string.Join(",", kinds);
            if (!_ready)
            {
                _ready = true;
                EngineLog.Info("Tinker turrets ready: " + _slots);
            }
        }
    }

    /// <summary>Logs "Turret selected: SLOT KIND" when the player's selection moves to another turret of the hero.</summary>
    private void LogSelection(KVEntity e, int count)
    {
        int selected = KVGame.session[TinkerKeys.SelectedTurret][UnitKeys.Handle].GetInt();
        if (selected == _selected)
            return;
        _selected = selected;
        for (int i = 1; i <= count; i++)
        {
            if (e[TinkerKeys.Summons][TinkerKeys.Slot(i)].GetInt() == selected && hero.world?.GetUnit(selected) is { } turret && turret.entity.IsExist())
                EngineLog.Info(string.Create(CultureInfo.InvariantCulture, $"Turret selected: {i} {turret.entity[TinkerKeys.BattleAI]}"));
        }
    }

    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $" turrets={_turrets} shots={_shots} boosted={(_boosted ? 1 : 0)} toggles={_toggles} slots={_slots}");
}
