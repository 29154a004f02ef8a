using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.Platform;

/// <summary>The game's static access to the preference store, in the shape the game code is written against.</summary>
public static class PlayerPrefs
{
    private static ref PreferenceStore? store => ref EngineContext.Current.GetOrCreate<PrefsSlot>().Store;

    /// <summary>The store behind the facade; the host sets it at start, tests set their own.</summary>
    public static PreferenceStore Store
    {
        get => store ?? throw new InvalidOperationException("PlayerPrefs.Store is used before the host set it");
        set => store = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>True once a store has been set.</summary>
    public static bool HasStore => store != null;

    public static string GetString(string key) => Store.GetString(key);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes what changed since the last save; failures are logged, never thrown.</summary>
    public static void Save() => Store.Save();
}

/// <summary>The preference store of one run.</summary>
internal sealed class PrefsSlot
{
    internal PreferenceStore? Store;
}
