using System.Globalization;
using System.Numerics;
using Glenspire.Engine;
using Glenspire.Engine.Platform;
using Glenspire.Engine.Transforms;
using Glenspire.Engine.UI.Immediate;
using Glenspire.Entity;

namespace Glenspire.DevTools;

/// <summary>
/// A desktop tool for tuning the hero box's odds over its own copy of the data files (a data folder: the spaces
/// "Heroes", "NewHeroRatios", "HeroScrollRatios" and "PromotionRequire"): the draw weights of every hero in editable
/// tables on the left; on the right draws one at a time or in batches, and per hero its grade, the promotion steps
/// it reached, what the last batch gave, its count and its share of the draw. All its state is its own entity
/// (<see cref="session"/>); it touches neither the game's session nor its data root. Draws use the runtime's seeded random.
/// </summary>
public sealed class GachaSimulator : GuiBehaviour
{
    /// <summary>The data folder when the scene names none, relative to the working folder.</summary>
    public const string DefaultDataFolder = "../Data";

    /// <summary>How many draws a batch makes (its button reads "11", the batch is ten).</summary>
    public const int BatchDraws = 10;

    /// <summary>The promotion steps a count can reach.</summary>
    public const int PromotionSteps = 5;

    /// <summary>The folder the data is loaded from when the component starts (unless <see cref="space"/> is set first).</summary>
    public string DataFolder { get; set; } = DefaultDataFolder;

    /// <summary>The file access of the loader; the machine's own files when null.</summary>
    public IDataFolder? Files { get; set; }

    /// <summary>The simulator's data, loaded when it starts.</summary>
    public KVEntitySpace? space { get; set; }

    /// <summary>The simulator's state: "Lot" ("New", "Scroll", "Base"), "Heroes", "GachaCount", "DoubleHeroCnt", "New", "Scroll", "Rate".</summary>
    public KVEntity session { get; } = KVEntity.Empty;

    public Vector2 heroScroll { get; set; }

    /// <summary>The "Change" panel's value to look for.</summary>
    public int before { get; set; }

    /// <summary>The "Change" panel's replacement.</summary>
    public int after { get; set; }

    private IRandomSource Random => Runtime.Random;

    private KVEntity Heroes => space?.GetEntities("Heroes") ?? KVEntity.Empty;

    private KVEntity Lot => session["Lot"];

    protected override void OnFirstFrame()
    {
        space ??= new KVEntitySpace(new KVWindowsEntityLoader(DataFolder, Files));
        ResetRate();
        ResetGacha();
        KVShared.Log.Info("Gacha simulator: {0} heroes from {1}", Heroes.Count(), DataFolder);
    }

    /// <summary>The weights from the data: each scroll weight, each new weight, and a hero whose new weight is under 1 owned from the start.</summary>
    public void ResetRate()
    {
        if (space is null)
            return;
        foreach (var row in space.GetEntities("HeroScrollRatios"))
            Lot["Scroll"][row.ID!] = row["Ratio"];
        foreach (var row in space.GetEntities("NewHeroRatios"))
        {
            Lot["New"][row.ID!] = row["Ratio"];
            if ((int)row["Ratio"] == 0)
                Lot["Base"][row.ID!] = 1;
        }
    }

    /// <summary>Starts a simulation: no batches yet, and the base heroes owned (count 1; a base entry switched off gives 0).</summary>
    public void ResetGacha()
    {
        BeginGacha();
        session["Heroes"] = false;
        session["GachaCount"] = 0;
        foreach (var entry in Lot["Base"])
            session["Heroes"][entry.ID!] = (int)entry;
    }

    /// <summary>Starts a batch: the per-batch keys are cleared and the batch counted.</summary>
    public void BeginGacha()
    {
        session["DoubleHeroCnt"] = false;
        session["New"] = false;
        session["Scroll"] = false;
        session["GachaCount"] = (int)session["GachaCount"] + 1;
    }

