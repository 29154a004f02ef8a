using MergeDefense.Engine;

namespace MergeDefense;

/// <summary>The game's built-in textures, made on first request and shared by name for the run.</summary>
public static partial class Common
{
    /// <summary>The picture the battle camera draws and the fight panel shows.</summary>
    public const string RenderTextureMain = "Other/RenderTextureMain";

    private static readonly Dictionary<string, Texture> BuiltInTextures = new(StringComparer.Ordinal);

    /// <summary>The built-in texture of that name, or none when there is no such texture.</summary>
    public static Texture? LoadTexture(string name)
    {
        if (BuiltInTextures.TryGetValue(name, out var t))
        {
            return t;
        }

        if (name == RenderTextureMain)
        {
            t = new RenderTexture(MainCameraController.ViewWidth, MainCameraController.ViewHeight, "RenderTextureMain");
            BuiltInTextures[name] = t;
            return t;
        }

        return null;
    }

    internal static void ResetTextures()
    {
        foreach (var t in BuiltInTextures.Values)
        {
            (t as RenderTexture)?.Release();
        }

        BuiltInTextures.Clear();
    }
}
