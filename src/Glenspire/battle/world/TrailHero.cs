using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Particles;
using Glenspire.Engine.Rendering;
using Glenspire.Engine.UI;
using Glenspire.Entity;
using Glenspire.Framework.Resources;

namespace Glenspire.Battle.World;

/// <summary>
/// The fading ribbon behind a hero that dashes. The ribbon is made on the unit's first start, under the model root
/// "RootObject", and stays with the unit's object from then on (also while pooled); every start tints it by the
/// hero's "HeroID". Skills switch it with the unit events "TrailStart" and "TrailEnd". A "Lancer" is driven every
/// frame by its "FastHero" flag instead: while set it moves at <see cref="FastMoveSpeed"/> and draws the ribbon only
/// during its "MOVE" action; once cleared it goes back to its "DefaultMoveSpeed" without a ribbon.
/// </summary>
public sealed class TrailHero : UnitUpdator
{
    public const string TrailObjectName = "Trail";
    public const string TrailTexture = "trailRender";
    public const string FastHero = "FastHero";
    public const string DefaultMoveSpeed = "DefaultMoveSpeed";
    public const int FastMoveSpeed = 2400;

    private const float Lifetime = 0.5f;

    /// <summary>The ribbon; null until the unit first starts.</summary>
    public TrailRenderer? t { get; private set; }

    /// <summary>The tint given to the ribbon when it is made, and the tint of heroes without an entry of their own.</summary>
    public Color normalColor = new(0.2f, 0.2f, 0.7f, 0.5f);

    /// <summary>Sets the ribbon's "_TintColor"; nothing before the ribbon exists.</summary>
    public void SetColor(Color color) => t?.SharedMaterial?.SetColor(MaterialLook.TintColor, color);

    public void TrailStart(KVEntity context) => SetEmitting(true);

    public void TrailEnd(KVEntity context) => SetEmitting(false);

    protected override void OnStart()
    {
        var heroId = entity[UnitKeys.HeroID].ToString();
        t ??= MakeTrail(heroId);
        switch (heroId)
        {
            case "Berserker":
                SetColor(new Color(0.5f, 0.01f, 0.12f, 0.2f));
                break;
            case "Dragoon":
            case "Corsair":
                SetColor(new Color(0.7f, 0.02f, 0f, 0.3f));
                break;
            case "Striker":
                SetColor(new Color(0.8f, 0.6f, 0f, 0.2f));
                break;
            case "Samurai":
                SetColor(new Color(0.6f, 0.6f, 0.6f, 0.2f));
                t.Lifetime = 1f;
                break;
            default:
                SetColor(normalColor);
                break;
        }
    }

    protected override void OnUpdateBehavior()
    {
        if (entity[UnitKeys.HeroID].ToString() != "Lancer")
            return;
        if (Utility.IsNullOrFalse(entity[FastHero]))
        {
            entity[UnitKeys.MoveSpeed] = entity[DefaultMoveSpeed];
            SetEmitting(false);
            return;
        }
        entity[UnitKeys.MoveSpeed] = FastMoveSpeed;
        SetEmitting(unit!.PlayingNow[UnitKeys.Tag].ToString() == "MOVE");
    }

    protected override void OnEnd()
    {
    }

    private void SetEmitting(bool on)
    {
        if (t is not null && !t.IsDestroyed)
            t.Emitting = on;
    }

    private TrailRenderer MakeTrail(string heroId)
    {
        var parent = GameObject.FindChild("RootObject") ?? GameObject;
        var holder = Runtime.CreateObject(TrailObjectName, parent);
        holder.Layer = parent.Layer;
        holder.Transform.LocalPosition = new Vector3(0f, 15f, 0f);
        var trail = holder.AddComponent<TrailRenderer>();
        trail.Lifetime = Lifetime;
        var dragoon = heroId == "Dragoon";
        trail.StartWidth = dragoon ? 10f : 8f;
        trail.EndWidth = dragoon ? 0.1f : 0.2f;
        trail.MinVertexDistance = 0.0001f;
        trail.Emitting = false;
        var material = new Material(TrailObjectName, Material.AdditiveShader);
        material.SetColor(MaterialLook.TintColor, normalColor);
        // The built-in resource counts only when it is a picture.
        material.SetTexture("_MainTex", ResourceManager.Get<Sprite>(TrailTexture)?.Texture);
        trail.SharedMaterial = material;
        return trail;
    }
}
