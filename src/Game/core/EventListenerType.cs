namespace MergeDefense.core;

/// <summary>Event ids of the bus; one id always carries the same argument kind (none unless noted).</summary>
public enum EventListenerType
{
    Private_Finish = 0,
    LoadingFinish = 1,
    ChangeGamePause = 2,
    SwitchMenu = 3,
    SwitchGameState = 4,
    Update_Camera = 5,
    CloseAllUI = 6,
    UpdateUserInfo = 7,
    UpdateRoleInfo = 8, // List<int>: soldier ids
    UpdateRoleAttr = 9,
    UpdateLevel = 10,
    UpdateGold = 11, // bool: wait before refreshing
    UpdateDiamond = 12,
    UpdateBuyLevel = 13,
    UpdateBuyGold = 14,
    UpdateFightRoleNum = 15,
    UpdateChangePage = 16, // int: page index
    Guide_AddRole = 17,
    Guide_MoveRole = 18,
    Guide_NextIndex = 19,
    Item_ChangeItem = 20, // int: item id
    OnlineBox_UpdateTime = 21,
    OnlineBox_Reward = 22,
    Reward_RewardItem = 23,
    ChangeAdvanced = 24, // int: advancement id
    ChangeArms = 25,
    ChangeSoldier = 26, // int: soldier class id
    ChangeStudio = 27, // int: studio id
    Ad_VideoAd_FinishClose = 28, // AdType
    Ad_UpdateRecordering = 29,
    Mission_Change = 30,
    Mission_ChangeState = 31,
    Unlock_Change = 32,
}
