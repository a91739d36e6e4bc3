using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Effects;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Live;
using static Glenspire.Store.Rewards.RewardKeys;

namespace Glenspire.Store.Rewards;

/// <summary>
/// The phased reveals of one game, with their effect handles. A reveal is on while its session entity exists; each
/// update adds the step to its "Duration" (seconds of "Frame") and runs at most one phase step, whose bound is passed
/// strictly. Only the first reveal present advances (relic, expedition box, awakening, hero, costume, gear, then the
/// rune gacha); an earlier kind whose entity is gone ends its effects on every update. Effects play on the UI layer
/// in front of the camera, on the clock "Frame", never refused by the effect cap; without a battle world none is made.
/// </summary>
public sealed class RewardShows
{
    private const double Wide = 1.7777778;

    private readonly KVEffect?[] _awaken = new KVEffect?[2];
    private readonly KVEffect?[] _hero = new KVEffect?[2];
    private readonly KVEffect?[] _gear = new KVEffect?[2];
    private readonly KVEffect?[] _fellowshipBox = new KVEffect?[2];
    private readonly KVEffect?[] _relic = new KVEffect?[3];
    private readonly KVEffect?[] _rune = new KVEffect?[2];
    private readonly KVEffect?[] _costume = new KVEffect?[2];
    private GameRuntime? _runtime;

    /// <summary>The reveals of <paramref name="runtime"/>'s game.</summary>
    public static RewardShows Of(GameRuntime runtime)
    {
        var shows = runtime.State<RewardShows>();
        shows._runtime = runtime;
        return shows;
    }

    private static KVEntity Session => KVGame.session;

    // Each kind's phases, made once: a show is asked for every tick, mostly with nothing to show.
    private Action<KVEntity, double, int>? _heroPhases;
    private Action<KVEntity, double, int>? _costumePhases;
    private Action<KVEntity, double, int>? _gearPhases;
    private Action<KVEntity, double, int>? _awakenPhases;
    private Action<KVEntity, double, int>? _relicPhases;
    private Action<KVEntity, double, int>? _fellowshipBoxPhases;
    private Action<KVEntity, double, int>? _runePhases;

    /// <summary>One step of the reveals and, once none is on, of the confirm step.</summary>
    public void Update(float deltaTime)
    {
        if (Relic(deltaTime) || FellowshipBox(deltaTime) || Awaken(deltaTime) || Hero(deltaTime) || Costume(deltaTime) || Gear(deltaTime)
            || Rune(deltaTime))
        {
            KVInPlace.SetFlag(Session, GetGachaReward, true);
            return;
        }
        KVInPlace.Clear(Session, GetGachaReward);
        if (KVInPlace.Has(Session, RewardConfirm))
            RewardManager.RewardConfirmOn();
    }

    /// <summary>The live effect handles of a kind ("Hero", "Gear", "Costume", "Awaken", "Relic", "FellowshipBox", "Rune"), for checks.</summary>
    public IReadOnlyList<KVEffect?> Effects(string kind) => kind switch
    {
        "Hero" => _hero,
        "Gear" => _gear,
        "Costume" => _costume,
        "Awaken" => _awaken,
        "Relic" => _relic,
        "FellowshipBox" => _fellowshipBox,
        _ => _rune,
    };

    private bool Hero(float dt) => Step(HeroReward, dt, _hero, _heroPhases ??= (show, t, phase) =>
        RevealPhase(show, t, phase, _hero, show["BasePromote"].ToString(), s =>
        {
            if (s["New"])
                s["UnitBind"] = s["UnitBindTemp"];
            else
                s["ScrollModel"] = true;
        }, tutorial: true));

    private bool Costume(float dt) => Step(CostumeReward, dt, _costume, _costumePhases ??= (show, t, phase) =>
        RevealPhase(show, t, phase, _costume, KVSystem.GetEntity("Heroes", show["HeroID"].ToString())["BasePromote"].ToString(), s =>
        {
            s["UnitBind"] = s["UnitBindTemp"];
            s["ScrollModel"] = true;
        }, tutorial: false));

