/*
 * Numbers the sound effects 0 to 14 without a gap; the explicit values hold when lines are
 * reordered.
 */
namespace MergeDefense.core;

/// <summary>Sound effects.</summary>
public enum SoundType
{
    Button_Click = 0,
    Button_Close = 1,
    Enemy_Hit = 2,
    Enemy_Die = 3,
    Shot_Arrow = 4,
    Shot_Magic = 5,
    Boss_Enter = 6,
    Buy = 7,
    Place = 8,
    Merge = 9,
    Level_Up = 10,
    Level_Down = 11,
    Coins = 12,
    Unlock = 13,
    Video_Done = 14,
}
