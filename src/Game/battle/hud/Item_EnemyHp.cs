using System.Numerics;
using MergeDefense.assets;
using MergeDefense.camera;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;
using MergeDefense.ui;

namespace MergeDefense.battle.hud;

/// <summary>The hit-point bar over the battle picture: it follows its enemy, shrinks with distance and fades 5 s after the last hit.</summary>
public class Item_EnemyHp : Behaviour
{
    /// <summary>How long a bar stays up after a hit.</summary>
    public const float ShowTime = 5f;

    /// <summary>How far above the enemy's feet the bar hangs, in world units.</summary>
    public const float HeightAbove = 1.5f;

    /// <summary>How much larger a boss's bar is drawn.</summary>
    public const float BossScale = 1.6f;

    public EnemyController? enemyCtrl;
    public Slider? slider;

    /// <summary>True while the bar belongs to a boss: larger, labelled, and shown for as long as it walks.</summary>
    public bool isBoss;

    /// <summary>True while the bar stays up without waiting for hits (a boss walks the path).</summary>
    public bool isWalking;

    private GameObject? bossLabel;

    // made once: every hit re-arms the fade, and a fresh delegate a hit is garbage in steady play
    private Action? unShow;

    private Action UnShow => unShow ??= InvokeUnShow;

    /// <inheritdoc/>
    protected override void Awake()
    {
        slider = gameObject.GetComponent<Slider>() ?? gameObject.GetComponentInChildren<Slider>();
        if (slider == null)
        {
            Log.Error("Error, Item_EnemyHp缺少Slider");
        }
    }

    /// <summary>Binds the bar to <paramref name="enemyCtrl"/>, sized to its hit points, and hides it until a hit.</summary>
    public void Init(EnemyController enemyCtrl)
    {
        this.enemyCtrl = enemyCtrl;
        isBoss = enemyCtrl.enemyInfo.json_enemy?.isBoss == 1;
        isWalking = false;
        SetBossLook(isBoss);
        if (slider != null)
        {
            slider.minValue = 0;
            slider.maxValue = Math.Max(1, enemyCtrl.enemyInfo.maxHp);
        }

        Show(false);
    }

    /// <summary>Shows the bar for 5 s from now with the current hit points, or hides it at once.</summary>
    public void Show(bool isShow)
    {
        CancelInvoke(UnShow);
        gameObject.SetActive(isShow);
        if (!isShow)
        {
            return;
        }

        UpdateSlider();
        UpdateItemPos();
        if (!isWalking)
        {
            Invoke(UnShow, ShowTime);
        }
    }

    /// <summary>The enemy set out on the path: a boss's bar stays up from now on; a plain enemy's waits for a hit.</summary>
    public void ShowWalking()
    {
        if (!isBoss)
        {
            return;
        }

        isWalking = true;
        Show(true);
    }

    // a boss's bar carries a "首领" tag above it; the pooled bar of a plain enemy loses it again
    private void SetBossLook(bool boss)
    {
        if (boss && bossLabel == null)
        {
            var tag = UiBuild.Node(transform, "BossTag", new Vector2(160, 56), new Vector2(0, 62));
            UiBuild.Picture(tag, "panel_dark", new Color(0.6f, 0.05f, 0.08f, 1f));
            UiBuild.Label(UiBuild.Fill(tag, "Text"), "首领", 38, UiBuild.Hex("#ffd84a"), 2);
            bossLabel = tag.gameObject;
        }

        bossLabel?.SetActive(boss);
    }

    /// <summary>Writes the enemy's hit points into the bar.</summary>
    public void UpdateSlider()
    {
        if (slider != null && enemyCtrl != null)
        {
            slider.value = enemyCtrl.enemyInfo.curHp;
        }
    }

    /// <summary>Places the bar over its enemy in the battle picture, smaller the farther the enemy is.</summary>
    public void UpdateItemPos()
    {
        if (enemyCtrl == null || !MainCameraController.HasInstance)
        {
            return;
        }

        var v = MainCameraController.Instance.WorldToScreenPoint(enemyCtrl.transform.position + new Vector3(0, HeightAbove, 0));
        if (v.Z <= 0.01f || !float.IsFinite(v.Z))
        {
            // behind the camera: nothing sensible to draw
            transform.localScale = Vector3.Zero;
            return;
        }

        // the camera's point is centred on the picture; the picture's own pivot need not be its centre
        var centre = transform.Parent is RectTransform pr ? pr.rect.center : Vector2.Zero;
        transform.localPosition = new Vector3(v.X + centre.X, v.Y + centre.Y, 0);
        float s = 8f / v.Z * (isBoss ? BossScale : 1f);
        transform.localScale = new Vector3(s, s, s);
    }

    /// <summary>The 5 s after the last hit are over.</summary>
    public void InvokeUnShow() => Show(false);

    /// <summary>Back to the pool, with the enemy.</summary>
    public void Hide()
    {
        CancelInvoke(UnShow);
        enemyCtrl = null;
        PoolModule.Instance.putPoolObj(gameObject, PoolType.GameUI);
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        // the bar follows its enemy only to be seen; the headless battle has no picture to place it in
        if (Presentation.IsShown)
        {
            UpdateItemPos();
        }
    }
}
