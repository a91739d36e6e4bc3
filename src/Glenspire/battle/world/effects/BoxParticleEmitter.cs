using System.Globalization;
using System.Numerics;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Particles;
using Glenspire.Engine.Rendering;
using Glenspire.Entity;
using Glenspire.Framework.Text;

namespace Glenspire.Battle.World.Effects;

/// <summary>
/// The particle system of one box-particle burst: its start colours are drawn from a stepped gradient given by
/// data, its material is lit from the hit point and the ground point, and it reports its end once the system's
/// duration and a tenth of a second have passed on the engine's frame time.
/// </summary>
public sealed class BoxParticleEmitter : Component
{
    /// <summary>The most colour keys a burst gradient holds.</summary>
    public const int MaxColors = 8;

    private ParticleSystem? _system;
    private Material? _material;
    private string _shaderKeyword = "";

    /// <summary>Seconds since the burst was played.</summary>
    public float ElapsedTime { get; private set; }

    /// <summary>The burst has finished.</summary>
    public bool IsEnd { get; private set; }

    /// <summary>The shader keyword switched on for this burst ("" when none).</summary>
    public string ShaderKeyword => _shaderKeyword;

    /// <summary>The burst's particle system.</summary>
    public ParticleSystem? System => _system;

    /// <summary>The renderer's own material instance.</summary>
    public Material? Material => _material;

    protected override void OnCreated() => Prepare();

    private void Prepare()
    {
        if (_system is not null)
            return;
        _system = GetComponent<ParticleSystem>() ?? GameObject.AddComponent<ParticleSystem>();
        _system.PlayOnAwake = false;
        _system.Loop = false;
        _system.Stop(true, true);
        _material = GetComponent<ParticleSystemRenderer>()?.Material;
        _shaderKeyword = "";
        IsEnd = false;
    }

    /// <summary>
    /// Sets the burst up once: colour key i is "Colors".i at the running sum of the ratios up to i divided by
    /// "MaxRatio" (at most <see cref="MaxColors"/> keys, each held until the next), and "Count" caps the particles.
    /// </summary>
    public void Setting(KVEntity entity)
    {
        Prepare();
        var colors = new List<GradientColorKey>();
        var alphas = new List<GradientAlphaKey>();
        double maxRatio = entity["MaxRatio"].GetDouble();
        double sum = 0;
        var list = entity["Colors"];
        for (int i = 0; i < MaxColors && list.IsExistChild(i.ToString(CultureInfo.InvariantCulture)); i++)
        {
            var entry = list[i.ToString(CultureInfo.InvariantCulture)];
            sum += entry["Ratio"].GetDouble();
            float at = maxRatio > 0 ? (float)(sum / maxRatio) : 1f;
            colors.Add(new GradientColorKey(KVColor.ToColor(entry), at));
            alphas.Add(new GradientAlphaKey(1f, at));
        }
        if (colors.Count > 0)
        {
            var gradient = new Gradient { Mode = GradientMode.Fixed };
            gradient.SetKeys(colors, alphas);
            _system!.Settings.StartColor = new ParticleColor(gradient);
        }
        if (!Utility.IsNullOrFalse(entity["Count"]))
            _system!.MaxParticles = entity["Count"].GetInt();
    }

    /// <summary>Readies a new burst: the keyword, the lights and a fresh clock.</summary>
    public void Reset(Vector3 targetPos, Vector3 groundPos, string shaderKeyword)
    {
        Prepare();
        if (!string.IsNullOrEmpty(shaderKeyword) && _shaderKeyword.Length > 0)
            _material?.DisableKeyword(_shaderKeyword);
        _shaderKeyword = shaderKeyword ?? "";
        ElapsedTime = 0;
        IsEnd = false;
        _material?.SetVector("_LightPosition", new Vector4(targetPos, 0));
        _material?.SetVector("_GroundPosition", new Vector4(groundPos, 0));
        if (_shaderKeyword.Length > 0)
            _material?.EnableKeyword(_shaderKeyword);
    }

    /// <summary>Plays the burst from the start with a fresh random seed.</summary>
    public void Play()
    {
        Prepare();
        _system!.Stop(true, true);
        _system.UseAutoRandomSeed = true;
        ElapsedTime = 0;
        _system.Play();
    }

    protected override void OnFrame()
    {
        ElapsedTime += Time.DeltaTime;
        if (IsEnd || _system is null || ElapsedTime <= _system.Duration + 0.1f)
            return;
        IsEnd = true;
        _system.Stop();
        if (_shaderKeyword.Length > 0)
            _material?.DisableKeyword(_shaderKeyword);
    }

    protected override void OnDestroyed() => _material = null;
}
