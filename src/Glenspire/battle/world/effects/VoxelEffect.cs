using Glenspire.Battle.World.Units;
using Glenspire.Engine.Objects;
using Glenspire.Entity;
using Glenspire.Framework.Time;

namespace Glenspire.Battle.World.Effects;

/// <summary>
/// A flip-book of voxel model frames: one frame object shown at a time. In timed mode (set by
/// <see cref="SetEffect"/>, as part of a pooled effect) it moves on every <see cref="FrameTime"/> seconds of its
/// clock and tells <see cref="OnEnd"/> each time it wraps from the last frame to the first; otherwise it follows
/// the action frames of the unit that carries it. The frames are the children named in <see cref="Frames"/>, or
/// every child of its object in order when none are named.
/// </summary>
public sealed class VoxelEffect : Component
{
    private List<GameObject>? _effects;
    private float _currentTime;
    private int _idx;
    private KVTime? _timer;
    private bool _isEffect;
    private Unit? _unit;

    /// <summary>Seconds per frame in timed mode.</summary>
    public float FrameTime { get; set; } = 0.3f;

    /// <summary>Names of the frame children in order; empty: every child.</summary>
    public string[] Frames { get; set; } = [];

    /// <summary>Runs each time the timed cycle passes its last frame.</summary>
    public event Action? OnEnd;

    /// <summary>The clock of the timed mode; "Frame" when unset.</summary>
    public KVTime Timer
    {
        get => _timer ??= KVTime.Get(KVTime.Frame);
        set => _timer = value;
    }

    /// <summary>Sets the clock of the timed mode by id (unknown ids give "Frame").</summary>
    public string time
    {
        set => _timer = KVTime.Get(value);
    }

    /// <summary>The index of the frame shown.</summary>
    public int Index => _idx;

    /// <summary>Whether the flip-book runs on its own timer.</summary>
    public bool IsTimed => _isEffect;

    /// <summary>The frame objects in order.</summary>
    public IReadOnlyList<GameObject> FrameObjects => _effects ??= CollectFrames();

    /// <summary>Switches to timed mode on the context's clock "Time" and shows frame 0.</summary>
    public void SetEffect(KVEntity context)
    {
        _isEffect = true;
        string clock = EntityRead.Text(context, "Time");
        _timer = KVTime.Get(clock.Length > 0 ? clock : KVTime.Frame);
        Restart();
    }

    protected override void OnEnabled() => Restart();

    /// <summary>Back to the first picture, its time counted from zero.</summary>
    private void Restart()
    {
        _idx = 0;
        _currentTime = 0;
        ShowFrame(0);
    }

    protected override void OnFrame()
    {
        if (_isEffect)
            StepTimed();
        else
            FollowUnit();
    }

    private void StepTimed()
    {
        _currentTime += Timer.DeltaTime;
        if (_currentTime <= FrameTime)
            return;
        // The excess over a frame is dropped, so a slow frame never skips a picture.
        _currentTime = 0;
        _idx++;
        if (_idx >= FrameObjects.Count)
        {
            OnEnd?.Invoke();
            _idx = 0;
        }
        ShowFrame(_idx);
    }

    private void FollowUnit()
    {
        _unit ??= GameObject.GetComponentInParent<Unit>();
        if (_unit is null || _unit.IsDestroyed || !_unit.Show || !_unit.HasEntity)
            return;
        var action = _unit.PlayingNow;
        if (Utility.IsNullOrFalse(action))
            return;
        double length = action[UnitKeys.Length].GetDouble();
        if (length <= 0)
            return;
        _idx = (int)(action[UnitKeys.CurrFrame].GetDouble() / length * FrameObjects.Count);
        ShowFrame(_idx);
    }

    private void ShowFrame(int index)
    {
        var frames = FrameObjects;
        for (int i = 0; i < frames.Count; i++)
        {
            if (!frames[i].IsDestroyed && frames[i].ActiveSelf != (i == index))
                frames[i].SetActive(i == index);
        }
    }

    private List<GameObject> CollectFrames()
    {
        if (Frames.Length == 0)
            return [.. GameObject.Children];
        return [.. Frames.Select(GameObject.FindChild).OfType<GameObject>()];
    }
}
