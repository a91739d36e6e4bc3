using Glenspire.Engine.UI;
using Glenspire.Framework.Time;

namespace Glenspire.UI;

/// <summary>
/// Fades the graphic on its object in and out by its alpha (in alpha per second). It is paced by the clock
/// <see cref="KVUIOnOffTransition.timeID"/> when one is named (an unknown id gives "Frame"), else by the engine's
/// scaled frame time; a paused clock holds the fade.
/// </summary>
public sealed class KVUIFade : KVUIOnOffTransition
{
    /// <summary>The graphic on the same object; looked up again at every bind.</summary>
    public Graphic? graphic { get; private set; }

    public float fadeInSpeed = 2f;

    public float fadeOutSpeed = 2f;

    /// <summary>The alpha applied last.</summary>
    public float currentAlpha { get; private set; }

    public override void AutoBind() => graphic = GetComponent<Graphic>();

    public override void OnInit()
    {
        AutoBind();
        currentAlpha = currentState ? 1f : 0f;
        Apply();
    }

    public override bool OnUpdate()
    {
        var dt = timeID is not null ? KVTime.Get(timeID).DeltaTime : Time.DeltaTime;
        var finished = false;
        if (currentState)
        {
            currentAlpha += dt * fadeInSpeed;
            if (currentAlpha > 1f)
            {
                currentAlpha = 1f;
                finished = true;
            }
        }
        else
        {
            currentAlpha -= dt * fadeOutSpeed;
            if (currentAlpha < 0f)
            {
                currentAlpha = 0f;
                finished = true;
            }
        }
        Apply();
        return finished;
    }

    private void Apply()
    {
        if (graphic is not null)
        {
            graphic.Color = graphic.Color.WithAlpha(currentAlpha);
        }
    }
}