    private bool Gear(float dt) => Step(GearReward, dt, _gear, _gearPhases ??= (show, t, phase) =>
        RevealPhase(show, t, phase, _gear, show["Grade"].ToString(), s => s["UnitBind"] = s["UnitBindTemp"], tutorial: false));

    /// <summary>The hero, costume and gear reveal: back effect at once, front burst after 0.3 s, the model after 1.7 s, the result after 1.9 s.</summary>
    private void RevealPhase(KVEntity show, double t, int phase, KVEffect?[] handles, string grade, Action<KVEntity> reveal, bool tutorial)
    {
        switch (phase)
        {
            case 0:
                End(handles);
                handles[0] = Make("Effects/RandomBox" + grade + "_FX", null, Back * Fm, 1.3f);
                show["Phase"] = 1;
                break;
            case 1 when t > 0.3:
                handles[1] = Make("Effects/RandomBox_FX_1", null, 350 * Fm, 1f);
                show["Phase"] = 2;
                break;
            case 2 when t > 1.7:
                reveal(show);
                show["Phase"] = 3;
                break;
            case 3 when t > 1.9:
                var tutorialID = tutorial ? show["Tutorial"].ToString() : "";
                if (tutorialID.Length > 0)
                {
                    if (t < 2.9)
                        return;
                    TutorialManager.StartTutorial(tutorialID);
                }
                show["AfterEffect"] = true;
                show["Phase"] = 6;
                break;
        }
    }

    private bool Awaken(float dt) => Step(AwakenReward, dt, _awaken, _awakenPhases ??= (show, t, phase) =>
    {
        switch (phase)
        {
            case 0:
                End(_awaken);
                _awaken[0] = Make("Effects/AwakenFX_Bg", Loop(), Back * F, 1.3f);
                show["Phase"] = 1;
                break;
            case 1 when t > 0.3:
                _awaken[1] = Make("Effects/AwakenFX", null, 350 * F, 1f);
                show["Phase"] = 2;
                break;
            case 2 when t > 1.86:
                show["UnitBind"] = show["AwakenUnitBind"];
                show["Phase"] = 3;
                break;
            case 3 when t > 1.9:
                show["AfterEffect"] = true;
                show["Phase"] = 6;
                break;
        }
    });

    private bool Relic(float dt) => Step(RelicReward, dt, _relic, _relicPhases ??= (show, t, phase) =>
    {
        switch (phase)
        {
            case 0:
                End(_relic);
                _relic[0] = Make("Effects/RelicIdentifyBackground", Loop(), Back * Fm, 1.3f);
                var box = KVEntity.Empty;
                box["Y"] = -1.2;
                box["Scale"] = 0.8;
                _relic[2] = Make("Effects/RelicBoxOpen", box, 500 * Fm, 40f, BoxRotation);
                _relic[1] = Make("Effects/RelicIdentify", null, 350 * Fm, 1f);
                show["Phase"] = 1;
                break;
            case 1 when t > 1.65:
                show["UnitBind"] = show["UnitBindTemp"];
                _relic[2]?.EndEffect();
                _relic[2] = null;
                show["AfterEffect"] = true;
                show["Phase"] = 2;
                break;
        }
    });

