using System.Globalization;
using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Objects;
using Glenspire.Engine.UI;
using Glenspire.Entity;
using Glenspire.Framework.Data;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.UI.Battle;

/// <summary>
/// The damage numbers over the battle. Every frame it takes the session events "DamageNormal", "DamageSpecial"
/// and "DamageStatus" raised since the frame before and shows each at its point ("X", "Y", "Z") on the screen of
/// the main camera: the short text of its "Damage" (a status event: its "Status"), sized by "DamageSize", white
/// for a plain hit, gold for a critical one, blue for a hit of compatibility, grey for a status; each number
/// rises and fades for <see cref="Lifetime"/> seconds of unscaled time. It sits on a screen of its own (a
/// <see cref="Canvas"/> is added to its object); texts are reused, and past <see cref="MaxShown"/> the oldest
/// number gives way. Events raised before it started are not shown, nor any while the player's option "Damage" (hide
/// the damage numbers) is on.
/// </summary>
public sealed class DamageNumbers : Component
{
    private static readonly string[] EventNames = [HitKeys.DamageNormal, HitKeys.DamageSpecial, HitKeys.DamageStatus];
    private static readonly string[] Slots = Enumerable.Range(0, 100).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    private static readonly Color PlainColor = Color.White;
    private static readonly Color CriticalColor = new(1f, 0.78f, 0.2f);
    private static readonly Color CompatibilityColor = new(0.55f, 0.85f, 1f);
    private static readonly Color StatusColor = new(0.8f, 0.8f, 0.8f);

    private readonly int[] _seen = new int[3];
    private readonly List<Number> _shown = [];
    // The hidden numbers, the one hidden last at the end.
    private readonly List<Number> _free = [];

    private const int MaxKeptTexts = 256;

    // Layouts each pooled number keeps: the amounts of a stage repeat, so a number shown again lays out nothing.
    private const int KeptLayouts = 16;
    private readonly Dictionary<double, string> _texts = new(MaxKeptTexts);
    private int _textsExpo = int.MinValue;

    /// <summary>The font size of a number of "DamageSize" 1.</summary>
    public int FontSize { get; set; } = 24;

    /// <summary>Seconds a number stays.</summary>
    public float Lifetime { get; set; } = 0.9f;

    /// <summary>How far a number rises over its life, in canvas units.</summary>
    public float Rise { get; set; } = 48f;

    /// <summary>The most numbers shown at once.</summary>
    public int MaxShown { get; set; } = 60;

    /// <summary>The numbers on the screen now.</summary>
    public int ShownCount => _shown.Count;

    /// <summary>The texts of the numbers on the screen now, oldest first.</summary>
    public IEnumerable<string> ShownTexts => _shown.Select(n => n.Text.Content);

    /// <summary>How many numbers have been shown since the start.</summary>
    public int TotalShown { get; private set; }

    protected override void OnCreated()
    {
        if (GetComponent<Canvas>() is null)
            GameObject.AddComponent<Canvas>().SortingOrder = 10;
        for (int i = 0; i < EventNames.Length; i++)
            _seen[i] = Count(EventNames[i]);
    }

    protected override void OnFrame()
    {
        for (int i = 0; i < EventNames.Length; i++)
            TakeNew(i);
        float dt = Time.UnscaledDeltaTime;
        for (int i = _shown.Count - 1; i >= 0; i--)
        {
            var number = _shown[i];
            number.Age += dt;
            if (number.Age >= Lifetime)
            {
                Hide(i);
                continue;
            }
            float t = number.Age / Lifetime;
            var rect = number.Object.Transform.EnsureRect();
            rect.AnchoredPosition = number.Start + new Vector2(0, Rise * t);
            number.Text.Color = number.Color.WithAlpha(1 - t * t);
        }
    }

    // Read in place: before the first event of a name its count is absent, and a read would make a placeholder every frame.
    private static int Count(string name) => KVInPlace.Child(KVGame.session, "EventCounts") is { } counts ? KVInPlace.Int(counts, name) : 0;

    /// <summary>Shows the events of one name raised since the last look (at most the 100 slots the session keeps).</summary>
    private void TakeNew(int index)
    {
        string name = EventNames[index];
        int count = Count(name);
        int last = _seen[index];
        if (count == last)
            return;
        _seen[index] = count;
        // Read in place: a slot not written yet (or taken by a later event) would make a placeholder.
        var events = KVInPlace.Child(KVGame.session, "Events") is { } all ? KVInPlace.Child(all, name) : null;
        if (events is null)
            return;
        for (int slot = (last + 1) % 100; ; slot = (slot + 1) % 100)
        {
            if (KVInPlace.Child(events, Slots[slot]) is { } report && report)
                Show(name, report);
            if (slot == count)
                break;
        }
    }

