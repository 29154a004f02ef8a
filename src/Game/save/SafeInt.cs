namespace MergeDefense.save;

/// <summary>
/// Whole-number arithmetic for balances, counts, prices and levels that saturates at the 32-bit range instead of
/// wrapping: a wrapped sum would turn a large balance negative, and a negative price pays the buyer.
/// </summary>
public static class SafeInt
{
    /// <summary>The sum, held inside the 32-bit range.</summary>
    public static int Add(int a, int b) => Clamp((long)a + b);

    /// <summary>A long brought into the 32-bit range.</summary>
    public static int Clamp(long v) => v > int.MaxValue ? int.MaxValue : v < int.MinValue ? int.MinValue : (int)v;

    /// <summary>Truncates toward zero into the 32-bit range; not-a-number gives <paramref name="nan"/>.</summary>
    public static int FromFloat(float v, int nan = 0)
    {
        if (float.IsNaN(v))
        {
            return nan;
        }

        return v >= int.MaxValue ? int.MaxValue : v <= int.MinValue ? int.MinValue : (int)v;
    }

    /// <summary>Twice the value, held inside the 32-bit range.</summary>
    public static int Double(int v) => Clamp((long)v * 2);
}
