using Glenspire.Engine.Animation;

namespace Glenspire.Engine.Rendering;

/// <summary>
/// A model authored as coloured boxes: parts in a tree (a parent is listed before its children) and
/// the clips that move them. Read-only once loaded; <see cref="VoxelModelBuilder"/> makes objects from it.
/// </summary>
public sealed class VoxelModel
{
    private PoseRig? _rig;

    public VoxelModel(string name, IEnumerable<VoxelModelPart> parts, IEnumerable<AnimationClip> clips)
    {
        Name = name;
        Parts = parts.ToArray();
        Clips = clips.ToArray();
    }

    public string Name { get; }

    public IReadOnlyList<VoxelModelPart> Parts { get; }

    public IReadOnlyList<AnimationClip> Clips { get; }

    public VoxelModelPart? FindPart(string name) => Parts.FirstOrDefault(p => p.Name == name);

    /// <summary>The object path of a part below the model's root: its ancestors' names and its own, joined by "/".</summary>
    public string PathOf(VoxelModelPart part)
    {
        var names = new List<string> { part.Name };
        var guard = 0;
        for (var p = part.Parent; p is not null && guard++ < Parts.Count; p = FindPart(p)?.Parent)
        {
            names.Add(p);
        }
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>The clip poses evaluated for this model's figures: one for all the figures posed at one clip and clip time.</summary>
    public int PosesEvaluated => _rig?.Evaluations ?? 0;

    /// <summary>The slots of this model's figures with its clips bound to them, made for the first figure built.</summary>
    internal PoseRig Rig => _rig ??= new PoseRig(Name, Parts.Select(p => (p.Name, p.Parent)).ToArray(), Clips);

    public AnimationClip? FindClip(string name) => Clips.FirstOrDefault(c => c.Name == name);

    /// <summary>A state machine with one state per clip, the first clip being the default state; null without clips.</summary>
    public AnimatorController? CreateController() =>
        Clips.Count == 0 ? null : AnimatorController.FromClips(Name, Clips);
}