    private void Show(string name, KVEntity report)
    {
        if (UICameras.Main(Runtime) is not { } camera)
            return;
        var screen = camera.WorldToScreenPoint(KVVectorMath.ExtractEntityXYZ(report));
        if (screen.Z < 0)
            return;
        // The player's option "Damage" hides the numbers (the events are still taken, so none shows late).
        if (KVInPlace.Child(KVGame.session, "Options") is { } options && KVInPlace.Has(options, "Damage"))
            return;
        if (_shown.Count >= MaxShown)
            Hide(0);
        bool status = name == HitKeys.DamageStatus;
        // The event's keys are read in place: an absent one ("Critical" of a plain hit) would make a placeholder.
        string content = status ? KVInPlace.Child(report, HitKeys.Status)?.ToString() ?? "" : DamageText(KVInPlace.Number(report, HitKeys.Damage));
        double size = KVInPlace.Number(report, HitKeys.DamageSize);
        int fontSize = (int)Math.Round(FontSize * (size > 0 ? size : 1));
        var number = Free(content, fontSize) ?? MakeNumber();
        number.Object.SetActive(true);
        number.Age = 0;
        number.Text.Content = content;
        number.Text.FontSize = fontSize;
        number.Color = status ? StatusColor
            : KVInPlace.Has(report, HitKeys.Critical) ? CriticalColor
            : KVInPlace.Has(report, HitKeys.Compatibility) ? CompatibilityColor
            : PlainColor;
        number.Text.Color = number.Color;
        UILayout.SetPivotScreenPosition(number.Object, new Vector2(screen.X, screen.Y));
        number.Start = number.Object.Transform.EnsureRect().AnchoredPosition;
        _shown.Add(number);
        TotalShown++;
    }

    /// <summary>
    /// The short text of a damage: a hero's hits repeat the same few amounts, so the texts of the last ones are kept
    /// (up to <see cref="MaxKeptTexts"/>, then begun again) and a repeated amount makes no new text.
    /// </summary>
    private string DamageText(double damage)
    {
        int expo = HugeNumberExpo();
        if (expo != _textsExpo)
        {
            _texts.Clear();
            _textsExpo = expo;
        }
        if (_texts.TryGetValue(damage, out var kept))
            return kept;
        if (_texts.Count >= MaxKeptTexts)
            _texts.Clear();
        var made = KVHugeNumber.HugeNumString(damage, expo);
        _texts[damage] = made;
        return made;
    }

    // Read in place: a data set without the value would make a placeholder at every hit.
    private static int HugeNumberExpo() =>
        KVInPlace.Child(KVData.GetFileRoot(), "GlobalVariable") is { } globals ? KVInPlace.Int(globals, "HugeNumberExpo") : 0;

    private void Hide(int index)
    {
        var number = _shown[index];
        _shown.RemoveAt(index);
        number.Object.SetActive(false);
        _free.Add(number);
    }

    /// <summary>
    /// A hidden number to show again, taken from the hidden ones: the last hidden one that showed this very text at
    /// this size (so its layout is still the one to draw), else the last hidden one; null when none is hidden.
    /// </summary>
    private Number? Free(string content, int fontSize)
    {
        if (_free.Count == 0)
            return null;
        int pick = _free.Count - 1;
        for (int i = _free.Count - 1; i >= 0; i--)
        {
            var text = _free[i].Text;
            if (text.FontSize == fontSize && text.Content == content)
            {
                pick = i;
                break;
            }
        }
        var number = _free[pick];
        _free.RemoveAt(pick);
        return number;
    }

    private Number MakeNumber()
    {
        var o = Runtime.CreateObject("DamageNumber", GameObject);
        var rect = o.Transform.EnsureRect();
        rect.SizeDelta = new Vector2(240, 60);
        var text = o.AddComponent<Text>();
        text.Alignment = TextAnchor.MiddleCenter;
        text.Wrap = false;
        text.RichText = false;
        text.RaycastTarget = false;
        text.KeptLayouts = KeptLayouts;
        var outline = o.AddComponent<Outline>();
        outline.EffectColor = new Color(0, 0, 0, 0.75f);
        outline.EffectDistance = new Vector2(1.5f, -1.5f);
        // Its kept layouts made now, each for a small amount: an amount the number has not shown is laid out again in
        // place in the oldest of them, so the number's first uses make no layouts, as its later ones make none.
        text.FontSize = FontSize;
        for (int i = KeptLayouts - 1; i >= 0; i--)
        {
            text.Content = Slots[i];
            text.Layout();
        }
        text.Content = "";
        return new Number(o, text);
    }

    private sealed class Number(GameObject o, Text text)
    {
        public GameObject Object { get; } = o;

        public Text Text { get; } = text;

        public Color Color { get; set; }

        public Vector2 Start { get; set; }

        public float Age { get; set; }
    }
}
