/*
 * Checks KVVectorMath's distances, on the ground plane and in space, and its copying of vectors to
 * and from the X, Y and Z keys of an entity.
 */
using System.Numerics;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Tests.Framework;

public sealed class KVVectorMathTests
{
    [Fact]
    public void GroundDistancesIgnoreHeight()
    {
        // The differences are 3, 12 and 4: the ground takes 9 + 16 = 25, and space adds 144 to
        // make 169.
        var a = new Vector3(0, 5, 0);
        var b = new Vector3(3, -7, 4);
        Assert.Equal(25f, KVVectorMath.Distance2DSq(a, b));
        Assert.Equal(25f, KVVectorMath.Distance2DSqIgnoreY(a, b));
        Assert.Equal(5f, KVVectorMath.Distance2D(a, b));
        Assert.Equal(169f, KVVectorMath.Distance3DSq(a, b));
        Assert.Equal(13f, KVVectorMath.Distance3D(a, b));
    }

    [Fact]
    public void VectorsRoundTripThroughEntityKeysAsDoubles()
    {
        var e = KVEntity.Empty;
        KVVectorMath.MakeXYZToEntity(e, new Vector3(1.5f, -2f, 0.25f));
        Assert.True(e["Y"].IsNumeric);
        Assert.Equal(-2.0, e["Y"].GetDouble());
        Assert.Equal(new Vector3(1.5f, -2f, 0.25f), KVVectorMath.ExtractEntityXYZ(e));

        var flat = KVEntity.Empty;
        KVVectorMath.MakeXYToEntity(flat, new Vector2(3, 4));
        Assert.Equal(new Vector2(3, 4), KVVectorMath.ExtractEntityXY(flat));
        // The flat form writes no Z. This also relies on KVEntity.Empty giving a separate entity,
        // since e already holds a Z.
        Assert.False(flat["Z"]);
    }

    [Fact]
    public void MissingKeysReadZero()
    {
        var e = KVEntity.Empty;
        e["X"] = 2;
        Assert.Equal(new Vector3(2, 0, 0), KVVectorMath.ExtractEntityXYZ(e));
    }
}
