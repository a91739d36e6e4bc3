using Glenspire.Engine;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Objects;
using Glenspire.Engine.UI;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.Desktop;

/// <summary>
/// The save slot on the title screen: a device with a save shows it with its gold and a delete button, which removes
/// the save so the slot shows as a new game; a device without one shows the new game at once.
/// </summary>
public class SaveSlotScreenTests
{
    [Fact]
    public void The_title_shows_the_saved_game_and_its_delete_button_removes_it()
    {
        using var log = new LogCapture();
        using var _ = EngineLog.Capture(out var lines);
        var runtime = ScreenGame.Boot();
        var saved = PZGameSaver.NewAccount();
        saved["Gold"] = 123456;
        runtime.Preferences.SetString(PZGameSaver.SlotKey(1), JsonLoader.SaveToJsonNoIndent(saved));
        PZGameSaver.UpdateSaveDatas();
        // Offline the data patch is answered by its failure, after which the title may start the game.
        ((PZGame)KVGame.instance!).OnFailDataPatch(KVEntity.Empty);

        var slots = runtime.RootObjects.Single(o => o.Name == "Title").FindChild("Title")!.FindChild("Slots")!;
        Until(runtime, () => Rows(slots).Any());
        var row = Assert.Single(Rows(slots));
        var savedBlock = row.FindChild("Saved")!;
        Until(runtime, () => savedBlock.FindChild("RemoveSave")!.ActiveInHierarchy);
        Assert.False(row.FindChild("NoSave")!.FindChild("NoSaveTitle")!.ActiveInHierarchy);
        Assert.Contains(KVSystem.GetString("{:NN}", 123456), savedBlock.FindChild("SavedGold")!.GetComponent<Text>()!.Content);

        ScreenGame.Press(runtime, savedBlock.FindChild("RemoveSave")!);
        Assert.False(PZGameSaver.HasSave(1));
        Until(runtime, () => row.FindChild("NoSave")!.FindChild("NoSaveTitle")!.ActiveInHierarchy);
        Assert.False(savedBlock.FindChild("RemoveSave")!.ActiveInHierarchy);
        Assert.DoesNotContain("STR_", row.FindChild("NoSave")!.FindChild("NoSaveTitle")!.GetComponent<Text>()!.Content, StringComparison.Ordinal);
        Assert.DoesNotContain(lines, l => l.Level is LogLevel.Error);
        Assert.Empty(log.Errors);
    }

    private static IEnumerable<GameObject> Rows(GameObject slots) =>
        slots.FindChild("SlotList")!.Children.Where(c => c.ActiveInHierarchy);

    private static void Until(GameRuntime runtime, Func<bool> condition)
    {
        for (var i = 0; i < 60 * 10 && !condition(); i++)
            runtime.Step(1f / 60f);
        Assert.True(condition());
    }
}
