using System.Numerics;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Tweening;
using MergeDefense.Engine.UI;

namespace MergeDefense.ui;

/// <summary>The guide's hand: taps in place, or presses, drags and lifts in a loop.</summary>
public class Tool_GuideHand : Behaviour
{
    /// <summary>Hand speed while dragging, in interface units per second.</summary>
    public const float MoveSpeed = 500f;

    /// <summary>Time each pose holds.</summary>
    public const float PoseTime = 0.4f;

    public static Tool_GuideHand? Instance
    {
        get => EngineContext.Current.Get<Tool_GuideHand>();
        private set => EngineContext.Current.Set(value);
    }

    /// <summary>Child "Image1", the open pose.</summary>
    public GameObject? nodeImage1;

    /// <summary>Child "Image2", the pressing pose.</summary>
    public GameObject? nodeImage2;

    /// <summary>The running move, or none.</summary>
    public Tween? tween;

    public Vector3 stPos;
    public Vector3 edPos;

    /// <inheritdoc/>
    protected override void Awake()
    {
        Instance = this;
        FindWidgets();
    }

    /// <inheritdoc/>
    protected override void OnDisable() => ResetHand();

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Taps in place.</summary>
    public void SetAniClick()
    {
        ResetHand();
        transform.localPosition = Vector3.Zero;
        ClickAni();
    }

    /// <summary>Drags from <paramref name="st"/> to <paramref name="ed"/> (positions in the hand's parent).</summary>
    public void SetAniMoveTo(Vector3 st, Vector3 ed)
    {
        ResetHand();
        stPos = st;
        edPos = ed;
        MoveAni();
    }

    /// <summary>Drags from the centre of <paramref name="trans1"/> to <paramref name="ed"/>.</summary>
    public void SetAniMoveTo(Transform trans1, Vector3 ed) => SetAniMoveTo(LocalOf(trans1), ed);

    /// <summary>Drags from the centre of <paramref name="trans1"/> to the centre of <paramref name="trans2"/>.</summary>
    public void SetAniMoveTo(Transform trans1, Transform trans2) => SetAniMoveTo(LocalOf(trans1), LocalOf(trans2));

    /// <summary>Stops every move and pose change.</summary>
    public void ResetHand()
    {
        tween?.Kill();
        tween = null;
        CancelInvoke();
    }

    /// <summary>Stops and hides the hand.</summary>
    public void Hide()
    {
        ResetHand();
        gameObject.SetActive(false);
    }

    /// <summary>The centre of <paramref name="t"/> in the hand's parent space.</summary>
    public Vector3 LocalOf(Transform t)
    {
        var c = CentreOf(t);
        var p = transform.Parent != null ? CentreOf(transform.Parent) : Vector3.Zero;
        return c - p;
    }

    /// <summary>The centre of a rectangle in canvas space.</summary>
    public static Vector3 CentreOf(Transform t)
    {
        if (t is RectTransform rt)
        {
            var r = rt.WorldRect;
            return new Vector3(r.x + (r.width / 2), r.y + (r.height / 2), 0);
        }

        return t.position;
    }

    private void ClickAni()
    {
        Pose(1);
        Invoke(ClickAni2, PoseTime);
    }

    private void ClickAni2()
    {
        Pose(2);
        Invoke(ClickAni, PoseTime);
    }

    private void MoveAni()
    {
        transform.localPosition = stPos;
        Pose(1);
        Invoke(MoveAni2, PoseTime);
    }

    private void MoveAni2()
    {
        Pose(2);
        Invoke(MoveAni3, PoseTime);
    }

    private void MoveAni3()
    {
        tween = Common.TweenMoveTo(transform, stPos, edPos, MoveSpeed, null, this);
        Invoke(MoveAni4, (Vector3.Distance(stPos, edPos) / MoveSpeed) + PoseTime);
    }

    private void MoveAni4()
    {
        tween = null;
        Pose(1);
        Invoke(MoveAni, PoseTime);
    }

    private void Pose(int n)
    {
        FindWidgets();
        nodeImage1?.SetActive(n == 1);
        nodeImage2?.SetActive(n == 2);
    }

    private void FindWidgets()
    {
        nodeImage1 ??= transform.Find("Image1")?.gameObject;
        nodeImage2 ??= transform.Find("Image2")?.gameObject;
    }
}
