using System.Globalization;

namespace MergeDefense.config;

/// <summary>The enemies of one wave level. Read-only once loaded; rows are shared by reference.</summary>
public sealed class GameLevelInfoJsonItem
{
    public int id;
    public string strListEnemyInfo = "";

    // the groups as last read, and the text they were read from: a wave comes every level, its text never changes
    private string? groupsFrom;
    private int[][] groups = [];

    /// <summary>
    /// The wave's "|"-separated groups, each its "_"-separated numbers; a group holding anything but decimal integers
    /// that fit an int (an empty group included) has no numbers. Read once per text of the row.
    /// </summary>
    public int[][] WaveGroups()
    {
        string text = strListEnemyInfo;
        if (ReferenceEquals(groupsFrom, text))
        {
            return groups;
        }

        var read = string.IsNullOrEmpty(text) ? [] : text.Split('|');
        var result = new int[read.Length][];
        for (int g = 0; g < read.Length; g++)
        {
            result[g] = Numbers(read[g]);
        }

        groups = result;
        groupsFrom = text;
        return groups;
    }

    private static int[] Numbers(string group)
    {
        if (group.Length == 0)
        {
            return [];
        }

        var pieces = group.Split('_');
        var numbers = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            if (!int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out numbers[i]))
            {
                return [];
            }
        }

        return numbers;
    }
}
