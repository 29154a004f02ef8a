using System.Globalization;
using MergeDefense.core;

namespace MergeDefense.save;

/// <summary>Stores the profile field by field, one key per field named like the field, on every save pass.</summary>
public class UserSQL : Singleton<UserSQL>
{
    /// <summary>The profile waiting to be written, or none.</summary>
    public UserInfo? userInfo;

    /// <summary>
    /// The saved profile; fields never written keep their fresh values. A field whose text cannot be read, or that
    /// holds a value the game cannot run with (a level below 1 or past the ceiling, a price below 1), is logged with its key and takes its
    /// fresh value; the rest of the profile is kept.
    /// </summary>
    public UserInfo GetLocalInfo()
    {
        var info = new UserInfo();
        var fresh = new UserInfo();
        info.idUser = ReadInt(nameof(UserInfo.idUser), fresh.idUser, int.MinValue);
        info.name = PlayerPrefsModule.Instance.GetValue(nameof(UserInfo.name));
        info.level = ReadInt(nameof(UserInfo.level), fresh.level, 1, UserInfo.LevelLimit);
        info.maxLevel = ReadInt(nameof(UserInfo.maxLevel), info.level, 1, UserInfo.LevelLimit);
        if (info.maxLevel < info.level)
        {
            // the highest level can never be below the current one
            StoreLog.LogReset(nameof(UserInfo.maxLevel), PlayerPrefsModule.Instance.GetValue(nameof(UserInfo.maxLevel)));
            info.maxLevel = info.level;
        }

        info.isOpenMusic = ReadSwitch(nameof(UserInfo.isOpenMusic));
        info.isOpenSound = ReadSwitch(nameof(UserInfo.isOpenSound));
        info.buyArcherGold = ReadInt(nameof(UserInfo.buyArcherGold), fresh.buyArcherGold, 1);
        info.buyMageGold = ReadInt(nameof(UserInfo.buyMageGold), fresh.buyMageGold, 1);
        info.isNewUser = ReadInt(nameof(UserInfo.isNewUser), fresh.isNewUser, int.MinValue);
        info.loginTime = ReadDate(nameof(UserInfo.loginTime));
        info.lastDayTime = ReadDate(nameof(UserInfo.lastDayTime));
        return info;
    }

    /// <summary>Hands over the profile for the next save pass.</summary>
    public void SetChangeInfo(UserInfo info) => userInfo = info;

    /// <summary>Writes the waiting profile, all eleven keys, then forgets it.</summary>
    public void SetLocalInfo()
    {
        var u = userInfo;
        if (u == null)
        {
            return;
        }

        var prefs = PlayerPrefsModule.Instance;
        SetDec(prefs, nameof(UserInfo.idUser), u.idUser, ref idUserText);
        prefs.SetValue(nameof(UserInfo.name), u.name ?? string.Empty);
        SetDec(prefs, nameof(UserInfo.maxLevel), u.maxLevel, ref maxLevelText);
        SetDec(prefs, nameof(UserInfo.level), u.level, ref levelText);
        prefs.SetValue(nameof(UserInfo.isOpenMusic), u.isOpenMusic.ToString());
        prefs.SetValue(nameof(UserInfo.isOpenSound), u.isOpenSound.ToString());
        SetDec(prefs, nameof(UserInfo.buyArcherGold), u.buyArcherGold, ref buyArcherGoldText);
        SetDec(prefs, nameof(UserInfo.buyMageGold), u.buyMageGold, ref buyMageGoldText);
        SetDec(prefs, nameof(UserInfo.isNewUser), u.isNewUser, ref isNewUserText);
        SetDate(prefs, nameof(UserInfo.loginTime), u.loginTime, ref loginTimeText);
        SetDate(prefs, nameof(UserInfo.lastDayTime), u.lastDayTime, ref lastDayTimeText);
        userInfo = null;
    }

    // The text last made per key with the value it came from: a pass whose value is unchanged formats nothing (most
    // passes change no field of the profile); the key is still set, so one changed behind the pass is mended.
    private (int Value, string? Text) idUserText, maxLevelText, levelText, buyArcherGoldText, buyMageGoldText, isNewUserText;
    private (DateTime Value, string? Text) loginTimeText, lastDayTimeText;

    private static void SetDec(PlayerPrefsModule prefs, string key, int value, ref (int Value, string? Text) last)
    {
        if (last.Text == null || last.Value != value)
        {
            last = (value, Dec(value));
        }

        prefs.SetValue(key, last.Text);
    }

    private static void SetDate(PlayerPrefsModule prefs, string key, DateTime value, ref (DateTime Value, string? Text) last)
    {
        if (last.Text == null || last.Value != value)
        {
            last = (value, Common.DateTimeToSaveString(value));
        }

        prefs.SetValue(key, last.Text);
    }

    private static string Dec(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static int ReadInt(string key, int absent, int min, int max = int.MaxValue)
    {
        string value = PlayerPrefsModule.Instance.GetValue(key);
        if (string.IsNullOrEmpty(value))
        {
            return absent;
        }

        if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) && v >= min && v <= max)
        {
            return v;
        }

        StoreLog.LogReset(key, value);
        return absent;
    }

    // only "True" and absence mean on, so a damaged switch reads as off rather than failing
    private static bool ReadSwitch(string key)
    {
        string value = PlayerPrefsModule.Instance.GetValue(key);
        return string.IsNullOrEmpty(value) || value == "True";
    }

    private static DateTime ReadDate(string key)
    {
        string value = PlayerPrefsModule.Instance.GetValue(key);
        if (string.IsNullOrEmpty(value))
        {
            return DateTime.MinValue;
        }

        try
        {
            return Common.SaveStringToDateTime(value);
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
        {
            // the minimum date counts as a new day, which is what a lost stamp should mean
            StoreLog.LogReset(key, value);
            return DateTime.MinValue;
        }
    }
}
