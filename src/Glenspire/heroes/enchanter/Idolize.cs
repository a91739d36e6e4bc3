using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Enchanter;

/// <summary>
/// Idolization: while it runs its bearer stands in session "Idolized" by handle, and the Enchanter's ATK and attack
/// speed rise with the number listed there (the stat engine's rule). Only the Enchanter shows its icon.
/// </summary>
public sealed class Idolize : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        if (unit.entity[UnitKeys.HeroID].ToString() != EnchanterKeys.Enchanter)
            buffContext[UnitKeys.Icon] = false;
        KVGame.session[EnchanterKeys.Idolized][unit.entity[UnitKeys.Handle].ToString()] = true;
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        string handle = buffContext[UnitKeys.Bind].ToString();
        if (handle.Length == 0 && unit.HasEntity)
            handle = unit.entity[UnitKeys.Handle].ToString();
        if (handle.Length > 0)
            KVGame.session[EnchanterKeys.Idolized][handle] = false;
    }
}
