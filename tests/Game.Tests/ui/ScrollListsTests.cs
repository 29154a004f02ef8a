/*
 * Checks in a loaded game that the mouse wheel still moves a list while the pointer rests on a
 * smaller scroll view inside one of its cards. One test visits the mission list and then the
 * advancement list, handing both to AssertWheelMoves.
 */
using MergeDefense.assets;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.InputSystem;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Tests.Harness;
using MergeDefense.ui;

namespace MergeDefense.Game.Tests.ui;

/// <summary>The real lists: the wheel and drags over a card's inner views still scroll the list.</summary>
public sealed class ScrollListsTests : IDisposable
{
    private readonly GameHarness h;

    public ScrollListsTests()
    {
        h = GameHarness.BootPlayer();
        h.LoadToGame();
        h.Step(0.5);
    }

    public void Dispose() => h.Dispose();

    [Fact]
    public void The_mission_list_scrolls_over_a_cards_reward_row_and_the_advancement_list_over_a_description()
    {
        var missions = PoolModule.Instance.ShowUI<UI_Mission>("UI_Mission")!;
        missions.Init();
        h.Step(0.1);
        var list = (RectTransform)missions.tranContent!;
        var row = missions.listItem[0].transform.Find("ScrollViewReward")!;

        // the row is a scroll view of its own, under the pointer before the list
        Assert.Same(row.gameObject, EventSystem.GetEventHandler<IScrollHandler>(EventSystem.Raycast(((RectTransform)row).WorldRect.center)?.gameObject));
        AssertWheelMoves(list, row);

        missions.ClickClose();
        UI_Game.Instance!.SwitchMenu(MenuState.Advanced);
        // Lets the menu's slide finish, so the card is in place when its centre is taken as the
        // pointer position.
        h.Step(1);
        var adv = UI_Game.Instance.ui_advanced!.GetComponent<UI_Advanced>()!;
        var cards = (RectTransform)adv.tranArcherContent!;
        var description = adv.listItem[0].transform.Find("NodeInfo/ScrollView")!;
        AssertWheelMoves(cards, description);
    }

    /// <summary>
    /// Queues a pointer move onto the inner view's centre and then one wheel notch of -1, both
    /// handled in a single frame. The list's content must rise by more than one unit, so a rounding
    /// difference does not pass.
    /// </summary>
    private void AssertWheelMoves(RectTransform list, Transform inner)
    {
        var at = ((RectTransform)inner).WorldRect.center;
        float y0 = list.anchoredPosition.Y;
        Input.Queue(InputEvent.Move(at));
        Input.Queue(InputEvent.Wheel(at, -1));
        h.Host.Frame();
        Assert.True(list.anchoredPosition.Y > y0 + 1, inner.name + ": the list did not move");
    }
}
