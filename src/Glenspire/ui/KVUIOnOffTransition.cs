using Glenspire.Framework.Session;

namespace Glenspire.UI;

/// <summary>
/// A transition that shows or hides a block over some frames. A running transition is never interrupted or reversed:
/// a request while it runs is dropped. An on transition shows the block when it starts; an off transition hides it
/// only when it ends. At its end it sends its command with the block's session entity, and an on transition with
/// <see cref="removeSelf"/> deletes the block's session key (a path of at least two pieces). Disabling the component
/// mid-way ends the transition at once.
/// </summary>
public abstract class KVUIOnOffTransition : UIComponent
{
    /// <summary>The block of the transition under way.</summary>
    public KVUIEntity? uiEntity { get; private set; }

    /// <summary>The block's visibility action given with the change under way.</summary>
    public Action<bool>? enableAction { get; private set; }

    /// <summary>The target of the transition under way, true for on.</summary>
    public bool currentState;

    /// <summary>At the end of an on transition, delete the block's session key.</summary>
    public bool removeSelf;

    /// <summary>Command sent at the end of an on transition.</summary>
    public string onCommand = "";

    /// <summary>Command sent at the end of an off transition.</summary>
    public string offCommand = "";

    /// <summary>The clock that paces the transition; null for the engine's scaled frame time.</summary>
    public string? timeID;

    /// <summary>A transition is under way.</summary>
    public bool changing { get; private set; }

    /// <summary>Puts the visual at once into the state <see cref="currentState"/>.</summary>
    public abstract void OnInit();

    /// <summary>Advances the transition by one frame; true when it has finished.</summary>
    public abstract bool OnUpdate();

    /// <summary>Starts a transition towards <paramref name="toOn"/>, unless one is running.</summary>
    public void StartChange(bool toOn, KVUIEntity entity, Action<bool> updateEnabledAction)
    {
        if (changing)
        {
            return;
        }
        changing = true;
        currentState = toOn;
        uiEntity = entity;
        enableAction = updateEnabledAction;
        if (toOn)
        {
            updateEnabledAction(true);
        }
    }

    /// <summary>Finishes the transition under way: applies its end state and sends its command.</summary>
    public void EndChange()
    {
        if (!changing)
        {
            return;
        }
        changing = false;
        var entity = uiEntity;
        if (!currentState)
        {
            enableAction?.Invoke(false);
            if (!string.IsNullOrEmpty(offCommand) && entity is not null)
            {
                KVGame.Command(offCommand, entity.session);
            }
            return;
        }
        enableAction?.Invoke(true);
        if (!string.IsNullOrEmpty(onCommand) && entity is not null)
        {
            KVGame.Command(onCommand, entity.session);
        }
        if (removeSelf && entity is not null)
        {
            RemoveKey(entity.bindPath);
        }
    }

    protected override void OnFrame()
    {
        if (changing && OnUpdate())
        {
            EndChange();
        }
    }

    protected override void OnDisabling()
    {
        if (changing)
        {
            EndChange();
        }
    }

    private static void RemoveKey(string path)
    {
        var pieces = path.Split('.');
        if (pieces.Length < 2)
        {
            return;
        }
        var node = KVGame.session;
        for (var i = 0; i < pieces.Length - 1; i++)
        {
            node = node[pieces[i]];
        }
        node[pieces[^1]] = false;
    }
}
