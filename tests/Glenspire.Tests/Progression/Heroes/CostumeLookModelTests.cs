/*
 * Compares model files on disk for the shipped costumes. ModelOf follows a unit bind to its model
 * name, Read collects the names of that model's parts and clips, and the test looks for names the
 * basic model has and the costume's model lacks. Faults are gathered over all heroes before the
 * assertion, so one run lists every costume that needs work.
 */
using System.Text.Json;
using Glenspire.Framework.Boot;
using Glenspire.Testing;

namespace Glenspire.Tests.Progression.Heroes;

/// <summary>
/// A costume with a model of its own plays the hero's actions, whose clips name the basic model's parts: that model
/// must keep every part and clip of the hero's basic model (tools/make_costume_looks.py copies them; a basic model
/// changed later needs the looks written again).
/// </summary>
public sealed class CostumeLookModelTests : IDisposable
{
    private readonly HeadlessGame _game = new(ShippedData.Boot);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Gives null for a bind whose resource does not lie under Models/, as it has no model file to
    /// read.
    /// </summary>
    private static string? ModelOf(string bind)
    {
        var resource = KVSystem.GetEntity("UnitBinds", bind)["Resource"].ToString();
        return resource.StartsWith("Models/", StringComparison.Ordinal) ? resource["Models/".Length..] : null;
    }

    /// <summary>
    /// The clips list is optional and counts as empty when absent, but a model without parts makes
    /// the read throw.
    /// </summary>
    private static (HashSet<string> Parts, HashSet<string> Clips) Read(string model)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(ShippedData.Folders.Resources, "Models", model + ".json")));
        var root = document.RootElement;
        var parts = root.GetProperty("parts").EnumerateArray().Select(p => p.GetProperty("name").GetString()!).ToHashSet();
        var clips = root.TryGetProperty("clips", out var list) ? list.EnumerateArray().Select(c => c.GetProperty("name").GetString()!).ToHashSet() : [];
        return (parts, clips);
    }

    [Fact]
    public void Every_costume_model_keeps_the_parts_and_clips_of_its_heros_basic_model()
    {
        _game.MakeCurrent();
        var faults = new List<string>();
        int own = 0;
        foreach (var hero in KVSystem.GetEntities("Costumes").Where(h => !h.IsValue))
        {
            var basic = ModelOf(hero["Basic"]["UnitBind"].ToString());
            foreach (var costume in hero.Where(c => !c.IsValue && c.ID != "Basic"))
            {
                var model = ModelOf(costume["UnitBind"].ToString());
                // A costume that shares the basic model cannot differ from it.
                if (basic is null || model is null || model == basic)
                    continue;
                own++;
                var (parts, clips) = Read(basic);
                var (lookParts, lookClips) = Read(model);
                // The check runs one way: a costume may have extra parts and clips.
                var missing = parts.Except(lookParts).Concat(clips.Except(lookClips).Select(c => "clip " + c)).ToList();
                if (missing.Count > 0)
                    faults.Add($"{hero.ID}.{costume.ID} ({model}) lacks {string.Join(", ", missing)} of {basic}");
            }
        }
        // Without this floor the test would pass with nothing compared, for instance if the binds
        // stopped leading to model files.
        Assert.True(own >= 10, $"only {own} costumes have a model of their own");
        Assert.True(faults.Count == 0, "run python3 tools/make_costume_looks.py:\n" + string.Join("\n", faults));
    }
}
