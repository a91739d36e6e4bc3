#if GLENSPIRE_DEVTOOLS
using System.Globalization;
using System.Numerics;
using Glenspire.DevTools;
using Glenspire.Engine;
using Glenspire.Engine.Input;
using Glenspire.Engine.Objects;
using Glenspire.Engine.UI.Immediate;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Desktop.DevTools;

/// <summary>
/// Scripted presses on the developer tools for unattended runs (GLENSPIRE_DEVTOOLS_AUTOPLAY=1): a press is a click
/// of the pointer on the middle of a caption the GUI drew, through the input like a player's. The selector presses
/// "OK"; the console, once the account is loaded, switches "Debug" on, shows the session tree and opens "Player"
/// (the console's report tells whether the press opened that row; when the rows moved under it, it presses again);
/// the simulator runs ten batches and logs its result line. The console and simulator scripts then end the run.
/// </summary>
public sealed class DevToolsAutoplay : Component
{
    public const string Selector = "selector";

    public const string Console = "console";

    public const string Simulator = "simulator";

    /// <summary>Frames between two presses, so each press's change shows before the next.</summary>
    private const int Gap = 20;

    private int _frame;
    private int _step;
    private int _nextAt = Gap * 3;
    private Dictionary<string, int>? _countsBefore;

    /// <summary>Which script runs: <see cref="Selector"/>, <see cref="Console"/> or <see cref="Simulator"/>.</summary>
    public string Script { get; set; } = Selector;

    private GameRuntime Game => (GameRuntime)Runtime;

    // After the tool's own late call, which drew the GUI this press aims at.
    protected override void OnLateFrame()
    {
        _frame++;
        if (_frame < _nextAt)
            return;
        var pressed = Script switch
        {
            Selector => SelectorStep(),
            Console => ConsoleStep(),
            _ => SimulatorStep(),
        };
        if (pressed)
        {
            _step++;
            _nextAt = _frame + Gap;
        }
    }

    private bool SelectorStep() => _step == 0 && Press("OK");

    private bool ConsoleStep()
    {
        if (!KVGame.session["Player"] || KVGame.session["PlayMode"]["Mode"].ToString() == "Title")
            return false;
        return _step switch
        {
            0 => Press("Logger"),
            1 => Press("Logger"),
            2 => PressOpen("Player"),
            3 => CheckOpened("Player"),
            4 => Quit(),
            _ => false,
        };
    }

    /// <summary>How often the console script presses a row's "+" again after the press toggled another row.</summary>
    private const int OpenTries = 5;

    private int _openMisses;

    /// <summary>
    /// The console's word on the press of the "+" of <paramref name="id"/>. The press is handled in the next frame,
    /// against that frame's rows, and a node the session gained or lost above the row in between moves it, so the
    /// click may toggle a neighbour: a neighbour opened by mistake is closed again and the row pressed anew (a few
    /// times at most). Always true (a step taken): on to the next step once the console reports the row opened (or
    /// the tries are used up), else back to the press.
    /// </summary>
    private bool CheckOpened(string id)
    {
        var logManager = GetComponent<KVLogManager>();
        var change = logManager?.LastTreeChange;
        if (change == "opened " + id)
            return true;
        if (++_openMisses > OpenTries)
        {
            KVShared.Log.Info("Log console script: {0} presses meant for {1} toggled other rows; giving up", OpenTries, id);
            return true;
        }
        KVShared.Log.Info("Log console script: the press meant for {0} left the last change at [{1}]; pressing again", id, change ?? "none");
        const string opened = "opened ";
        if (change is not null && change.StartsWith(opened, StringComparison.Ordinal)
            && logManager!.view.GetValueOrDefault(change[opened.Length..]) && PressToggle(change[opened.Length..], "-"))
        {
            _step--; // this check again, once the close has shown
            return true;
        }
        _step -= 2; // the press again
        return true;
    }

    private bool SimulatorStep()
    {
        var simulator = GetComponent<GachaSimulator>();
        if (simulator is null || _step > GachaSimulator.BatchDraws + 1)
            return false;
        if (_step == GachaSimulator.BatchDraws + 1)
            return Quit();
        _countsBefore ??= Counts(simulator);
        if (_step == GachaSimulator.BatchDraws)
        {
            var after = Counts(simulator);
            var changed = after.Count(c => _countsBefore.GetValueOrDefault(c.Key) != c.Value);
            KVShared.Log.Info("Gacha simulator result: batches {0} heroes {1} collected {2} counts changed {3} draws {4}",
                simulator.session["GachaCount"], after.Count, simulator.HeroCollect, changed,
                after.Values.Sum().ToString(CultureInfo.InvariantCulture));
            return true;
        }
        return Press(DevCaptions.Pick(Runtime, "11연차", "Batch"));
    }

    /// <summary>Ends the run once the last press has shown (the screenshot is its last frame).</summary>
    private bool Quit()
    {
        Game.RequestQuit();
        return true;
    }

    private static Dictionary<string, int> Counts(GachaSimulator simulator)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var hero in simulator.space?.GetEntities("Heroes") ?? KVEntity.Empty)
            counts[hero.ID!] = (int)simulator.session["Heroes"][hero.ID!];
        return counts;
    }

    /// <summary>Clicks the first text drawn as <paramref name="caption"/>; false while there is none.</summary>
    private bool Press(string caption)
    {
        var draws = ImmediateGui.Of(Game).DrawList;
        for (var i = 0; i < draws.Count; i++)
        {
            if (draws[i].Kind == GuiDrawKind.Text && draws[i].Text == caption)
            {
                Click(draws[i].Rect.Center);
                return true;
            }
        }
        return false;
    }

    /// <summary>How far the session tree turns down in a frame while the row to open is out of view.</summary>
    private const float TreeScrollStep = 64f;

    /// <summary>Clicks the "+" of the session tree row of the container <paramref name="id"/>; see <see cref="PressToggle"/>.</summary>
    private bool PressOpen(string id) => PressToggle(id, "+");

    /// <summary>
    /// Clicks the button <paramref name="sign"/> ("+" or "-") of the session tree row of the container at the dotted
    /// path <paramref name="path"/> (its text form starts with the last id and "("); while the row lies below the window
    /// the tree is scrolled down instead, and false is returned.
    /// </summary>
    private bool PressToggle(string path, string sign)
    {
        var id = path[(path.LastIndexOf('.') + 1)..];
        var draws = ImmediateGui.Of(Game).DrawList;
        for (var i = 0; i + 1 < draws.Count; i++)
        {
            if (draws[i].Kind == GuiDrawKind.Text && draws[i].Text == sign
                && draws[i + 1].Text.StartsWith(id + "(", StringComparison.Ordinal)
                && draws[i].Rect.Center.Y < Game.App.ScreenHeight)
            {
                Click(draws[i].Rect.Center);
                return true;
            }
        }
        // The row lies below the window: the tree's view turns down a few rows (the view keeps itself in range).
        var console = LogConsole.Of(Game);
        console.LogScroll = console.LogScroll with { Y = console.LogScroll.Y + TreeScrollStep };
        return false;
    }

    private void Click(Vector2 at)
    {
        var input = InputState.Of(Game);
        var p = new Vector2(at.X, Game.App.ScreenHeight - at.Y);
        input.PointerPosition = p;
        input.PressPrimary(p);
        input.ReleasePrimary(p);
    }
}
#endif
