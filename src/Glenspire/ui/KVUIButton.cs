using Glenspire.Engine;
using Glenspire.Engine.Rendering;
using Glenspire.Engine.UI;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.UI;

/// <summary>
/// Turns a press of the button widget on its object into the game command <see cref="command"/>, sent with the
/// session entity of the button's block, after the click sound. Presses on every button without
/// <see cref="fastClick"/> share one debounce: a press less than 0.1 s after the last accepted one is ignored
/// (no sound, no command). The debounce reads the engine's unscaled time since start, which never goes back, so
/// changing the device clock cannot block the buttons. With a condition (a check value) the button is usable only
/// while it holds, and with <see cref="useGrayScale"/> it is greyed while it is not. A button outside any block
/// logs once and does nothing. With a <see cref="KVUILongPressed"/> on its object, the release of a hold that has
/// repeated the command is no click. With <see cref="closes"/> the press also turns that session flag off after its
/// command: a button in a panel that opens a window closes the panel under it.
/// </summary>
public sealed class KVUIButton : UIComponent
{
    /// <summary>Seconds after an accepted press during which other presses are ignored.</summary>
    public const double ClickInterval = 0.1;

    private List<Graphic>? _childImages;
    private List<Graphic>? _childTexts;
    private bool _reportedNoBlock;
    private KVUILongPressed? _hold;

    /// <summary>The command name.</summary>
    public string command = "";

    /// <summary>Grey the button out while it is not usable.</summary>
    public bool useGrayScale;

    /// <summary>The button's block.</summary>
    public KVUIEntity? sessionEntity;

    /// <summary>This button ignores the click debounce.</summary>
    public bool fastClick;

    /// <summary>The button widget on the same object.</summary>
    public Button? button;

    /// <summary>The usability condition.</summary>
    public KVValueComparison comparison = new();

    /// <summary>The session flag (a path, e.g. "Tabs.MenuPanel.On") a press turns off after its command; empty for none.</summary>
    public string closes = "";

    /// <summary>The clip played on a click.</summary>
    public string clickSound = "UI/SE_UI_click";

    /// <summary>The material of greyed images; the canvas root loads it at start.</summary>
    public static Material grayMaterial
    {
        get => S.GrayMaterial;
        set => S.GrayMaterial = value;
    }

    /// <summary>The material of greyed texts; the canvas root loads it at start.</summary>
    public static Material grayTextMaterial
    {
        get => S.GrayTextMaterial;
        set => S.GrayTextMaterial = value;
    }

    /// <summary>The engine time (unscaled seconds since start) of the last press accepted by a debounced button.</summary>
    public static double clickedTime => S.ClickedTime;

    public override void AutoBind()
    {
        sessionEntity ??= FindEntity();
        button ??= GetComponent<Button>();
        _hold ??= GetComponent<KVUILongPressed>();
    }

    /// <summary>The click handler with the shared debounce.</summary>
    public Action GetAction() => () => Click(debounce: !fastClick);

    /// <summary>A click handler without debounce; it leaves the shared click time alone.</summary>
    public Action GetFastAction() => () => Click(debounce: false);

    /// <summary>Applies the condition's result: usable, and the grey look.</summary>
    public void OnChange()
    {
        if (button is not null)
        {
            button.Interactable = !comparison.useCheckValue || comparison.currResult;
        }
        UpdateGrayScale();
    }

    /// <summary>Applies or removes the grey materials, only with <see cref="useGrayScale"/> and a target graphic.</summary>
    public void UpdateGrayScale()
    {
        var target = button?.TargetGraphic;
        if (!useGrayScale || button is null || target is null)
        {
            return;
        }
        var usable = button.Interactable;
        if (usable && (target.Material == grayMaterial || target.Material == grayTextMaterial))
        {
            var (images, texts) = ChildGraphics();
            target.Material = null;
            images.ForEach(g => g.Material = null);
            texts.ForEach(g => g.Material = null);
        }
        else if (!usable && target.Material != grayMaterial)
        {
            var (images, texts) = ChildGraphics();
            target.Material = grayMaterial;
            images.ForEach(g => g.Material = grayMaterial);
            texts.ForEach(g => g.Material = grayTextMaterial);
        }
    }

    // Taken the first time the grey state changes, so graphics added to the subtree before then are greyed too.
    private (List<Graphic> Images, List<Graphic> Texts) ChildGraphics()
    {
        _childImages ??= [.. GameObject.GetComponentsInChildren<Image>(includeInactive: true)];
        _childTexts ??= [.. GameObject.GetComponentsInChildren<Text>(includeInactive: true)];
        return (_childImages, _childTexts);
    }

    protected override void OnEnabled()
    {
        AutoBind();
        if (comparison.useCheckValue && HasBlock())
        {
            Watch(comparison, sessionEntity!.bindPath, OnChange);
        }
    }

    protected override void OnFirstFrame()
    {
        AutoBind();
        button?.OnClick.AddListener(GetAction());
    }

    private void Click(bool debounce)
    {
        if (_hold is not null && _hold.EndsTriggeredHold())
        {
            return;
        }
        if (!HasBlock())
        {
            return;
        }
        if (debounce)
        {
            var now = Time.UnscaledTime;
            if (S.ClickedTime + ClickInterval > now)
            {
                return;
            }
            S.ClickedTime = now;
        }
        UIServices.PlaySound(clickSound);
        KVGame.Command(command, sessionEntity!.session);
        if (closes.Length > 0)
            KVGame.SessionSet(closes, false);
    }

    private bool HasBlock()
    {
        if (sessionEntity is not null)
        {
            return true;
        }
        if (!_reportedNoBlock)
        {
            _reportedNoBlock = true;
            KVShared.Log.Error("Button without a block, it sends nothing : {0}", GameObject.Name);
        }
        return false;
    }

    private static Clicks S => GameRuntime.Current.State<Clicks>();

    /// <summary>The last click of a game's buttons and their grey materials; one per runtime.</summary>
    private sealed class Clicks
    {
        public double ClickedTime { get; set; } = double.NegativeInfinity;

        public Material GrayMaterial { get; set; } = UIMaterials.Gray;

        public Material GrayTextMaterial { get; set; } = UIMaterials.Gray;
    }
}
