using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.World;
using Glenspire.Entity;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;

namespace Glenspire.Controls;

/// <summary>
/// The tap hero. This form answers who the tap hero is: its id (<see cref="Clicker.ClickerID"/>) and, while the
/// current play mode has "UseClicker", its session view "HeroesView".&lt;id&gt;; tapping and its jobs come with
/// the tapping rules.
/// </summary>
[KVOrder(26)]
public class ClickerManager : PZManager, ITapHero
{
    /// <inheritdoc/>
    public virtual string ClickerID => Clicker.ClickerID;

    /// <inheritdoc/>
    public virtual KVEntity unitEntity =>
        KVGame.session["PlayMode"]["UseClicker"] ? KVGame.session["HeroesView"][ClickerID] : KVEntity.Empty;

    /// <summary>
    /// A tap on the world at <paramref name="position"/>: with a tap hero present it attacks the nearest targetable
    /// monster or walks to the point, and the tap feeds the fever gauge. This form does nothing: tapping comes with the
    /// tapping rules.
    /// </summary>
    public static void OnClick(Vector3 position)
    {
    }

    protected override void OnInit(KVManagerParam param)
    {
    }

    protected override void UpdateManager()
    {
    }
}
