using System.Numerics;
using Glenspire.Engine.Transforms;
using Glenspire.Engine.UI;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.UI;

/// <summary>
/// A one-line text that rolls across its banner from the right edge to the left at <see cref="speed"/> units a second
/// (frame time: the game clock's pauses do not hold it), and runs <see cref="command"/> once the whole text has passed.
/// It starts again from the right when it is enabled, when its text changes, and when the session number at
/// <see cref="restartPath"/> goes down (the banner's seconds shown, set back to 0 for each message).
/// </summary>
public sealed class KVUIRollingText : UIComponent
{
    /// <summary>The width of the banner the text rolls across.</summary>
    public float width = 640f;

    /// <summary>Units a second.</summary>
    public float speed = 120f;

    /// <summary>The command run once the text has passed.</summary>
    public string command = "";

    /// <summary>A session path whose number falling back restarts the roll; empty for none.</summary>
    public string restartPath = "";

    public Text? text;

    public UIRect? rect;

    private string _shown = "";
    private double _restartValue;
    private float _x;
    private bool _passed;

    /// <summary>The text's left edge from the banner's left edge.</summary>
    public float Position => _x;

    public override void AutoBind()
    {
        text ??= GetComponent<Text>();
        rect ??= UIRects.Of(Transform);
    }

    /// <summary>Starts from the right edge.</summary>
    public void Restart()
    {
        AutoBind();
        _shown = text?.Content ?? "";
        _x = width;
        _passed = false;
        Place();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Restart();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        AutoBind();
        if (text is null)
            return;
        double restart = restartPath.Length > 0 ? KVGame.SessionGet(restartPath).GetDouble() : 0;
        if (text.Content != _shown || restart < _restartValue)
            Restart();
        _restartValue = restart;
        if (_passed)
            return;
        _x -= speed * Time.DeltaTime;
        Place();
        if (_x + text.PreferredSize.X >= 0)
            return;
        _passed = true;
        if (command.Length > 0)
            KVGame.Command(command, KVEntity.Empty);
    }

    private void Place()
    {
        if (rect is null || text is null)
            return;
        rect.SizeDelta = new Vector2(text.PreferredSize.X + 8, rect.SizeDelta.Y);
        rect.AnchoredPosition = new Vector2(_x, rect.AnchoredPosition.Y);
    }
}
