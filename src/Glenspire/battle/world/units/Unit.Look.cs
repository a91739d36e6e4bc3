using System.Numerics;
using Glenspire.Engine.Rendering;

namespace Glenspire.Battle.World.Units;

public sealed partial class Unit
{
    private const string EmitProperty = "_Emit";

    private Renderer[] _renderers = [];
    private List<Material>? _materialInstants;
    // Made at the build with room for every slot, for the first use of the materials to fill.
    private List<Material>? _spareMaterialList;
    private bool _show = true;

    /// <summary>Whether the unit's renderers draw; setting it switches every renderer of the unit.</summary>
    public bool Show
    {
        get => _show;
        set
        {
            foreach (var renderer in _renderers)
                renderer.Enabled = value;
            _show = value;
        }
    }

    /// <summary>One material instance per material slot of every renderer, made on first use and owned by the unit.</summary>
    public IReadOnlyList<Material> materials => Materials();

    // The list itself, so the walks below go over it without a boxed enumerator.
    private List<Material> Materials()
    {
        if (_materialInstants is null)
        {
            _materialInstants = _spareMaterialList ?? new List<Material>();
            _spareMaterialList = null;
            foreach (var renderer in _renderers)
                _materialInstants.AddRange(renderer.Materials);
        }
        return _materialInstants;
    }

    public void SetShaderValue(string keyword, Vector4 value)
    {
        foreach (var material in Materials())
            material.SetVector(keyword, value);
    }

    public void SetShaderValue(string keyword, float value)
    {
        foreach (var material in Materials())
            material.SetFloat(keyword, value);
    }

    public void EnableShaderKeyword(string keyword)
    {
        foreach (var material in Materials())
            material.EnableKeyword(keyword);
    }

    public void DisableShaderKeyword(string keyword)
    {
        foreach (var material in Materials())
            material.DisableKeyword(keyword);
    }

    /// <summary>
    /// Finds the unit's renderers when it is built. When every one already draws its own materials (a ground shadow
    /// does), the list of them is made now and each has room for the glow's value, so a unit's first hit in battle
    /// makes neither; a renderer still drawing a shared material takes its own copies' values only at the first use,
    /// as until then it shows what is done to the shared one, but the copies and the list are made now.
    /// </summary>
    private void CollectRenderers()
    {
        _renderers = GameObject.GetComponentsInChildren<Renderer>(true).ToArray();
        foreach (var renderer in _renderers)
        {
            if (!renderer.HasOwnMaterials)
            {
                PrepareMaterials();
                return;
            }
        }
        ReserveGlow(Materials());
    }

    private static void ReserveGlow(IReadOnlyList<Material> materials)
    {
        for (int i = 0; i < materials.Count; i++)
        {
            if (!materials[i].HasFloat(EmitProperty))
                materials[i].ReserveFloats(1);
        }
    }

    /// <summary>
    /// Makes ahead what the first use of the materials needs (the renderers' copies, with room for the glow's value, and
    /// the list of them), so a unit's first hit in battle makes nothing; the copies still take their values then.
    /// </summary>
    private void PrepareMaterials()
    {
        int slots = 0;
        foreach (var renderer in _renderers)
        {
            // A renderer drawing its own materials already (a ground shadow) gets room for the glow's value in them.
            if (renderer.HasOwnMaterials)
                ReserveGlow(renderer.Materials);
            else
                renderer.PrepareOwnMaterials(1);
            slots += renderer.SlotCount;
        }
        _spareMaterialList = new List<Material>(slots);
    }

    private void DestroyMaterials()
    {
        _materialInstants = null;
        _spareMaterialList = null;
    }

    /// <summary>Counts "HitGlow" down; the glow is written to the materials only when it switches on or off.</summary>
    private void UpdateHitGlow(float deltaTime)
    {
        double glow = _step.Keys.Number(_step.Entity, K.HitGlow);
        if (glow > 0)
        {
            _step.Keys.SetNumber(_step.Entity, K.HitGlow, glow - deltaTime);
            if (!_step.IsGlow)
            {
                SetShaderValue(EmitProperty, 5f);
                _step.IsGlow = true;
            }
        }
        else if (_step.IsGlow)
        {
            SetShaderValue(EmitProperty, 1f);
            _step.IsGlow = false;
        }
    }
}
