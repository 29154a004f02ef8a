using MergeDefense.core;
using MergeDefense.Engine.Platform;

namespace MergeDefense.save;

/// <summary>The game's access point to the key-value preference store.</summary>
public class PlayerPrefsModule : Singleton<PlayerPrefsModule>
{
    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, replacing any earlier value.</summary>
    public void SetValue(string key, string value) => PlayerPrefs.SetString(key, value ?? string.Empty);

    /// <summary>The stored text, or the empty text when <paramref name="key"/> was never written.</summary>
    public string GetValue(string key) => PlayerPrefs.GetString(key);

    /// <summary>
    /// Deletes every key of the store, the consent flag included, and writes the empty store at once. The store is then
    /// sealed: the game quits next, and neither a save pass nor the quit may write the old records back.
    /// </summary>
    public void ClearAll()
    {
        PlayerPrefs.DeleteAll();
        PlayerPrefs.Save();
        PlayerPrefs.Store.Seal();
    }
}
