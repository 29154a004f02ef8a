using MergeDefense.assets;
using MergeDefense.boot;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.save;

namespace MergeDefense.ui;

/// <summary>Music and sound switches, and clearing every record.</summary>
public partial class UI_Setting : Behaviour
{
    /// <summary>The question before all data goes.</summary>
    public const string ClearText = "是否确认注销？\n注销将清除全部数据，谨慎操作。";

    /// <summary>The mark shown while music is on ("NodePanel/ButtonMusic/Image/Image").</summary>
    public GameObject? goMusic;

    /// <summary>The mark shown while sound is on ("NodePanel/ButtonSound/Image/Image").</summary>
    public GameObject? goSound;

    /// <inheritdoc/>
    protected override void Awake()
    {
        FindWidgets();
        BuildMoreRows();
    }

    /// <inheritdoc/>
    protected override void OnEnable() => UpdateInfoPanel();

    /// <summary>The two marks follow the profile's switches.</summary>
    public void UpdateInfoPanel()
    {
        FindWidgets();
        var user = GameModule.Instance.userInfo;
        goMusic?.SetActive(user.isOpenMusic);
        goSound?.SetActive(user.isOpenSound);
        UpdateMoreRows();
    }

    /// <summary>Turns the music on or off.</summary>
    public void ClickMusic()
    {
        // the click is asked for before the switch flips
        AudioModule.Instance.PlaySound(SoundType.Button_Click);
        var user = GameModule.Instance.userInfo;
        user.ChangeOpenMusic();
        goMusic?.SetActive(user.isOpenMusic);
    }

    /// <summary>Turns the sounds on or off.</summary>
    public void ClickSound()
    {
        // the click is asked for before the switch, so turning sound off still answers the press
        AudioModule.Instance.PlaySound(SoundType.Button_Click);
        var user = GameModule.Instance.userInfo;
        user.ChangeOpenSound();
        goSound?.SetActive(user.isOpenSound);
    }

    /// <summary>Asks, then deletes every stored key and quits; the next start is a first start.</summary>
    public void ClickClear()
    {
        AudioModule.Instance.PlaySound(SoundType.Button_Click);
        PoolModule.Instance.ShowUIConfirm(ClearText, () =>
        {
            PlayerPrefsModule.Instance.ClearAll();
            GameModule.Instance.ExitGame();
        });
    }

    /// <summary>Closes.</summary>
    public void ClickClose()
    {
        AudioModule.Instance.PlaySound(SoundType.Button_Close);
        Hide();
    }

    /// <summary>Back to the pool.</summary>
    public void Hide() => PoolModule.Instance.putPoolObj(gameObject, PoolType.GameUI);

    private void FindWidgets()
    {
        goMusic ??= transform.Find("NodePanel/ButtonMusic/Image/Image")?.gameObject;
        goSound ??= transform.Find("NodePanel/ButtonSound/Image/Image")?.gameObject;
    }
}
