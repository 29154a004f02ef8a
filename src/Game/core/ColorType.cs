namespace MergeDefense.core;

/// <summary>Quality colours of items and soldiers (While is white). Values are stored in saves and tables: never renumber.</summary>
public enum ColorType
{
    While = 0,
    Green = 1,
    Blue = 2,
    Pink = 3,
    Orange = 4,
    Red = 5,
    Diamond = 6,
    Black = 7,
}
