/*
 * Holds a default ProfileRules against the client's constants, game values and nickname check. The
 * headless game is booted by a field initialiser before a test reads PZGame or KVSystem, and
 * disposed after it.
 */
using Glenspire.DevServer.Rules;
using Glenspire.Framework.Boot;
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.DevServer;

/// <summary>The local server's default profile rules and the shipped data agree, so the screen and the server refuse the same names.</summary>
public sealed class ProfileRulesDataTests : IDisposable
{
    private readonly HeadlessGame _game = new(ShippedData.Boot);
    private readonly ProfileRules _rules = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void TheLengthCapThePriceAndTheBannedWordsAreTheSame()
    {
        Assert.Equal(PZGame.NicknameMaxLength, _rules.NicknameMaxLength);
        Assert.Equal(KVSystem.GetGV("NicknameChangeCost").GetInt(), _rules.NicknameChangeCost);
        // Upper-casing and ordinal sorting on both sides leave out differences of case and order,
        // while a missing, extra or repeated word still fails.
        var data = KVSystem.GetEntities("BannedID").Select(e => e["Text"].ToString().ToUpperInvariant()).Order(StringComparer.Ordinal);
        Assert.Equal(data, _rules.BannedWords.Select(w => w.ToUpperInvariant()).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("NewPlayer")]
    [InlineData("R")]
    [InlineData("Ro")]
    [InlineData("Twelve chars")]
    [InlineData("Thirteen long")]
    [InlineData("the ADMIN")]
    [InlineData("admins")]
    [InlineData("Glen spire")]
    public void BothSidesAcceptAndRefuseTheSameNames(string name)
    {
        bool client = PZGame.CheckNickname(name, "NewPlayer") == PZGame.NicknameProblem.None;
        bool server = _rules.NicknameRefusal(name, "NewPlayer") is null;
        // Only acceptance is compared, not the reason. "NewPlayer" is also passed as the current
        // name, so that row covers an unchanged name; "Twelve chars" and "Thirteen long" are 12
        // and 13 characters long.
        Assert.Equal(client, server);
    }
}
