/*
 * Boots the game on the shipped content and walks its tables, so that a misspelt name or a missing
 * bound fails here instead of in play. Most tests are plain lookups from one table into another,
 * into the handler tables or into the loaded models. The last one plays each bound action on a
 * real unit and watches where it ends. Messages name the offending row, since one test covers a
 * whole table.
 */
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Engine.Assets;
using Glenspire.Engine.Rendering;
using Glenspire.Framework.Boot;
using Glenspire.Testing;

namespace Glenspire.Tests.Battle.World;

/// <summary>Checks over the shipped "Actions" and "UnitBinds" data: every name resolves, every bind plays.</summary>
public sealed class UnitDataTests : IDisposable
{
    private readonly UnitTestBed _bed = new();
    private readonly ContentFolders _content;

    public UnitDataTests()
    {
        _content = ContentFolders.Locate(AppContext.BaseDirectory)!;
        Assert.NotNull(_content);
        // The asset source has to be in place before Boot, which loads the shipped data through
        // the runtime.
        _bed.Runtime.Assets = new FolderTextAssetSource(_content);
        _bed.Game.Boot(ShippedData.Boot with { TemplateComponents = true });
    }

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void EveryBoundActionExistsAndEveryTagHasAnIdle()
    {
        var binds = KVSystem.GetEntities("UnitBinds");
        // A loop over an empty table would pass without checking anything, so the table itself
        // must be there first.
        Assert.True((bool)binds);
        foreach (var bind in binds)
        {
            var tags = bind["Actions"].Select(a => a.ID!.ToUpperInvariant()).ToList();
            Assert.Contains("IDLE", tags);
            // Tags are compared in upper case, as units look them up: "Idle" and "IDLE" in one
            // bind would make two tags but one distinct name, and fail.
            Assert.Equal(tags.Count, tags.Distinct().Count());
            foreach (var action in bind["Actions"])
                Assert.True((bool)KVSystem.GetEntity("Actions", action.ToString()), $"{bind.ID}.{action.ID} names no action {action}");
        }
    }

    [Fact]
    public void EveryFrameEventNamesAHandlerOfOurClasses()
    {
        // Handler names of all component and buff classes together; an event passes if any class
        // answers it, not necessarily one the acting unit carries.
        var answered = new HashSet<string>();
        foreach (var table in new UnitHandlerTable[] { UnitComponent.Methods, UnitBuff.Handlers })
        {
            foreach (var className in table.ClassNames)
                answered.UnionWith(table.NamesOf(className));
        }
        foreach (var action in KVSystem.GetEntities("Actions"))
        {
            foreach (var key in new[] { UnitKeys.Events, UnitKeys.EventsLoop })
            {
                foreach (var frameEvent in action[key])
                {
                    string name = frameEvent[UnitKeys.EventType].ToString();
                    // One phase is enough: "Hit" counts as answered by "Hit", "BeforeHit" or
                    // "AfterHit".
                    Assert.True(answered.Contains(name) || answered.Contains("Before" + name) || answered.Contains("After" + name),
                        $"{action.ID}.{key}.{frameEvent.ID}: nothing answers {name}");
                    if (name == "SkillChat")
                        Assert.True((bool)KVSystem.GetEntity("Strings", frameEvent["Name"].ToString()), $"{action.ID}: no text {frameEvent["Name"]}");
                    // The last frame itself is allowed: with Length 30, frame 30 passes and 31
                    // fails. An action whose Length reads as false is not checked.
                    Assert.True(frameEvent[UnitKeys.ActionFrame].GetInt() <= action[UnitKeys.Length].GetInt() || !(bool)action[UnitKeys.Length],
                        $"{action.ID}.{key}.{frameEvent.ID} lies past the end of the action");
                }
            }
        }
    }

    [Fact]
    public void ActionsWithASpeedBindHaveItsBoundsAndBase()
    {
        var bound = KVSystem.GetEntities("Actions").Where(a => (bool)a["SpeedBind"]).ToList();
        Assert.NotEmpty(bound);
        foreach (var action in bound)
            Assert.True(action["SpeedBindBase"].GetDouble() > 0, $"{action.ID} has no SpeedBindBase");
        // Without both bounds the clamp gives 0 and every bound action would stand still.
        Assert.True(KVSystem.GetGV("ActionSpeedMin").GetDouble() > 0);
        Assert.True(KVSystem.GetGV("ActionSpeedMax").GetDouble() >= KVSystem.GetGV("ActionSpeedMin").GetDouble());
    }

    [Fact]
    public void EveryActionAnimNamesAClipOfOurModels()
    {
        var visuals = VisualResources.For(_bed.Runtime);
        visuals.LoadModels(Path.Combine(_content.Resources, "Models"));
        foreach (var action in KVSystem.GetEntities("Actions"))
        {
            // Actions without an Anim are skipped; the others must match a controller name once
            // the prefix is put in front.
            if ((bool)action[UnitKeys.Anim])
                Assert.Contains(UnitAnimatorController.AnimPrefix + action[UnitKeys.Anim].ToString(), visuals.Controllers.Names);
        }
    }

    [Fact]
    public void EveryBindPlaysEachOfItsActionsToTheEnd()
    {
        foreach (var bind in KVSystem.GetEntities("UnitBinds"))
        {
            var unit = _bed.StartBoundUnit("Hero", bind.ID!, typeof(ActionBase), typeof(Chatter));
            // The tags run one after another on the same unit, so each starts from the action the
            // previous one left behind.
            foreach (var tag in bind["Actions"].Select(a => a.ID!.ToUpperInvariant()))
            {
                unit.ChangeAction(unit.GetActionEntityByTag(tag)!);
                _bed.Step(30);
                // IDLE and MOVE must still be current after the 30 steps; any other action must
                // have ended within them and given way to IDLE. A longer action needs more steps
                // here.
                Assert.Equal(tag is "IDLE" or "MOVE" ? tag : "IDLE", unit.currAction[UnitKeys.Tag].ToString());
            }
        }
    }
}
