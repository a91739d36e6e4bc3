/*
 * Feeds the battle names that cannot be used, namely resource paths and buff classes, and repeats
 * events that would otherwise flood the log or the screen. LogCapture collects what was logged,
 * and each case is run more than once so that a repeated message would be counted. The last test
 * does the same for the speech of an immune monster, collected by HeroEvents.
 */
using System.Numerics;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Testing;
using Glenspire.Tests.Heroes;

namespace Glenspire.Tests.Battle.World;

/// <summary>Names and paths that data hands the battle: refused or missing ones are logged once and break nothing.</summary>
public sealed class DataNameSafetyTests : IDisposable
{
    private readonly HeroBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData("../Models/Secret")]
    [InlineData("/etc/passwd")]
    [InlineData("Models/NoSuchModel")]
    public void AUnitWhoseResourceIsRefusedOrMissingGetsAnEmptyModelAndOneLogLine(string resource)
    {
        using var log = LogCapture.Start();
        // Only the path with ".." and the rooted one are refused with an error; the merely missing
        // model is not announced here.
        if (resource.Contains("..", StringComparison.Ordinal) || resource.StartsWith('/'))
            log.ExpectError("Refused resource name [" + resource + "]");
        var row = KVEntity.Empty;
        row["Resource"] = resource;

        var first = UnitFactory.Make(row.Clone(), KVEntity.Empty);
        var second = UnitFactory.Make(row.Clone(), KVEntity.Empty);

        Assert.All((Unit[])[first, second], u => Assert.NotNull(u.GameObject));
        // The "or" belongs to the pattern, so the argument check applies to both levels.
        int lines = log.Messages.Count(m => m.Level is "Error" or "Warn" && m.Args.Any(a => a?.ToString() == resource));
        Assert.Equal(1, lines);
    }

    /// <summary>
    /// The buff's id is the class name followed by the caster's handle, hence "Stun7" and
    /// "NoSuchBuffClass7". The unknown class is tried twice to show that its warning is not
    /// repeated.
    /// </summary>
    [Fact]
    public void AKnockBackEndsWithABuffOnlyOfARegisteredClassAndAnUnknownOneIsLoggedOnce()
    {
        var monster = _bed.Monster(Vector3.Zero);
        using var log = LogCapture.Start();
        foreach (var cls in (string[])["NoSuchBuffClass", "NoSuchBuffClass", "Stun"])
        {
            var e = monster.entity;
            e["KnockBack"] = true;
            e["KnockBackEndBuff"]["KnockBackEndBuff"] = cls;
            e["KnockBackEndBuff"]["CasterHandle"] = 7;
            e["KnockBackEndBuff"]["Duration"] = 1;
            (monster.GameObject.GetComponent<ActionBase>() ?? monster.GameObject.AddComponent<ActionBase>()).KnockBackEnd(KVEntity.Empty);
        }

        Assert.False(Units.HasBuff(monster, "NoSuchBuffClass7"));
        Assert.True(Units.HasBuff(monster, "Stun7"));
        Assert.Single(log.Warnings, w => w.Contains("NoSuchBuffClass", StringComparison.Ordinal));
    }

    [Fact]
    public void AnImmuneMonsterRefusesEveryDebuffButSaysSoAtMostOnceASecond()
    {
        var monster = _bed.Monster(Vector3.Zero, """{ "HP": 100, "MaxHP": 100, "Immuned": "True" }""");
        var chats = monster.GameObject.AddComponent<HeroEvents>();
        var debuff = KVEntity.Empty;
        debuff["IsDebuff"] = true;

        // Fifteen steps of 0.1 seconds with two refusals each make 30 refusals but two chats, one
        // at the start and one a second later. Both debuffs share the limit, or there would be
        // four.
        for (int frame = 0; frame < 15; frame++)
        {
            monster.AddBuff("Mark", "FakeBuff", debuff);
            monster.AddBuff("Omen", "FakeBuff", debuff);
            _bed.Step();
        }

        Assert.False(Units.HasBuff(monster, "Mark"));
        Assert.Equal(2, chats.Of("SkillChat").Count(c => c["Name"].ToString() == "STR_Chat_Immune"));
    }
}
