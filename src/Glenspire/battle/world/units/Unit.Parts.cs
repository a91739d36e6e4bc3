using System.Numerics;
using Glenspire.Engine;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Transforms;
using Glenspire.Entity;
using Glenspire.Framework.Resources;

namespace Glenspire.Battle.World.Units;

public sealed partial class Unit
{
    private GameObject? _objRoot;
    private KVEntity? _attachContext;
    private Dictionary<string, GameObject>? _attachedObjects;

    /// <summary>The model's child object "RootObject", looked up on first use.</summary>
    private GameObject? ObjRoot => _objRoot ??= GameObject.FindChild("RootObject");

    private Transform? RootPlacement => _step.RootPlacement ??= ObjRoot?.Transform;

    /// <summary>The transform of the model's "RootObject", whose local position is <see cref="offset"/>; null while the unit has none.</summary>
    internal Transform? ModelRootPlacement => RootPlacement;

    /// <summary>The local position of the model's "RootObject" (zero when the unit has no model root).</summary>
    public Vector3 offset
    {
        get => RootPlacement?.LocalPosition ?? Vector3.Zero;
        set
        {
            if (RootPlacement is { } root)
                root.LocalPosition = value;
        }
    }

    /// <summary>
    /// Attaches a part under <paramref name="objectID"/>: an instance of the template named by the context's
    /// "Part", under the unit's child named by "Target" (the unit's root when absent or not found), placed by
    /// "X", "Y", "Z", "Rotation" and "Scale". Nothing when a part is attached under the id already; a "Part"
    /// that names no template is logged once per name and skipped, leaving the id free.
    /// </summary>
    public void AttachObject(string objectID, KVEntity context)
    {
        _attachedObjects ??= new Dictionary<string, GameObject>();
        _attachContext ??= KVEntity.Empty;
        if (_attachedObjects.ContainsKey(objectID))
            return;
        string partName = context["Part"].ToString();
        var prefab = partName.Length == 0 ? null : ResourceManager.GetPrefab(partName);
        if (prefab is null)
        {
            if (Logged.Names.Add(partName))
                KVShared.Log.Error("Unit part template not found: [{0}] for part {1}", partName, objectID);
            return;
        }
        var parent = GameObject;
        var targetName = context["Target"];
        if (!Utility.IsNullOrFalse(targetName))
            parent = FindDescendant(GameObject, targetName.ToString()) ?? GameObject;
        var instance = prefab.Instantiate(parent);
        if (instance is null)
            return;
        _attachContext[objectID] = context;
        var t = instance.Transform;
        t.LocalPosition = ReadVector(context);
        var rotation = context["Rotation"];
        t.LocalRotation = Utility.IsNullOrFalse(rotation) ? Quaternion.Identity : Rotations.FromEuler(ReadVector(rotation));
        var scale = context["Scale"];
        t.LocalScale = Utility.IsNullOrFalse(scale) ? Vector3.One : new Vector3((float)scale.GetDouble());
        _attachedObjects[objectID] = instance;
    }

    /// <summary>Removes, unparents and destroys the part attached under the id and returns it; null when there is none.</summary>
    public GameObject? DetachObject(string objectID)
    {
        if (_attachedObjects is null || !_attachedObjects.Remove(objectID, out var part))
            return null;
        _attachContext![objectID] = false;
        part.SetParent(null, true);
        part.Destroy();
        return part;
    }

    /// <summary>Whether a part is attached under the id.</summary>
    public bool IsAttached(string objectID) => _attachedObjects?.ContainsKey(objectID) ?? false;

    /// <summary>Detaches and destroys every attached part that is not one of the unit's default parts.</summary>
    public void DeatchAll()
    {
        if (_attachedObjects is null)
            return;
        foreach (var id in _attachedObjects.Keys.ToList())
        {
            if (Utility.IsNullOrFalse(_attachContext![id]["DefaultParts"]))
                DetachObject(id);
        }
    }

    private static GameObject? FindDescendant(GameObject root, string name)
    {
        if (root.Name == name)
            return root;
        foreach (var child in root.Children)
        {
            if (FindDescendant(child, name) is { } found)
                return found;
        }
        return null;
    }

    private static MissingPartNames Logged => GameRuntime.Current.State<MissingPartNames>();

    /// <summary>The part names already logged as missing; one set per runtime.</summary>
    private sealed class MissingPartNames
    {
        public HashSet<string> Names { get; } = new(StringComparer.Ordinal);
    }
}
