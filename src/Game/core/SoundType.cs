namespace MergeDefense;

/// <summary>Sound effects.</summary>
public enum SoundType
{
    Button_Click = 0,
    Button_Close = 1,
    Enemy_Hit = 2,
    Enemy_Die = 3,
}
