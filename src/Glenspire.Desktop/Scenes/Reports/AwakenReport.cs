using Glenspire.Battle.World;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Objects;
using Glenspire.Engine.UI;
using Glenspire.Framework.Session;

namespace Glenspire.Desktop.Scenes.Reports;

/// <summary>
/// The report of the awaken screens: "Awaken tab shows: TEXT" for each ability row the awaken tab newly shows, and
/// "Awaken look: HERO unit UNITBIND" when the unit of the hero shown in the hero window stands on the field with
/// another model than before.
/// </summary>
public sealed class AwakenReport : ReportComponent
{
    private readonly HashSet<string> _shown = new(StringComparer.Ordinal);
    private string _look = "";

    /// <summary>The awaken screen's root.</summary>
    public GameObject? Screen { get; set; }

    protected override void OnFrame()
    {
        var abilities = Screen?.FindChild("AwakenTab")?.FindChild("Hero")?.FindChild("Awakened")?.FindChild("Abilities");
        if (abilities is not null)
        {
            foreach (var row in abilities.Children)
            {
                if (!row.ActiveInHierarchy || row.FindChild("Text")?.GetComponent<Text>() is not { } text || text.Content.Length == 0)
                    continue;
                if (_shown.Add(text.Content))
                    EngineLog.Info($"Awaken tab shows: {text.Content}");
            }
        }
        var hero = KVGame.session["HeroInfo"];
        if (!hero || !hero["Handle"])
            return;
        var unit = PZWorld.inst?.GetUnit(hero["Handle"].GetInt());
        var look = unit is null ? "" : $"{hero["HeroID"]} unit {unit.entity["UnitBind"]}";
        if (look.Length > 0 && look != _look)
            EngineLog.Info($"Awaken look: {look}");
        _look = look;
    }
}
