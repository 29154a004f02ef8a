namespace MergeDefense.config;

/// <summary>One grade of a soldier class: names, pictures, model, effects and the price of the next grade. Read-only once loaded; rows are shared by reference.</summary>
public sealed class RoleInfoJsonItem
{
    public int id;
    public int id_soldier;
    public int gradeLevel;
    public string name = "";
    public string iconName = "";
    public string roleImgName = "";
    public int id_model;
    public string des = "";
    public string gradeUpUseItem = "";
    public int bulletEffect;
    public int blastEffect;
}
