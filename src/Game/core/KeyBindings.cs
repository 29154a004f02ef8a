using MergeDefense.Engine.Core;
using MergeDefense.Engine.InputSystem;
using MergeDefense.Engine.Platform;
using MergeDefense.save;

namespace MergeDefense.core;

/// <summary>The frequent actions a player may give a key of their own.</summary>
public enum PlayKey
{
    Buy,
    PageArcher,
    PageMage,
    MenuAdvanced,
    MenuFight,
    MenuStudio,
    AutoMakeUp,
    DoubleAtt,
    Speed,
    Pause,
}

/// <summary>What a rebinding came to.</summary>
public enum RebindResult
{
    /// <summary>The key is bound (or was already).</summary>
    Bound,

    /// <summary>Escape, the window's keys and the modifiers are never given away.</summary>
    Reserved,

    /// <summary>Another action has the key.</summary>
    Taken,
}

/// <summary>
/// The rebindable keys of the frequent actions, saved in the preference store one key per action ("hotkey_Buy" =
/// "Space"). Keys are physical positions, named after the US layout, so the same place works on any layout. A saved
/// key that is unknown, reserved or already used falls back to the action's default with a log line.
/// </summary>
public static class KeyBindings
{
    /// <summary>Each action: its name in the settings, its default key and the handler of the button it presses.</summary>
    public static readonly (PlayKey Action, string Label, KeyCode Default, string? Handler)[] Actions =
    [
        (PlayKey.Buy, "购买士兵", KeyCode.Space, "ClickBuy"),
        (PlayKey.PageArcher, "弓箭手页", KeyCode.Alpha1, null),
        (PlayKey.PageMage, "法师页", KeyCode.Alpha2, null),
        (PlayKey.MenuAdvanced, "进阶", KeyCode.Z, "ClickAdvanced"),
        (PlayKey.MenuFight, "战斗", KeyCode.X, "ClickFight"),
        (PlayKey.MenuStudio, "工作室", KeyCode.C, "ClickStudio"),
        (PlayKey.AutoMakeUp, "自动合成", KeyCode.A, "ClickAutoMakeUp"),
        (PlayKey.DoubleAtt, "双倍攻击", KeyCode.D, "ClickDoubleAtt"),
        (PlayKey.Speed, "游戏速度", KeyCode.F, null),
        (PlayKey.Pause, "暂停", KeyCode.P, null),
    ];

    /// <summary>Keys never bound to an action: Escape closes dialogs, the rest belong to the window, the system or the tools.</summary>
    public static readonly KeyCode[] ReservedKeys =
    [
        KeyCode.None, KeyCode.Escape, KeyCode.F11, KeyCode.Return, KeyCode.Home, KeyCode.Tab, KeyCode.BackQuote, KeyCode.F8,
        KeyCode.LeftAlt, KeyCode.RightAlt, KeyCode.LeftControl, KeyCode.RightControl, KeyCode.LeftShift, KeyCode.RightShift,
        KeyCode.Mouse1,
    ];

    private static Dictionary<PlayKey, KeyCode> Bound => EngineContext.Current.GetOrCreate<BindingState>().Bound;

    private static ref int loadedFor => ref EngineContext.Current.GetOrCreate<BindingState>().LoadedFor;

    /// <summary>The preference key of <paramref name="action"/>.</summary>
    public static string PrefKey(PlayKey action) => "hotkey_" + action;

    /// <summary>The key bound to <paramref name="action"/> now.</summary>
    public static KeyCode KeyOf(PlayKey action)
    {
        EnsureLoaded();
        return Bound.TryGetValue(action, out var k) ? k : Default(action);
    }

    /// <summary>The default key of <paramref name="action"/>.</summary>
    public static KeyCode Default(PlayKey action) => Actions.First(a => a.Action == action).Default;

    /// <summary>The settings' name of <paramref name="action"/>.</summary>
    public static string Label(PlayKey action) => Actions.First(a => a.Action == action).Label;

    /// <summary>True for keys no action may take.</summary>
    public static bool IsReserved(KeyCode key) => Array.IndexOf(ReservedKeys, key) >= 0;

    /// <summary>The key as the settings show it.</summary>
    public static string KeyName(KeyCode key)
    {
        // the speed button asks every frame: each name is made once
        if (!KeyNames.TryGetValue(key, out var name))
        {
            name = MakeKeyName(key);
            KeyNames[key] = name;
        }

        return name;
    }

    private static readonly Dictionary<KeyCode, string> KeyNames = new();

    private static string MakeKeyName(KeyCode key) => key switch
    {
        KeyCode.None => "无",
        KeyCode.Space => "空格",
        KeyCode.Backspace => "退格",
        KeyCode.LeftArrow => "←",
        KeyCode.RightArrow => "→",
        KeyCode.UpArrow => "↑",
        KeyCode.DownArrow => "↓",
        KeyCode.PageUp => "PgUp",
        KeyCode.PageDown => "PgDn",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(key - KeyCode.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };

    /// <summary>The action that has <paramref name="key"/>, or none.</summary>
    public static PlayKey? ActionOf(KeyCode key)
    {
        EnsureLoaded();
        foreach (var (action, k) in Bound)
        {
            if (k == key)
            {
                return action;
            }
        }

        return null;
    }

    /// <summary>Gives <paramref name="action"/> the key <paramref name="key"/> and saves it, unless reserved or taken.</summary>
    public static RebindResult Rebind(PlayKey action, KeyCode key)
    {
        EnsureLoaded();
        if (IsReserved(key))
        {
            return RebindResult.Reserved;
        }

        var owner = ActionOf(key);
        if (owner != null && owner != action)
        {
            return RebindResult.Taken;
        }

        Bound[action] = key;
        if (PlayerPrefs.HasStore)
        {
            PlayerPrefs.SetString(PrefKey(action), key.ToString());
        }

        return RebindResult.Bound;
    }

    /// <summary>Every action back to its default key, saved.</summary>
    public static void ResetAll()
    {
        EnsureLoaded();
        foreach (var a in Actions)
        {
            Bound[a.Action] = a.Default;
            if (PlayerPrefs.HasStore)
            {
                PlayerPrefs.SetString(PrefKey(a.Action), a.Default.ToString());
            }
        }
    }

    // read once per store: a saved key that cannot be used is logged and the default takes its place
    private static void EnsureLoaded()
    {
        int store = PlayerPrefs.HasStore ? System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(PlayerPrefs.Store) : 0;
        if (loadedFor == store && Bound.Count == Actions.Length)
        {
            return;
        }

        loadedFor = store;
        Bound.Clear();
        foreach (var a in Actions)
        {
            string key = PrefKey(a.Action);
            string saved = PlayerPrefs.HasStore ? PlayerPrefs.GetString(key) : string.Empty;
            var k = a.Default;
            if (saved.Length > 0)
            {
                // names only: a number would parse as the enum's position
                if (char.IsLetter(saved[0]) && Enum.TryParse(saved, false, out KeyCode parsed) && Enum.IsDefined(parsed) && !IsReserved(parsed) && !Bound.ContainsValue(parsed))
                {
                    k = parsed;
                }
                else
                {
                    StoreLog.LogReset(key, saved);
                }
            }

            // a default already taken by an earlier action's saved key leaves this one unbound rather than doubled
            Bound[a.Action] = Bound.ContainsValue(k) ? KeyCode.None : k;
        }
    }
}

/// <summary>The key bindings of one run, read from its store on first use.</summary>
internal sealed class BindingState
{
    internal readonly Dictionary<PlayKey, KeyCode> Bound = new();
    internal int LoadedFor = -1;
}
