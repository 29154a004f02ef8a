using System.Globalization;

namespace MergeDefense.save;

/// <summary>The preference key of a record kept one key per id.</summary>
public static class StoreKey
{
    /// <summary>The prefix followed by the id in decimal, whatever the machine's culture.</summary>
    public static string Of(string prefix, int id) => prefix + id.ToString(CultureInfo.InvariantCulture);
}
