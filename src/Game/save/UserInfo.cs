using MergeDefense.assets;
using MergeDefense.core;

namespace MergeDefense.save;

/// <summary>The player's profile: levels, buy prices, the two sound switches, the new-user flag and two time stamps.</summary>
public class UserInfo
{
    /// <summary>Highest level a profile may hold: far past any play, so a larger saved level is damage.</summary>
    public const int LevelLimit = 99999;

    public int idUser = -1;
    public string name = string.Empty;
    public int maxLevel = 1;
    public int level = 1;
    public int isNewUser = 1;
    public DateTime loginTime = DateTime.MinValue;
    public DateTime lastDayTime = DateTime.MinValue;
    public bool isOpenMusic = true;
    public bool isOpenSound = true;
    public int buyArcherGold = 5;
    public int buyMageGold = 5;

    /// <summary>Tells the screens that the profile changed.</summary>
    public void UpdateInfo() => EventCenter.BroadCast(EventListenerType.UpdateUserInfo);

    /// <summary>Flips the music switch and brings the music in line at once.</summary>
    public void ChangeOpenMusic()
    {
        isOpenMusic = !isOpenMusic;
        HandToStore();
        if (AudioModule.HasInstance)
        {
            AudioModule.Instance.UpdateAudioMusic();
        }
    }

    /// <summary>Flips the sound switch; the next sound checks it.</summary>
    public void ChangeOpenSound()
    {
        isOpenSound = !isOpenSound;
        HandToStore();
    }

    private void HandToStore()
    {
        if (UserSQL.HasInstance)
        {
            UserSQL.Instance.SetChangeInfo(this);
        }
    }
}