    /// <summary>The relic box's turn: the Euler angles x 18.846, y −147.649, z 11.563 degrees, applied z first, then x, then y.</summary>
    private static readonly Quaternion BoxRotation =
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, Radians(-147.649f))
        * Quaternion.CreateFromAxisAngle(Vector3.UnitX, Radians(18.846f))
        * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Radians(11.563f));

    private static float Radians(float degrees) => degrees * MathF.PI / 180f;

    private bool FellowshipBox(float dt) => Step(FellowshipBoxReward, dt, _fellowshipBox, _fellowshipBoxPhases ??= (show, t, phase) =>
    {
        switch (phase)
        {
            case 0:
                End(_fellowshipBox);
                _fellowshipBox[0] = Make("Effects/RandomBox" + BoxSuffix(show["Target"].ToString(), show["Jackpot"]), null, Back * F, 1f);
                show["Phase"] = 1;
                break;
            case 1 when t > 3:
                show["AfterEffect"] = true;
                show["Phase"] = 2;
                break;
        }
    });

    /// <summary>The expedition box effect's suffix: "Short" 01 with a jackpot, else 04; "Mid" 02 or 05; "Long" 03 or 06; any other 01.</summary>
    public static string BoxSuffix(string target, bool jackpot) => target switch
    {
        "Short" => jackpot ? "01" : "04",
        "Mid" => jackpot ? "02" : "05",
        "Long" => jackpot ? "03" : "06",
        _ => "01",
    };

    private bool Rune(float dt) => Step(RuneRewardsEffect, dt, _rune, _runePhases ??= (show, t, phase) =>
    {
        switch (phase)
        {
            case 0:
                End(_rune);
                _rune[0] = Make("Effects/RuneBox_FX", null, Back * Fm, 1.3f);
                show["Phase"] = 1;
                break;
            case 1 when t > 1.9:
                show["AfterEffect"] = true;
                show["Phase"] = 2;
                break;
        }
        RevealRunes(show, t);
    });

    /// <summary>
    /// The runes of the batch appear one a tick once "Duration" passes 0.2 + 0.15 per rune shown + 2 per rune of tier 5
    /// or more shown; after the last, their names follow 0.5 s later.
    /// </summary>
    private static void RevealRunes(KVEntity show, double t)
    {
        if (!show["AniPhase"])
            show["AniPhase"] = 0;
        var list = show[List];
        int n = list.Count(e => !e.IsValue);
        int shown = show["AniPhase"].GetInt();
        double threshold = 0.2 + (shown * 0.15) + (show["HighCount"].GetDouble() * 2) + show["ShowNameDelay"].GetDouble();
        if (shown < n && t > threshold)
        {
            var entry = list[shown.ToString(System.Globalization.CultureInfo.InvariantCulture)];
            entry["On"] = true;
            if (entry["Tier"].GetDouble() >= 5)
                show["HighCount"] = show["HighCount"].GetInt() + 1;
            show["AniPhase"] = shown + 1;
            if (shown + 1 == n)
                show["ShowNameDelay"] = 0.5;
        }
        else if (shown == n && t > threshold)
        {
            foreach (var entry in list)
            {
                if (!entry.IsValue)
                    entry["ShowName"] = true;
            }
        }
    }

    private static bool Step(string key, float dt, KVEffect?[] handles, Action<KVEntity, double, int> phases)
    {
        if (KVInPlace.Child(Session, key) is not { } show || !show.IsExist() || show.IsValue)
        {
            End(handles);
            return false;
        }
        show["Duration"] = show["Duration"].GetDouble() + dt;
        phases(show, show["Duration"].GetDouble(), show["Phase"].GetInt());
        return true;
    }

    private static void End(KVEffect?[] handles)
    {
        for (int i = 0; i < handles.Length; i++)
        {
            handles[i]?.EndEffect();
            handles[i] = null;
        }
    }

    private static KVEntity Loop()
    {
        var context = KVEntity.Empty;
        context["Loop"] = true;
        return context;
    }

    /// <summary>The background's distance: 947.36 on a screen flagged "Screen"."iPhoneX", else 1010.</summary>
    private static float Back => Session["Screen"]["iPhoneX"] ? 947.36f : 1010f;

    /// <summary>The screen factor: width × 0.5625 / height on a screen narrower than 16:9, else 1.</summary>
    private float F
    {
        get
        {
            var app = (_runtime ?? GameRuntime.Current).App;
            float width = app.ScreenWidth;
            float height = Math.Max(1, app.ScreenHeight);
            return width / height < Wide ? width * 0.5625f / height : 1f;
        }
    }

    /// <summary>The screen factor of the hero, gear, costume, relic and rune reveals: <see cref="F"/> × 1.1 on a narrow screen, else 1.</summary>
    private float Fm => F < 1f ? F * 1.1f : 1f;

    private KVEffect? Make(string name, KVEntity? extra, float distance, float scale, Quaternion? rotation = null)
    {
        if (PZWorld.inst is not { } world)
            return null;
        var context = extra ?? KVEntity.Empty;
        context["Layer"] = "UI";
        context["Time"] = "Frame";
        context["Priority"] = "High";
        return KVEffect.MakeEffect(name, context, world, new Vector3(0, 0, distance), rotation ?? Quaternion.Identity, new Vector3(scale));
    }
}