    /// <summary>One draw from the pool (a hero drawn twice in this batch is left out); a pool whose weights sum under 1 draws nothing.</summary>
    public void StartGacha()
    {
        var pool = Pool(excludeDoubles: true);
        var total = Total(pool);
        var r = total > 0 ? Random.Range(0, total) : 0;
        foreach (var entry in pool)
        {
            r = (int)(r - (double)entry["Ratio"]);
            if (r >= 0)
                continue;
            var id = entry.ID!;
            var value = (int)entry["Value"];
            var count = (int)session["Heroes"][id] + value;
            session["Heroes"][id] = count;
            session["DoubleHeroCnt"][id] = (int)session["DoubleHeroCnt"][id] + 1;
            if (count == 1)
                session["New"][id] = true;
            else
                session["Scroll"][id] = (int)session["Scroll"][id] + value;
            return;
        }
    }

    /// <summary>Each pool hero's share: weight ÷ total × 100 with two decimals and "%", ignoring the two-per-batch rule.</summary>
    public void CalculateRate()
    {
        var pool = Pool(excludeDoubles: false);
        var total = Total(pool);
        foreach (var entry in pool)
        {
            // Without a whole weight in the pool nothing can be drawn: every share is nil.
            var share = total > 0 ? (double)entry["Ratio"] / total * 100.0 : 0.0;
            session["Rate"][entry.ID!] = share.ToString("F2", CultureInfo.InvariantCulture) + "%";
        }
    }

    /// <summary>How many promotion steps a count reaches: 0 for 0, 1 for 1, one more per "PromotionRequire" step passed.</summary>
    public int PromotionStepsOf(int count)
    {
        if (count == 0)
            return 0;
        var remainder = count - 1.0;
        var steps = 0;
        for (var i = 1; i <= PromotionSteps; i++)
        {
            if (remainder >= 0)
                steps++;
            remainder -= (double)(space?.GetEntity("PromotionRequire", i.ToString(CultureInfo.InvariantCulture)) ?? KVEntity.Empty);
        }
        return steps;
    }

    /// <summary>Every new weight, then every scroll weight, whose whole value is <see cref="before"/> becomes <see cref="after"/>.</summary>
    public void ApplyChange()
    {
        foreach (var table in new[] { Lot["New"], Lot["Scroll"] })
        {
            foreach (var entry in table)
            {
                if ((int)entry == before)
                    table[entry.ID!] = after;
            }
        }
    }

    /// <summary>How many heroes are owned (a count that is not 0).</summary>
    public int HeroCollect => session["Heroes"].Count(e => (int)e != 0);

    public override void OnGUI(ImmediateGui gui)
    {
        DataInput(gui);
        Simulator(gui);
    }

    /// <summary>The input panel: the "Change" row and the weight table with the owned-at-start toggles.</summary>
    public void DataInput(ImmediateGui gui)
    {
        heroScroll = gui.BeginScrollView(heroScroll, alwaysShowVertical: true, GuiOption.FixedWidth(350f));
        gui.BeginVertical();
        gui.BeginHorizontal();
        gui.Label("Change");
        before = WholeField(gui, before);
        after = WholeField(gui, after);
        gui.EndHorizontal();
        if (gui.ReturnPressed)
            ApplyChange();
        gui.BeginHorizontal();
        gui.Label("Hero", GuiOption.FixedWidth(160f));
        gui.Label("New", GuiOption.FixedWidth(50f));
        gui.Label("Scroll", GuiOption.FixedWidth(50f));
        gui.EndHorizontal();
        foreach (var hero in Heroes)
        {
            var id = hero.ID!;
            gui.BeginHorizontal();
            gui.Label(id, GuiOption.FixedWidth(160f));
            IntField(gui, id, Lot["New"]);
            IntField(gui, id, Lot["Scroll"]);
            var owned = gui.Toggle((int)Lot["Base"][id] == 1);
            Lot["Base"][id] = owned ? 1 : 0;
            gui.EndHorizontal();
        }
        gui.EndVertical();
        gui.EndScrollView();
    }

