using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Testing;

namespace Glenspire.Bench.Battle;

/// <summary>
/// A digest of the full field as it plays, for comparing two builds of the battle: every <c>EVERY</c> frames a line
/// with a hash of the session's tree and of every unit in the world (its entity, position and turn), and at the end
/// how many unit frames held a knock-back or buff pop-ups, so a comparison is known to have passed through them. Two
/// builds that step the battle alike print the same lines. Run by hand:
/// <c>dotnet run -c Release --project bench/Glenspire.Bench -- digest [MONSTERS] [FRAMES] [EVERY]</c>.
/// </summary>
public static class FieldDigest
{
    public static void Run(string[] args)
    {
        int monsters = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 300;
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1200;
        int every = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 200;
        var field = FullField.Start(monsters, settleFrames: 600);
        field.Runtime.MakeCurrent();
        long knockBacks = 0, buffEvents = 0;
        for (int frame = 1; frame <= frames; frame++)
        {
            field.Frame();
            var world = PZWorld.inst ?? throw new InvalidOperationException("no world");
            foreach (var unit in Units(world))
            {
                if (EntityRead.Child(unit.entity, "KnockBack") is not null)
                    knockBacks++;
                if (EntityRead.Child(unit.entity, "BuffEvents") is not null)
                    buffEvents++;
            }
            if (frame % every == 0)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Field digest at frame {frame}: {Digest(world)}"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Field digest: {frames} frames, unit frames with a knock-back {knockBacks}, with buff pop-ups {buffEvents}"));
    }

    private static IEnumerable<Unit> Units(PZWorld world)
    {
        foreach (var tag in Tags)
        {
            foreach (var unit in world.ByTag(tag))
                yield return unit;
        }
    }

    private static readonly string[] Tags = ["Hero", "Monster", "Summon", "Ally", "Coin"];

    private static string Digest(PZWorld world)
    {
        var text = new StringBuilder();
        text.Append(JsonLoader.SaveToJsonNoIndent(KVGame.session, sort: true));
        foreach (var unit in Units(world))
        {
            text.Append('\n').Append(JsonLoader.SaveToJsonNoIndent(unit.entity, sort: true));
            var p = unit.position;
            var r = unit.Transform.Rotation;
            text.Append(CultureInfo.InvariantCulture, $" {p.X:R} {p.Y:R} {p.Z:R} {r.X:R} {r.Y:R} {r.Z:R} {r.W:R}");
        }
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())))[..16];
    }
}
