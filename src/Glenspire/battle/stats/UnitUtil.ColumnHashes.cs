using Glenspire.Entity;

namespace Glenspire.Battle.Stats;

public static partial class UnitUtil
{
    /// <summary>
    /// The ability columns by the entity maps' quick hash of their keys (<see cref="KVMap.QuickHash"/>): a rebuild walks
    /// every key of its hero, and a map keeps each key's quick hash in its index, so a key's column is found with no
    /// hash worked out and no lookup in a general table. Made once; never changed.
    /// </summary>
    private static class ColumnHashes
    {
        private static readonly int[] Hashes;

        /// <summary>The place in <see cref="abilityCols"/> plus 1 of the column at each place of the table; 0 where it is free.</summary>
        private static readonly int[] Columns;

        private static readonly int Mask;

        static ColumnHashes()
        {
            int size = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)abilityCols.Count * 4);
            Hashes = new int[size];
            Columns = new int[size];
            Mask = size - 1;
            for (int c = 0; c < abilityCols.Count; c++)
            {
                int hash = KVMap.QuickHash(abilityCols[c]);
                int i = hash & Mask;
                while (Columns[i] != 0)
                    i = (i + 1) & Mask;
                Hashes[i] = hash;
                Columns[i] = c + 1;
            }
        }

        /// <summary>The column place of <paramref name="key"/>, whose quick hash is <paramref name="hash"/>; -1 when it is no column.</summary>
        public static int Of(string key, int hash)
        {
            for (int i = hash & Mask; Columns[i] != 0; i = (i + 1) & Mask)
            {
                if (Hashes[i] == hash && string.Equals(abilityCols[Columns[i] - 1], key))
                    return Columns[i] - 1;
            }
            return -1;
        }
    }
}
