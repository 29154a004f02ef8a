using MergeDefense.boot;
using MergeDefense.config;
using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Audio;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;

namespace MergeDefense.assets;

/// <summary>Turns the assets of an opened bundle into sprites, clips and prefab templates.</summary>
public static class AssetLoading
{
    private static readonly string[] SpriteBundles = { "image/pack_button.respack", "image/pack_common.respack", "image/pack_role.respack" };

    // a bundle's sprites are made once per run, so the start scene and the pools share their atlas textures
    private static Dictionary<string, List<Sprite>> SpritesByBundle => EngineContext.Current.GetOrCreate<SpriteCache>().ByBundle;

    private static Dictionary<string, Sprite> BootSprites => EngineContext.Current.GetOrCreate<SpriteCache>().Boot;

    /// <summary>Loads the sprite bundles for the start scene, which shows before the pools exist.</summary>
    public static void PreloadSprites()
    {
        foreach (var entry in SpriteBundles)
        {
            var ab = PoolModule.GetAB(CommonClient.GetUrl(entry));
            if (ab == null)
            {
                continue;
            }

            foreach (var s in LoadSprites(ab))
            {
                BootSprites[s.name] = s;
            }
        }
    }

    /// <summary>Has the start scene's atlases decoded on workers while the window opens (only when one will).</summary>
    public static void DecodeBootAtlasesAhead()
    {
        foreach (var s in BootSprites.Values)
        {
            if (s.texture != null)
            {
                Engine.Backend.GpuTextures.DecodeAhead(s.texture);
            }
        }
    }

    /// <summary>A sprite of the start scene's bundles, or none.</summary>
    public static Sprite? BootSprite(string name) => BootSprites.TryGetValue(name, out var s) ? s : null;

    /// <summary>The sprites of the bundle at <paramref name="path"/> when they were made already, or none.</summary>
    public static List<Sprite>? MadeSprites(string path) => SpritesByBundle.TryGetValue(path, out var made) ? made : null;

    /// <summary>Every sprite of a sprite bundle, its atlas pages loaded once.</summary>
    public static List<Sprite> LoadSprites(ResPack ab)
    {
        if (SpritesByBundle.TryGetValue(ab.FilePath, out var cached))
        {
            return cached;
        }

        var result = new List<Sprite>();
        var pages = new Dictionary<string, Texture>(StringComparer.Ordinal);
        foreach (var a in ab.Assets)
        {
            if (a.Kind != ResPackKind.Texture)
            {
                continue;
            }

            try
            {
                var tex = Texture.FromPng(a.Name, ab.ReadBytes(a));
                if (tex == null)
                {
                    Damaged(ab.FilePath, a.Name + ": not a PNG");
                    continue;
                }

                pages[a.Entry] = tex;
            }
            catch (Exception e)
            {
                Damaged(ab.FilePath, a.Name + ": " + e.Message);
            }
        }

        foreach (var a in ab.Assets)
        {
            if (a.Kind != ResPackKind.Sprite || a.Page == null || !pages.TryGetValue(a.Page, out var page))
            {
                continue;
            }

            var r = a.Rect;
            if (r.X + r.Width > page.width || r.Y + r.Height > page.height)
            {
                // a rectangle past its page would sample outside the atlas: the sprite is left out
                Damaged(ab.FilePath, string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "{0}: rectangle {1},{2} {3}x{4} lies outside its {5}x{6} page", a.Name, r.X, r.Y, r.Width, r.Height, page.width, page.height));
                continue;
            }

            result.Add(new Sprite(a.Name, page, new Rect(r.X, r.Y, r.Width, r.Height), a.Pivot, a.Border));
        }

        SpritesByBundle[ab.FilePath] = result;
        return result;
    }

    /// <summary>Every sound clip of a sound bundle.</summary>
    public static List<AudioClip> LoadClips(ResPack ab)
    {
        var result = new List<AudioClip>();
        foreach (var a in ab.Assets)
        {
            if (a.Kind != ResPackKind.Audio)
            {
                continue;
            }

            try
            {
                result.Add(new AudioClip(a.Name, Path.GetExtension(a.Entry), ab.ReadBytes(a)));
            }
            catch (Exception e)
            {
                Damaged(ab.FilePath, a.Name + ": " + e.Message);
            }
        }

        return result;
    }

    /// <summary>The prefab template of a template bundle, or none (with an error line) when it is missing or damaged.</summary>
    public static PrefabTemplate? LoadTemplate(ResPack ab, string file)
    {
        foreach (var a in ab.Assets)
        {
            if (a.Kind != ResPackKind.Prefab)
            {
                continue;
            }

            try
            {
                return PrefabTemplate.Parse(ab.ReadUtf8(a), file);
            }
            catch (Exception e)
            {
                Damaged(file, e.Message);
                return null;
            }
        }

        return null;
    }

    // the error line for the log, and the file's name for the player
    private static void Damaged(string file, string reason)
    {
        Log.Error("资源路径有问题: " + file + " (" + reason + ")");
        ScreenNotice.ReportDamagedFile(file);
    }

    /// <summary>The scene document at <paramref name="path"/>, or none.</summary>
    public static PrefabTemplate? LoadScene(string path)
    {
        var ab = PoolModule.GetAB(path);
        return ab == null ? null : LoadTemplate(ab, path);
    }
}

/// <summary>The sprites one run made from its bundles.</summary>
internal sealed class SpriteCache
{
    internal readonly Dictionary<string, List<Sprite>> ByBundle = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, Sprite> Boot = new(StringComparer.Ordinal);
}
