using System.Globalization;
using System.Text.RegularExpressions;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Objects;
using Glenspire.Engine.UI;
using Glenspire.Framework.Boot;

namespace Glenspire.Desktop.Scenes.Reports;

/// <summary>
/// The report of the texts the screens draw, read every 30 frames from what the UI draws (not in the session): "Texts drawn: R raw; SCREEN
/// N/K, ..." whenever it changes (each screen, by its root object's name in order, with N texts holding a letter of
/// which K hold Hangul; R the texts shown that are raw), and "Text drawn raw: "TEXT" on PATH" once for each shown text
/// that holds a text id ("STR_…") or a reward id of our data ("GearStone") as it stands. At the end one line
/// "Texts result: S screens, N texts, K Korean, R raw" over every distinct text it saw.
/// </summary>
public sealed partial class TextsReport : ReportComponent
{
    private const int Every = 30;

    private readonly List<Graphic> _drawn = [];
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    private readonly HashSet<string> _screens = new(StringComparer.Ordinal);
    private readonly HashSet<string> _raw = new(StringComparer.Ordinal);
    private HashSet<string>? _rewardIds;
    private string _last = "";
    private int _frames;

    protected override void OnFrame()
    {
        if (++_frames % Every != 0)
            return;
        _rewardIds ??= RewardIds();
        UIRaycaster.DrawList(Runtime, _drawn);
        var screens = new SortedDictionary<string, (int Shown, int Korean)>(StringComparer.Ordinal);
        int raw = 0;
        foreach (var graphic in _drawn)
        {
            // Numbers alone (damage, counts, timers) say nothing of the language.
            if (graphic is not Text text || !text.Content.Any(char.IsLetter) || text.DrawColor.A <= 0f)
                continue;
            string screen = Root(text.GameObject).Name;
            var (shown, korean) = screens.GetValueOrDefault(screen);
            screens[screen] = (shown + 1, korean + (HasHangul(text.Content) ? 1 : 0));
            _screens.Add(screen);
            _seen.Add(text.Content);
            if (!IsRaw(text.Content))
                continue;
            raw++;
            if (_raw.Add(text.Content))
                EngineLog.Info($"Text drawn raw: \"{text.Content}\" on {PathOf(text.GameObject)}");
        }
        _drawn.Clear();
        string line = string.Create(CultureInfo.InvariantCulture,
            $"Texts drawn: {raw} raw; {string.Join(", ", screens.Select(s => $"{s.Key} {s.Value.Shown}/{s.Value.Korean}"))}");
        if (line != _last)
            EngineLog.Info(line);
        _last = line;
    }

    protected override void OnAppQuit() =>
        EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
            $"Texts result: {_screens.Count} screens, {_seen.Count} texts, {_seen.Count(HasHangul)} Korean, {_raw.Count} raw"));

    private bool IsRaw(string text) =>
        text.Contains("STR_", StringComparison.Ordinal) || Word().Matches(text).Any(w => _rewardIds!.Contains(w.Value));

    private static bool HasHangul(string text) => text.Any(c => c is >= '\uAC00' and <= '\uD7A3');

    /// <summary>The reward ids of our data that read as no word of a text: those of several capitalised parts or with digits ("GrindingGold", "HeroBox1").</summary>
    private static HashSet<string> RewardIds()
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<Entity.KVEntity>();
        pending.Push(KVSystem.GetFileRoot());
        while (pending.Count > 0)
        {
            var node = pending.Pop();
            if (node.IsExistChild("Type") && node.IsExistChild("RewardDetail") && node["RewardDetail"].ToString() is { } id && CompoundId().IsMatch(id))
                ids.Add(id);
            foreach (var child in node)
            {
                if (!child.IsValue)
                    pending.Push(child);
            }
        }
        return ids;
    }

    private static GameObject Root(GameObject at)
    {
        while (at.Parent is { } parent)
            at = parent;
        return at;
    }

    private static string PathOf(GameObject at)
    {
        var names = new List<string>();
        for (GameObject? o = at; o is not null; o = o.Parent)
            names.Add(o.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    [GeneratedRegex("[A-Za-z0-9_]+")]
    private static partial Regex Word();

    [GeneratedRegex("^[A-Z][a-z]+(?:[A-Z][a-z0-9]*)+$|^[A-Za-z]+[0-9]+[A-Za-z0-9]*$")]
    private static partial Regex CompoundId();
}
