using Glenspire.Battle.Stats;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Items;
using Glenspire.Progression.Heroes;
using Glenspire.Tests.Play.Modes;
using Xunit.Abstractions;

namespace Glenspire.Tests.Play.Economy;

/// <summary>
/// A new account's first hour of play on our shipped data, headless, counted in game time: a player who skips the
/// tutorials, spends all its gold on hero levels every five minutes (the cheapest level first), learns the first skill
/// as soon as its trait points allow, and otherwise idles. The frame step is coarse (a tenth of a second) so the hour
/// plays quickly; the figures (the best stage each five minutes, the stage and minute of the first skill) go to the
/// test output.
/// </summary>
public sealed class FirstHourTests(ITestOutputHelper output)
{
    private const float Step = 0.1f;

    [Fact]
    public void AnIdlePlayerWhoSpendsItsGoldEveryFiveMinutesLearnsASkillBeforeStage20AndReachesStage50WithinTheHour()
    {
        using var bed = new GameBed();
        bed.Game.FrameTime = Step;
        bed.Game.MakeCurrent();
        // The hero list's level-up step as the game start sets it.
        KVGame.session["Tabs"]["LevelUpInterval"]["Interval"] = 1;
        HeroManager.UpdateHeroes(true);
        int framesPerRound = (int)Math.Round(300 / Step);
        int? skillStage = null;
        double skillMinute = 0;
        for (int round = 1; round <= 12; round++)
        {
            for (int frame = 0; frame < framesPerRound; frame++)
            {
                bed.Step();
                var tutorial = KVGame.session["CurrentTutorial"];
                if (tutorial && !tutorial["StartDuration"])
                    KVGame.Command(tutorial["Skip"] ? "TutorialSkip" : "TutorialEnd", tutorial["Skip"] ? KVEntity.Empty : tutorial);
                if (skillStage is null && LearnFirstSkill())
                {
                    skillStage = GameBed.Player["MaxClearStage"].GetInt();
                    skillMinute = (bed.Game.Frames * Step) / 60;
                }
            }
            int bought = SpendGold();
            output.WriteLine($"minute {round * 5}: best stage {GameBed.Player["MaxClearStage"]}, {bought} levels bought");
        }
        int best = GameBed.Player["MaxClearStage"].GetInt();
        output.WriteLine($"first skill at best stage {skillStage} (minute {skillMinute:F1}); best stage {best} at minute 60");
        Assert.NotNull(skillStage);
        Assert.True(skillStage < 20, $"the first skill came at stage {skillStage}");
        Assert.True(best >= 50, $"the best stage after an hour is {best}");
    }

    /// <summary>Buys the cheapest hero level while the gold lasts; the levels bought.</summary>
    private static int SpendGold()
    {
        int bought = 0;
        while (KVGame.session["HeroesView"]
                   .Where(v => !v.IsValue && v[HeroStatKeys.Level].GetDouble() > 0 && !v["MaxLevel"] && v[HeroStatKeys.Cost].GetDouble() > 0)
                   .MinBy(v => v[HeroStatKeys.Cost].GetDouble()) is { } cheapest
               && HeroManager.LevelUp(cheapest.ID!))
            bought++;
        return bought;
    }

    /// <summary>Learns the tapping hero's first skill with the trait points when they cover it (the trait window's button, without the server).</summary>
    private static bool LearnFirstSkill()
    {
        if (GameBed.Player["TraitPoint"].GetInt() < 1)
            return false;
        TraitManager.UpdateTraits();
        var view = KVGame.session["ClickerJobsView"]["Fighter"]["Traits"]["Trait_Fighter1"];
        if (!view || view["Cost"].GetDouble() > GameBed.Player["TraitPoint"].GetDouble())
            return false;
        TraitManager.UpgradeTrait(view);
        return GameBed.Player["Skills"]["Skill1"]["Level"].GetInt() >= 1;
    }
}
