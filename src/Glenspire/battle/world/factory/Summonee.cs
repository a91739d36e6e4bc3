using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Battle.World.Factory;

/// <summary>
/// The behaviour every summon carries: a deploy effect when it enters the world ("DeployEffect", else
/// "Effects/Warp_Start"), an undeploy effect when it leaves ("UndeployEffect", else "Effects/Warp_End"), none for
/// "Off"; and the selection look while its summoner is selected.
/// </summary>
public sealed class Summonee : UnitUpdator
{
    private const string SelectKeyword = "SELECT_ON";

    // The effects' context, empty: an effect only reads its context (it copies what it keeps), so one serves them all.
    private readonly KVContainer _noContext = new(0);

    protected override void OnStart() => ShowEffect("DeployEffect", "Effects/Warp_Start");

    protected override void OnUpdateBehavior()
    {
    }

    protected override void OnEnd() => ShowEffect("UndeployEffect", "Effects/Warp_End");

    public void Select(KVEntity context) => unit?.EnableShaderKeyword(SelectKeyword);

    public void Unselect(KVEntity context) => unit?.DisableShaderKeyword(SelectKeyword);

    private void ShowEffect(string key, string fallback)
    {
        // Read in place: a row's effect name is kept inline.
        string name = EntityRead.Has(entity, key) ? EntityRead.Text(entity, key) : fallback;
        if (name == "Off" || unit is null)
            return;
        KVEffect.MakeEffect(name, _noContext, unit);
    }
}
