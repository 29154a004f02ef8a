using MergeDefense.camera;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.UI;

namespace MergeDefense.core;

/// <summary>The game's built-in textures, made on first request and shared by name for the run.</summary>
public static partial class Common
{
    /// <summary>The picture the battle camera draws and the fight panel shows.</summary>
    public const string RenderTextureMain = "Other/RenderTextureMain";

    private static Dictionary<string, Texture> BuiltInTextures => EngineContext.Current.GetOrCreate<BuiltInTextureSet>().ByName;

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
}

/// <summary>The built-in textures one run made.</summary>
internal sealed class BuiltInTextureSet
{
    internal readonly Dictionary<string, Texture> ByName = new(StringComparer.Ordinal);
}
