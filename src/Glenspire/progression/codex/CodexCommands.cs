using Glenspire.Dungeons.Rules;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Shell;

namespace Glenspire.Progression.Codex;

/// <summary>
/// The codex window (session "IndexView"): opening builds or refreshes its lists (<see cref="CodexLists"/>), selects
/// the first hero, monster and gear and the rune with the highest "Order", and shows the hero tab; the tabs recount
/// what the player owns. Before the first prestige (player "Session" below 2) the clock "Game" stands under
/// "FullScreenIndex" while the window is open. A list left empty by the data selects nothing, so its tab shows empty.
/// </summary>
public sealed class CodexCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The pause reason of the clock "Game" while the codex is open.</summary>
    public const string FullScreenPause = "FullScreenIndex";

    private GameRuntime? _runtime;

    /// <summary>The runtime's instance of these handlers.</summary>
    public static CodexCommands Of(GameRuntime runtime) => runtime.State<CodexCommands>();

    /// <inheritdoc/>
    public void OnAttach(GameRuntime runtime) => _runtime = runtime;

    private static KVEntity Index => KVGame.session[CodexLists.View];

    private static KVEntity Player => KVGame.session["Player"];

    private static bool BeforePrestige => Player["Session"].GetDouble() < 2;

    /// <summary>Opens the codex (see the class summary); an open global chat window closes.</summary>
    [KVCommand]
    public void IndexOn(KVEntity context)
    {
        var clock = KVTime.Get(KVTime.Game);
        if (BeforePrestige && !clock.IsPause(FullScreenPause))
            clock.Pause(FullScreenPause);
        UpdateIndex();
        Index["On"] = true;
        IndexTab_Heroes(KVEntity.Empty);
        if (KVGame.session["GlobalChatView"]["On"])
            KVGame.session["GlobalChatView"] = false;
        KVShared.Log.Info("Codex opened: heroes {0}/{1}, awakened {2}, monsters {3}, gears {4}, runes {5}", Index["HeroCount"].ToString(),
            Index["HeroTotalCount"].ToString(), Index["AwakenHeroes"].Count(), Index["Monsters"].Count(), Index["Gears"].Count(), Index["Runes"].Count());
    }

    /// <summary>Closes the codex; the clock "Game" resumes from "FullScreenIndex" before the first prestige.</summary>
    [KVCommand]
    public void IndexOff(KVEntity context)
    {
        var clock = KVTime.Get(KVTime.Game);
        if (BeforePrestige && clock.IsPause(FullScreenPause))
            clock.Resume(FullScreenPause);
        Index["On"] = false;
    }

    /// <summary>The hero tab: each hero's "Level" from the player's record; "HeroCount" owned (level above 0), "HeroTotalCount" listed.</summary>
    [KVCommand]
    public void IndexTab_Heroes(KVEntity context)
    {
        Index["Tab"] = "Heroes";
        int owned = 0, total = 0;
        foreach (var h in Index["Heroes"])
        {
            h["Level"] = Player["Heroes"][h.ID!]["Level"];
            if (h["Level"].GetDouble() > 0)
                owned++;
            total++;
        }
        Index["HeroCount"] = owned;
        Index["HeroTotalCount"] = total;
    }

    /// <summary>The monster tab.</summary>
    [KVCommand]
    public void IndexTab_Monsters(KVEntity context) => Index["Tab"] = "Monsters";

    /// <summary>
    /// The gear tab: "GearClearStage" = the gear dungeon tier reached, each gear's "Level" from the player's gears;
    /// "GearCount" owned (level above 0), "GearTotalCount" listed.
    /// </summary>
    [KVCommand]
    public void IndexTab_Gears(KVEntity context)
    {
        Index["Tab"] = "Gears";
        Index["GearClearStage"] = GearDungeonUtil.GetDungeonTier(Player["GearDungeon"]["GearClearStage"].GetInt());
        int owned = 0, total = 0;
        foreach (var g in Index["Gears"])
        {
            g["Level"] = Player["Gears"][g.ID!]["Level"];
            if (g["Level"].GetDouble() > 0)
                owned++;
            total++;
        }
        Index["GearCount"] = owned;
        Index["GearTotalCount"] = total;
    }

    /// <summary>The rune tab.</summary>
    [KVCommand]
    public void IndexTab_Runes(KVEntity context) => Index["Tab"] = "Runes";

    /// <summary>
    /// Builds the lists that are missing, rebuilds the awakened list and selects the first entries (the rune with the
    /// highest "Order"); an empty list selects nothing.
    /// </summary>
    public void UpdateIndex()
    {
        var details = CodexDetailCommands.Of(_runtime ?? throw new InvalidOperationException("The codex commands are not attached to a game"));
        CodexLists.BuildHeroes();
        CodexLists.BuildAwakenHeroes();
        Select(CodexLists.First(Index["Heroes"]), details.IndexDetail_Hero, "Heroes");
        CodexLists.BuildMonsters();
        Select(CodexLists.First(Index["Monsters"]), details.IndexDetail_Monster, "Monsters");
        CodexLists.BuildGears();
        Select(CodexLists.First(Index["Gears"]), details.IndexDetail_Gear, "Gears");
        CodexLists.BuildRunes();
        Select(CodexLists.TopRune(Index["Runes"]), details.IndexDetail_Rune, "Runes");
    }

    private static void Select(KVEntity? first, Action<KVEntity> detail, string list)
    {
        if (first is null)
        {
            KVShared.Log.Info("The codex lists no {0}: nothing selected", list);
            return;
        }
        detail(first);
    }
}
