using System.Numerics;
using Glenspire.Battle.World.Effects;
using Glenspire.Engine.Particles;
using Glenspire.Entity;

namespace Glenspire.Tests.Battle.World;

public sealed class BoxParticleGeneratorTests : IDisposable
{
    private const string Emitter = "Particles/TestBurst";
    private readonly UnitTestBed _bed = new(frameTime: 0.25f);

    public BoxParticleGeneratorTests()
    {
        BoxParticleGenerator.On();
        _bed.Runtime.Templates.Register(BoxParticleGenerator.TemplateName, root => root.AddComponent<BoxParticleGenerator>());
        _bed.Runtime.Templates.Register(Emitter, root =>
        {
            var system = root.AddComponent<ParticleSystem>();
            system.PlayOnAwake = false;
            system.Loop = false;
            system.Duration = 0.4f;
            system.RateOverTime = 0;
            system.Burst = new Vector2(0, 10);
            root.AddComponent<ParticleSystemRenderer>();
            root.AddComponent<BoxParticleEmitter>();
        });
    }

    public void Dispose()
    {
        BoxParticleGenerator.On();
        _bed.Dispose();
    }

    private static KVEntity Burst(params (string Color, int Ratio)[] colors)
    {
        var burst = KVEntity.Empty;
        burst["Prefab"] = Emitter;
        burst["Count"] = 12;
        burst["MaxRatio"] = colors.Sum(c => c.Ratio);
        burst["ShaderKeyword"] = "HIT_ON";
        burst["Offset"] = 10;
        for (int i = 0; i < colors.Length; i++)
        {
            burst["Colors"][i.ToString(System.Globalization.CultureInfo.InvariantCulture)]["Color"] = colors[i].Color;
            burst["Colors"][i.ToString(System.Globalization.CultureInfo.InvariantCulture)]["Ratio"] = colors[i].Ratio;
        }
        return burst;
    }

    private BoxParticleEmitter PlayOne(KVEntity burst, string name = "Slime")
    {
        BoxParticleGenerator.PlayBoxParticle(name, "HitParticle", burst, new Vector3(1, 2, 3), new Vector3(1, 0, 3));
        return _bed.Runtime.FindComponents<BoxParticleEmitter>().Last();
    }

    [Fact]
    public void TheColoursBecomeASteppedGradientKeyedByTheRunningRatios()
    {
        var emitter = PlayOne(Burst(("FF0000", 1), ("00FF00", 1), ("0000FF", 2)));

        var gradient = emitter.System!.Settings.StartColor.Gradient!;
        Assert.Equal(GradientMode.Fixed, gradient.Mode);
        Assert.Equal([0.25f, 0.5f, 1f], gradient.ColorKeys.Select(k => k.Time));
        Assert.Equal(12, emitter.System.MaxParticles);
        Assert.True(emitter.System.IsPlaying);
        Assert.True(emitter.Material!.IsKeywordEnabled("HIT_ON"));
        Assert.Equal(new Vector4(1, 2, 3, 0), emitter.Material.GetVector("_LightPosition"));
        Assert.Equal(new Vector3(1, 12, 3), emitter.GameObject.Parent!.Transform.Position);
    }

    [Fact]
    public void AGradientTakesAtMostEightColours()
    {
        var colors = Enumerable.Range(0, 10).Select(_ => ("FFFFFF", 1)).ToArray();

        var emitter = PlayOne(Burst(colors));

        Assert.Equal(8, emitter.System!.Settings.StartColor.Gradient!.ColorKeys.Count);
    }

    [Fact]
    public void TwoBurstsAtOnceUseTwoGeneratorsThatBothWaitInThePoolAfterwards()
    {
        var burst = Burst(("FFFFFF", 1));
        var first = PlayOne(burst);
        var second = PlayOne(burst);
        Assert.NotSame(first, second);
        Assert.Equal(2, BoxParticleGenerator.ActiveParticleCount("HitParticle"));
        Assert.Equal(0, BoxParticleGenerator.ActiveParticleCount("DeadParticle"));

        _bed.Step(4);

        Assert.Equal(0, BoxParticleGenerator.ActiveParticleCount("HitParticle"));
        Assert.Equal(2, BoxParticleGenerator.PooledCount("Slime", "HitParticle"));
        Assert.False(first.Material!.IsKeywordEnabled("HIT_ON"));
        PlayOne(burst);
        Assert.Equal(1, BoxParticleGenerator.PooledCount("Slime", "HitParticle"));
        Assert.Equal(2, _bed.Runtime.FindComponents<BoxParticleEmitter>(includeInactive: true).Count);
    }

    [Fact]
    public void ABurstEndsOnceItsDurationAndATenthHavePassed()
    {
        var emitter = PlayOne(Burst(("FFFFFF", 1)));

        _bed.Step(2);
        Assert.False(emitter.IsEnd);
        _bed.Step();
        Assert.True(emitter.IsEnd);
    }

    [Fact]
    public void SwitchingBurstsOffLetsLiveOnesFinishAndDestroysThemInsteadOfPooling()
    {
        var burst = Burst(("FFFFFF", 1));
        PlayOne(burst, "Bat");
        _bed.Step(4);
        var live = PlayOne(burst);

        BoxParticleGenerator.Off();
        BoxParticleGenerator.PlayBoxParticle("Slime", "HitParticle", burst, Vector3.Zero, Vector3.Zero);
        Assert.Equal(1, BoxParticleGenerator.ActiveParticleCount("HitParticle"));
        Assert.Equal(0, BoxParticleGenerator.PooledCount("Bat", "HitParticle"));
        _bed.Step(4);

        Assert.True(live.GameObject.IsDestroyed);
        Assert.Equal(0, BoxParticleGenerator.ActiveParticleCount("HitParticle"));
        Assert.Equal(0, BoxParticleGenerator.PooledCount("Slime", "HitParticle"));
    }
}
