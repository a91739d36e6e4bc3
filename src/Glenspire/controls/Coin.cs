using System.Numerics;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Engine.Objects;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Sound;

namespace Glenspire.Controls;

/// <summary>
/// One coin's throw: from its point it turns to a random heading and its model flies a parabola out along it (a big
/// throw for "PowerMode", a small one otherwise), its shadow gliding on the ground beneath. Longer throws play
/// slower. The throw runs on the clock "Game" (a paused game holds the coin in the air); when it has played once the
/// coin leaves the world and, as it ends, is credited where its model came down (<see cref="CoinManager.AquireCoin"/>)
/// with the landing sound of its unit bind.
/// </summary>
public sealed class Coin : UnitUpdator
{
    /// <summary>Height in world units of a throw of height 1 at its top.</summary>
    public const float ArcHeight = 40f;

    /// <summary>Reach in world units of a throw of reach 1.</summary>
    public const float ArcReach = 45f;

    /// <summary>Seconds of a throw played at speed 1.</summary>
    public const float ThrowLength = 0.6f;

    private GameObject? _coinMesh;
    private GameObject? _shadow;
    private float _reach;
    private float _height;
    private bool _firstStartDone;

    /// <summary>Playback speed of the throw: 1 / (height + reach).</summary>
    public float originAnimSpeed { get; private set; }

    /// <summary>Normalised time of the throw after which the coin lands.</summary>
    public int removeDelay { get; private set; } = 1;

    /// <summary>The throw played so far, from 0 to <see cref="removeDelay"/>.</summary>
    public float NormalizedTime { get; private set; }

    /// <summary>The landing sound (the "Sound" of the unit bind "Coin_" + the type).</summary>
    public string soundName { get; private set; } = "";

    /// <summary>Where the coin's model is now, in world space (the coin's own point while it has no model).</summary>
    public Vector3 MeshPosition => _coinMesh?.Transform.Position ?? (unit?.position ?? Vector3.Zero);

    protected override void OnStart()
    {
        var self = unit!;
        if (!_firstStartDone)
        {
            _coinMesh = GameObject.FindChild("RootObject");
            _shadow = GameObject.FindChild("Quad");
            soundName = KVSystem.GetEntity("UnitBinds", "Coin_" + entity["Type"].ToString())["Sound"].ToString();
            _firstStartDone = true;
        }
        self.Show = true;
        float heading = BattleRandom.Range(0, 360) * MathF.PI / 180f;
        self.Transform.LookDirection(new Vector3(MathF.Sin(heading), 0, MathF.Cos(heading)));
        _reach = Draw(0.2f, 1f);
        _height = Draw(0.8f, 1.5f);
        if (!entity["PowerMode"])
        {
            _reach = Draw(0.2f, 0.5f);
            _height = Draw(0.5f, 1.2f);
        }
        originAnimSpeed = 1f / (_height + _reach);
        NormalizedTime = 0;
        removeDelay = 1;
        UpdatePosition();
    }

    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        NormalizedTime += self.gameTime.DeltaTime * originAnimSpeed / ThrowLength;
        UpdatePosition();
        if (NormalizedTime > removeDelay)
            self.world?.RemoveUnit(self);
    }

    protected override void OnEnd()
    {
        CoinManager.AquireCoin(entity, MeshPosition);
        KVSound.PlaySound(soundName, "Effect");
        if (unit is { } self)
            self.Show = false;
    }

    /// <summary>The model on its arc at the throw's time, and the shadow on the ground under it.</summary>
    public void UpdatePosition()
    {
        float t = Math.Clamp(NormalizedTime, 0f, 1f);
        float along = ArcReach * _reach * t;
        if (_coinMesh is not null)
            _coinMesh.Transform.LocalPosition = new Vector3(0, ArcHeight * _height * 4 * t * (1 - t), along);
        if (_shadow is not null)
            _shadow.Transform.LocalPosition = new Vector3(0, 0.05f, along);
    }

    private static float Draw(float from, float to) => from + (to - from) * BattleRandom.Range(0, 10001) / 10000f;
}