    /// <summary>A 50-wide field over container.<paramref name="id"/>: text that reads as a number (decimals allowed) is stored as a double.</summary>
    public void IntField(ImmediateGui gui, string id, KVEntity container)
    {
        var text = gui.TextField(container[id].ToString(), 100, GuiOption.FixedWidth(50f));
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && text != container[id].ToString())
            container[id] = number;
    }

    /// <summary>The result panel, from x = 360 to the right edge: the draw buttons, the totals and one row per hero.</summary>
    public void Simulator(ImmediateGui gui)
    {
        CalculateRate();
        gui.BeginArea(new Rect2(360f, 0f, Math.Max(0f, gui.ScreenWidth - 360f), gui.ScreenHeight));
        gui.BeginVertical();
        gui.BeginHorizontal();
        if (gui.Button("Reset"))
            ResetGacha();
        if (gui.Button(DevCaptions.Pick(Runtime, "1연차", "One draw")))
        {
            BeginGacha();
            StartGacha();
        }
        if (gui.Button(DevCaptions.Pick(Runtime, "11연차", "Batch")))
        {
            BeginGacha();
            for (var i = 0; i < BatchDraws; i++)
                StartGacha();
        }
        gui.EndHorizontal();
        gui.BeginHorizontal();
        gui.Label($"GachaCount : {session["GachaCount"]}");
        gui.Label("HeroCollect : " + HeroCollect.ToString(CultureInfo.InvariantCulture));
        gui.EndHorizontal();
        foreach (var hero in Heroes)
        {
            var id = hero.ID!;
            var count = (int)session["Heroes"][id];
            gui.BeginHorizontal();
            gui.Label($"{hero["BasePromote"]} {id}", GuiOption.FixedWidth(100f));
            gui.Label(count == 0 ? "" : PromotionStepsOf(count).ToString(CultureInfo.InvariantCulture), GuiOption.FixedWidth(100f));
            var got = session["New"][id] ? "New" : session["Scroll"].IsExistChild(id) ? $"Scroll+{session["Scroll"][id]}" : "";
            gui.Label(got, GuiOption.FixedWidth(200f));
            gui.Label(session["Heroes"][id].ToString(), GuiOption.FixedWidth(150f));
            gui.Label(session["Rate"][id].ToString(), GuiOption.FixedWidth(50f));
            gui.EndHorizontal();
        }
        gui.EndVertical();
        gui.EndArea();
    }

    private static int WholeField(ImmediateGui gui, int value)
    {
        var text = gui.TextField(value.ToString(CultureInfo.InvariantCulture), 100, GuiOption.FixedWidth(50f));
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var whole) ? whole : 0;
    }

    /// <summary>
    /// The eligible heroes in the order of "Heroes": a hero not owned with a "New" weight (value 1), an owned one with
    /// a "Scroll" weight (a random value from 1 to 10); with <paramref name="excludeDoubles"/>, not one drawn twice in this batch.
    /// </summary>
    private KVEntity Pool(bool excludeDoubles)
    {
        var pool = KVEntity.Empty;
        foreach (var hero in Heroes)
        {
            var id = hero.ID!;
            var owned = (int)session["Heroes"][id] != 0;
            var weights = owned ? Lot["Scroll"] : Lot["New"];
            if (!weights.IsExistChild(id))
                continue;
            if (excludeDoubles && (int)session["DoubleHeroCnt"][id] >= 2)
                continue;
            var entry = pool[id];
            entry["Ratio"] = (double)weights[id];
            entry["Value"] = owned ? Random.Range(1, 11) : 1;
            entry["HeroID"] = id;
        }
        return pool;
    }

    private static int Total(KVEntity pool)
    {
        var total = 0;
        foreach (var entry in pool)
            total += (int)entry["Ratio"];
        return total;
    }
}
