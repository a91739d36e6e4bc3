/*
 * Runs one table of names through both AssetNames.IsValid and AssetNames.Split, so the two must
 * give the same verdict on a name. Either slash may separate segments and a segment may contain
 * spaces. Null, blank, rooted, dotted and drive-prefixed names are refused, and so are names with
 * an empty segment or a control character.
 */
using Glenspire.Engine.Assets;

namespace Glenspire.Tests.Engine.Assets;

public class AssetNamesTests
{
    [Theory]
    [InlineData("Anims/Walk", true)]
    [InlineData("Models\\Hero/Idle", true)]
    [InlineData("Sprites/Icons/Common/icon fever", true)]
    [InlineData("Single", true)]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("/Anims/Walk", false)]
    [InlineData("\\Anims/Walk", false)]
    [InlineData("Anims/", false)]
    [InlineData("Anims//Walk", false)]
    [InlineData("Anims\\\\Walk", false)]
    [InlineData("Anims/./Walk", false)]
    [InlineData("../Models/Secret", false)]
    [InlineData("Models/..", false)]
    [InlineData("Models/ /Walk", false)]
    [InlineData("C:Models/Walk", false)]
    [InlineData("Models/Wa\nlk", false)]
    [InlineData("Models/Walk\u0000", false)]
    public void A_name_is_valid_exactly_when_it_splits_into_segments(string? name, bool valid)
    {
        Assert.Equal(valid, AssetNames.IsValid(name));
        Assert.Equal(valid, AssetNames.Split(name) is not null);
    }
}
