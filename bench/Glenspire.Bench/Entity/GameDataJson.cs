/*
 * Builds the text in one StringBuilder as three nested loops: spaces, up to 500 entries in each,
 * and one to three skills in each entry. Length is checked only before a space or an entry begins,
 * so whatever is started is also closed and the result stays well-formed while running slightly
 * past the target. Attr and Quote write the members, and the caller tells Attr which one opens an
 * object, since that decides the comma.
 */
using System.Globalization;
using System.Text;

namespace Glenspire.Bench.Entity;

/// <summary>Makes an indented JSON document shaped like our data files: spaces, ids, attributes, nested skills.</summary>
public static class GameDataJson
{
    /// <summary>
    /// The same size and seed give the same text on one runtime, because all variation comes from
    /// one Random drawn in a fixed order; adding or moving a draw changes every value after it. The
    /// size is counted in characters, which equal UTF-8 bytes here as only ASCII is written. A
    /// target of 2 or less yields an empty object.
    /// </summary>
    public static string Make(int targetBytes, int seed = 12345)
    {
        var random = new Random(seed);
        // The spare 4096 characters hold the last entry and the closing braces, written after the
        // target is reached.
        var sb = new StringBuilder(targetBytes + 4096);
        string[] names = ["Archer", "Bard", "Knight", "Monk", "Ninja", "Pirate", "Queen", "Samurai", "Thief", "Witch"];
        sb.Append("{\n");
        int space = 0;
        while (sb.Length < targetBytes)
        {
            if (space > 0)
            {
                sb.Append(",\n");
            }
            sb.Append("  \"Space").Append(space).Append("\": {\n");
            // The id restarts in each space but is unique within it, so keys such as Monk0007 can
            // recur across spaces, never inside one.
            for (int id = 0; id < 500 && sb.Length < targetBytes; id++)
            {
                if (id > 0)
                {
                    sb.Append(",\n");
                }
                var name = names[random.Next(names.Length)];
                sb.Append("    \"").Append(name).Append(id.ToString("0000", CultureInfo.InvariantCulture)).Append("\": {\n");
                Attr(sb, 6, "Name", Quote("STR_Hero_" + name + "_" + id), true);
                Attr(sb, 6, "Grade", random.Next(1, 7).ToString(CultureInfo.InvariantCulture), false);
                Attr(sb, 6, "Level", random.Next(1, 1000).ToString(CultureInfo.InvariantCulture), false);
                Attr(sb, 6, "ATK", random.Next(10, 100000).ToString(CultureInfo.InvariantCulture), false);
                Attr(sb, 6, "ATKRate", "100", false);
                Attr(sb, 6, "ATKSpeedRate", random.Next(50, 200).ToString(CultureInfo.InvariantCulture), false);
                // The upper bound is exclusive: 10 to 79 becomes 1.0 to 7.9. The invariant culture
                // keeps the decimal point a dot, as JSON requires.
                Attr(sb, 6, "Range", (random.Next(10, 80) / 10.0).ToString("0.0", CultureInfo.InvariantCulture), false);
                Attr(sb, 6, "CritChance", (random.NextDouble() * 30).ToString("R", CultureInfo.InvariantCulture), false);
                Attr(sb, 6, "Cost", (random.NextDouble() * 1e12).ToString("R", CultureInfo.InvariantCulture), false);
                // Takes the first three letters, "Arc" from "Archer", so each name in the list
                // needs at least three.
                Attr(sb, 6, "Element", Quote(names[random.Next(names.Length)][..3]), false);
                if (random.Next(3) == 0)
                {
                    Attr(sb, 6, "Boss", Quote("True"), false);
                }
                sb.Append(",\n      \"Skills\": {");
                int skills = random.Next(1, 4);
                for (int s = 0; s < skills; s++)
                {
                    sb.Append(s == 0 ? "\n" : ",\n").Append("        \"Skill").Append(s).Append("\": {");
                    Attr(sb, 10, "Level", random.Next(1, 30).ToString(CultureInfo.InvariantCulture), true);
                    Attr(sb, 10, "DamageRate", random.Next(100, 5000).ToString(CultureInfo.InvariantCulture), false);
                    Attr(sb, 10, "Cooldown", (random.Next(5, 300) / 10.0).ToString("0.0", CultureInfo.InvariantCulture), false);
                    Attr(sb, 10, "Effect", Quote("FX_" + name + "_Skill" + s), false);
                    sb.Append("\n        }");
                }
                sb.Append("\n      }\n    }");
            }
            sb.Append("\n  }");
            space++;
        }
        sb.Append("\n}");
        return sb.ToString();
    }

    /// <summary>
    /// Nothing is escaped, so the text must contain no quotes, backslashes or control characters.
    /// </summary>
    private static string Quote(string text) => "\"" + text + "\"";

    /// <summary>
    /// Writes the separator before the member, never after, so no trailing comma is left when an
    /// optional member such as "Boss" is skipped. The value goes in as raw JSON: text must already
    /// be quoted.
    /// </summary>
    private static void Attr(StringBuilder sb, int indent, string key, string value, bool first)
    {
        sb.Append(first ? "\n" : ",\n").Append(' ', indent).Append('"').Append(key).Append("\": ").Append(value);
    }
}
