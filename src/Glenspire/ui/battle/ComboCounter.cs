using System.Globalization;
using System.Numerics;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Objects;
using Glenspire.Engine.UI;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.UI.Battle;

/// <summary>
/// The combo counter over the battle: the latest session event "Combo" (a hit of a running chain) shows as
/// "&lt;Combo&gt; COMBO" above the point of the hit ("X", "Y", "Z"), sized by its "ComboSize", gold once "Max" is set,
/// and fades out <see cref="Lifetime"/> seconds of unscaled time after the chain's last hit. It sits on a screen of
/// its own (a <see cref="Canvas"/> is added to its object); events raised before it started are not shown.
/// </summary>
public sealed class ComboCounter : Component
{
    /// <summary>The session event it shows.</summary>
    public const string EventName = "Combo";

    private static readonly Color PlainColor = new(1f, 0.55f, 0.35f);
    private static readonly Color MaxColor = new(1f, 0.82f, 0.2f);

    private GameObject? _label;
    private Text? _text;
    private int _seen;
    private float _age;

    /// <summary>The font size of a count of "ComboSize" 1.</summary>
    public int FontSize { get; set; } = 28;

    /// <summary>Seconds the count stays after the chain's last hit.</summary>
    public float Lifetime { get; set; } = 1.2f;

    /// <summary>How far above the hit's point the count stands, in world units.</summary>
    public float Lift { get; set; } = 30f;

    /// <summary>The text shown now ("" while nothing is shown).</summary>
    public string Content => _label is { ActiveSelf: true } && _text is not null ? _text.Content : "";

    /// <summary>How many times the shown text has changed since the start.</summary>
    public int Changes { get; private set; }

    protected override void OnCreated()
    {
        if (GetComponent<Canvas>() is null)
            GameObject.AddComponent<Canvas>().SortingOrder = 10;
        _seen = KVGame.session["EventCounts"][EventName].GetInt();
    }

    protected override void OnFrame()
    {
        // Read in place: before the first combo its count is absent, and a read would make a placeholder every frame.
        int count = KVInPlace.Child(KVGame.session, "EventCounts") is { } counts ? KVInPlace.Int(counts, EventName) : 0;
        if (count != _seen)
        {
            _seen = count;
            var report = KVGame.session["Events"][EventName][count.ToString(CultureInfo.InvariantCulture)];
            if (report)
                Show(report);
        }
        if (_label is not { ActiveSelf: true } label)
            return;
        _age += Time.UnscaledDeltaTime;
        if (_age >= Lifetime)
            label.SetActive(false);
        else if (_text is not null)
            _text.Color = _text.Color.WithAlpha(1 - (_age / Lifetime) * (_age / Lifetime));
    }

    private void Show(KVEntity report)
    {
        if (UICameras.Main(Runtime) is not { } camera)
            return;
        var screen = camera.WorldToScreenPoint(KVVectorMath.ExtractEntityXYZ(report) + new Vector3(0, Lift, 0));
        if (screen.Z < 0)
            return;
        var text = _text ?? Make();
        string content = string.Create(CultureInfo.InvariantCulture, $"{report["Combo"].GetInt()} COMBO");
        if (content != Content)
            Changes++;
        text.Content = content;
        double size = report["ComboSize"].GetDouble();
        text.FontSize = (int)Math.Round(FontSize * (size > 0 ? size : 1));
        text.Color = report["Max"] ? MaxColor : PlainColor;
        _label!.SetActive(true);
        _age = 0;
        UILayout.SetPivotScreenPosition(_label, new Vector2(screen.X, screen.Y));
    }

    private Text Make()
    {
        _label = Runtime.CreateObject("ComboCount", GameObject);
        _label.Transform.EnsureRect().SizeDelta = new Vector2(320, 90);
        _text = _label.AddComponent<Text>();
        _text.Alignment = TextAnchor.MiddleCenter;
        _text.Wrap = false;
        _text.RichText = false;
        _text.RaycastTarget = false;
        var outline = _label.AddComponent<Outline>();
        outline.EffectColor = new Color(0, 0, 0, 0.8f);
        outline.EffectDistance = new Vector2(2f, -2f);
        return _text;
    }
}
