using System.Text;

namespace Glenspire.Framework.Numbers;

/// <summary>The suffix of a power of a thousand shared by the short number texts.</summary>
internal static class KVNumberSuffix
{
    private static readonly string[] First = ["", "K", "M", "B", "T"];

    /// <summary>Appends the suffix of group index <paramref name="group"/>: none, K, M, B, T, then aa, ab ... az, ba ...</summary>
    public static void Append(StringBuilder builder, int group)
    {
        if (group < 0)
        {
            return;
        }

        if (group < First.Length)
        {
            builder.Append(First[group]);
            return;
        }

        var index = group - First.Length;
        builder.Append((char)('a' + (index / 26 % 26)));
        builder.Append((char)('a' + (index % 26)));
    }
}
