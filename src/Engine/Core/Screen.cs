namespace MergeDefense.Engine.Core;

/// <summary>The logical screen: 1080 x 1920 pixels, origin bottom-left, the whole of it safe.</summary>
public static class Screen
{
    /// <summary>Logical width in pixels.</summary>
    public const int width = 1080;

    /// <summary>Logical height in pixels.</summary>
    public const int height = 1920;

    /// <summary>The safe area of the logical screen.</summary>
    public static Rect safeArea => new(0, 0, width, height);
}
