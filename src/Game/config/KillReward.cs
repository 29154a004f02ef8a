using MergeDefense.core;

namespace MergeDefense.config;

/// <summary>
/// What one kill pays, in the order of its item entries: the gold, then the materials it drew. The default value,
/// not <see cref="Paid"/>, has no entries (a kill without an enemy row).
/// </summary>
public readonly record struct KillReward(int Gold, bool AttUp, bool GradeUp, bool Paid = true)
{
    /// <summary>How many entries: none when nothing is paid, else the gold and each material.</summary>
    public int Count => Paid ? 1 + (AttUp ? 1 : 0) + (GradeUp ? 1 : 0) : 0;

    /// <summary>Entry <paramref name="i"/> as an item id and amount.</summary>
    public (int Id, int Amount) this[int i]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfNegative(i);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(i, Count);
            if (i == 0)
            {
                return ((int)MoneyId.gold, Gold);
            }

            return i == 1 && AttUp ? ((int)MoneyId.attUp, 1) : ((int)MoneyId.gradeUp, 1);
        }
    }
}
