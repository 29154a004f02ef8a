namespace MergeDefense;

/// <summary>One studio bonus and its bought level (0: not bought).</summary>
public class StudioInfo
{
    public int id = -1;
    public int level = -1;
    public StudioInfoJsonItem? json;

    /// <summary>Sets id and level and looks up the row of the id.</summary>
    public void Init(int id, int level)
    {
        this.id = id;
        this.level = level;
    }

    /// <summary>True when the row has a ceiling and the level reached it.</summary>
    public bool IsMaxLevel() => false;

    /// <summary>The bonus value; 0 until bought.</summary>
    public float GetAddNum() => 0;

    /// <summary>Gold price of the next level; -1 without a row, 999999 for a damaged price rule.</summary>
    public int GetLevelUpMoney() => -1;

    /// <summary>The saved text, "id_{id}|level_{level}".</summary>
    public string InfoToString() => string.Empty;

    /// <summary>Reads the saved text.</summary>
    public void StringToInfo(string value)
    {
    }
}
