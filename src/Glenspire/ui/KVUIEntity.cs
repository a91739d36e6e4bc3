using Glenspire.Engine.Objects;
using Glenspire.Engine.Rendering;
using Glenspire.Engine.UI;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.UI;

/// <summary>
/// The block of a screen: an object with a session path to which the binding components below it refer. With
/// <see cref="useOnOff"/> it shows and hides its contents by <see cref="comparison"/>, at once or through the
/// transition components on its object. Hiding switches off the widgets and renderers on its own object and
/// deactivates its direct children (those present when it was created); the block's object itself stays active,
/// so the block keeps running while hidden.
/// </summary>
public class KVUIEntity : KVUIObjectOnOff
{
    private readonly List<Component> _behaviors = [];
    private readonly List<Renderer> _renderers = [];
    private readonly List<KVUIOnOffTransition> _uiOnOffComponents = [];
    private readonly List<GameObject> _childs = [];
    private readonly Action _onChange;
    private readonly Action<bool> _updateEnabled;

    /// <summary>Show and hide the block by <see cref="comparison"/>.</summary>
    public bool useOnOff;

    /// <summary>The condition.</summary>
    public KVValueComparison comparison = new();

    public KVUIEntity()
    {
        _onChange = OnChange;
        _updateEnabled = UpdateEnabled;
    }

    /// <summary>The session entity at the block's path (the whole session when the path is empty).</summary>
    public KVEntity session => KVGame.SessionGet(bindPath);

    /// <summary>The visibility last applied.</summary>
    public bool oldResult { get; private set; }

    /// <summary>The transitions on the block's own object, collected when the block was created.</summary>
    public IReadOnlyList<KVUIOnOffTransition> uiOnOffComponents => _uiOnOffComponents;

    /// <summary>Applies a visibility to the widgets, renderers and children; given to transitions as their action.</summary>
    public void UpdateEnabled(bool result)
    {
        oldResult = result;
        foreach (var behavior in _behaviors)
        {
            if (!behavior.IsDestroyed)
            {
                behavior.Enabled = result;
            }
        }
        foreach (var renderer in _renderers)
        {
            if (!renderer.IsDestroyed)
            {
                renderer.Enabled = result;
            }
        }
        foreach (var child in _childs)
        {
            if (!child.IsDestroyed)
            {
                child.SetActive(result);
            }
        }
        // A result that changed while a transition ran is caught here.
        if (comparison is not null && useOnOff && _uiOnOffComponents.Count > 0 && comparison.currResult != oldResult)
        {
            OnChange();
        }
    }

    /// <summary>The block's handler for a changed comparison result.</summary>
    public void OnChange()
    {
        bool target;
        if (useOnOff)
        {
            target = comparison?.currResult ?? true;
        }
        else if (_uiOnOffComponents.Count > 0)
        {
            target = true;
        }
        else
        {
            return;
        }
        if (target == oldResult)
        {
            return;
        }
        if (_uiOnOffComponents.Count == 0)
        {
            UpdateEnabled(target);
            return;
        }
        foreach (var transition in _uiOnOffComponents)
        {
            transition.StartChange(target, this, _updateEnabled);
        }
    }

    protected override void OnCreated()
    {
        foreach (var component in GameObject.Components)
        {
            switch (component)
            {
                case KVUIOnOffTransition transition:
                    _uiOnOffComponents.Add(transition);
                    break;
                case Renderer renderer:
                    _renderers.Add(renderer);
                    break;
                case var widget when IsWidget(widget):
                    _behaviors.Add(widget);
                    break;
            }
        }
        _childs.AddRange(GameObject.Children);
    }

    protected override void OnEnabled()
    {
        if (comparison is not null && useOnOff)
        {
            Watch(comparison, bindPath, _onChange);
        }
        if (_uiOnOffComponents.Count == 0)
        {
            UpdateEnabled(!useOnOff || (comparison?.currResult ?? true));
            return;
        }
        foreach (var transition in _uiOnOffComponents)
        {
            transition.currentState = false;
            transition.OnInit();
        }
        UpdateEnabled(false);
        if (!useOnOff)
        {
            OnChange();
        }
    }

    // The screen widgets of the kit; the canvas and its scaler are the screen itself and are never switched.
    private static bool IsWidget(Component component) =>
        component is Graphic or Selectable or LayoutElement or LayoutGroup or RectMask or ScrollRect or Outline;
}
