/*
 * Pins the rules of EventCenter, a static bus that maps an EventListenerType key to subscribers of
 * one delegate kind: no argument, one typed argument or two. Tests subscribe the On... handlers or
 * lambdas, broadcast, and then read the calls list to see who ran and in what order. As the table
 * is process-wide, it is reset before and after each test, and the collection below keeps these
 * classes from running beside others.
 */
using MergeDefense.core;

namespace MergeDefense.Game.Tests.core;

// The bus, the shared generator and the clock are process-wide; tests that reset them must not run beside others.
[CollectionDefinition("Foundation static state", DisableParallelization = true)]
public sealed class FoundationStaticStateCollection
{
}

[Collection("Foundation static state")]
public sealed class EventCenterTests : IDisposable
{
    private readonly List<string> calls = new();

    /// <summary>
    /// Also runs for every extra instance a test creates as a second target. Such instances must
    /// therefore be built before the first AddListener, or the reset would wipe the subscriptions.
    /// </summary>
    public EventCenterTests() => EventCenter.ResetForTests();

    public void Dispose() => EventCenter.ResetForTests();

    [Fact]
    public void Broadcast_calls_subscribers_in_order_of_adding_with_the_argument()
    {
        var other = new EventCenterTests();
        EventCenter.AddListener<int>(EventListenerType.ChangeSoldier, OnInt);
        // The same method on another instance is a separate subscriber, and each instance writes
        // to its own calls list.
        EventCenter.AddListener<int>(EventListenerType.ChangeSoldier, other.OnInt);
        EventCenter.AddListener<int>(EventListenerType.ChangeSoldier, n => calls.Add("lambda " + n));

        EventCenter.BroadCast(EventListenerType.ChangeSoldier, 4);

        Assert.Equal(new[] { "int 4", "lambda 4" }, calls);
        Assert.Equal(new[] { "int 4" }, other.calls);
    }

    [Fact]
    public void Same_callback_added_twice_runs_twice_and_one_removal_takes_one_away()
    {
        EventCenter.AddListener(EventListenerType.LoadingFinish, OnNone);
        EventCenter.AddListener(EventListenerType.LoadingFinish, OnNone);
        EventCenter.BroadCast(EventListenerType.LoadingFinish);
        Assert.Equal(2, calls.Count);

        // A fresh delegate over the same target and method, as a disabled screen builds it.
        EventCenter.RemoveListener(EventListenerType.LoadingFinish, new CallBack(OnNone));
        Assert.True(EventCenter.HasKey(EventListenerType.LoadingFinish));
        calls.Clear();
        EventCenter.BroadCast(EventListenerType.LoadingFinish);
        Assert.Single(calls);
    }

    [Fact]
    public void Removal_finds_the_entry_by_target_and_method_not_by_instance()
    {
        var other = new EventCenterTests();
        EventCenter.AddListener(EventListenerType.CloseAllUI, OnNone);
        EventCenter.AddListener(EventListenerType.CloseAllUI, other.OnNone);

        // The method group builds a new delegate, yet it matches the stored one because delegates
        // compare by target and method. The entry of the other instance stays.
        EventCenter.RemoveListener(EventListenerType.CloseAllUI, OnNone);
        EventCenter.BroadCast(EventListenerType.CloseAllUI);

        Assert.Empty(calls);
        Assert.Single(other.calls);
    }

    [Fact]
    public void Removing_the_last_subscriber_erases_the_key_and_a_further_removal_fails()
    {
        EventCenter.AddListener(EventListenerType.UpdateLevel, OnNone);
        EventCenter.RemoveListener(EventListenerType.UpdateLevel, OnNone);
        Assert.False(EventCenter.HasKey(EventListenerType.UpdateLevel));

        // With the key gone, removal throws; the message says the event code is empty. Code that
        // unsubscribes twice will meet this once no other subscriber holds the key.
        var e = Assert.Throws<EventCenterException>(() => EventCenter.RemoveListener(EventListenerType.UpdateLevel, OnNone));
        Assert.Equal("移除失败，事件码为空", e.Message);
    }

    [Fact]
    public void Removing_a_callback_never_added_changes_nothing()
    {
        var other = new EventCenterTests();
        EventCenter.AddListener(EventListenerType.SwitchMenu, OnNone);

        // The key exists with the right kind but holds no such entry, so removal passes silently.
        // Only an absent key or another kind throws.
        EventCenter.RemoveListener(EventListenerType.SwitchMenu, other.OnNone);
        EventCenter.BroadCast(EventListenerType.SwitchMenu);

        Assert.Single(calls);
    }

    [Fact]
    public void Adding_another_kind_fails_and_keeps_the_existing_subscribers()
    {
        EventCenter.AddListener(EventListenerType.UpdateBuyGold, OnNone);

        // The first subscriber fixes the kind for its key. A mismatch throws before the table
        // changes, so the broadcast below still reaches the old handler.
        var e = Assert.Throws<EventCenterException>(() => EventCenter.AddListener<int>(EventListenerType.UpdateBuyGold, OnInt));
        Assert.Equal("尝试添加事件失败", e.Message);

        EventCenter.BroadCast(EventListenerType.UpdateBuyGold);
        Assert.Equal(new[] { "none" }, calls);
    }

    [Fact]
    public void Removing_with_another_kind_fails()
    {
        EventCenter.AddListener<int>(EventListenerType.ChangeStudio, OnInt);

        var e = Assert.Throws<EventCenterException>(() => EventCenter.RemoveListener<bool>(EventListenerType.ChangeStudio, OnBool));
        // The message says the events differ, which sets this apart from removal on an absent key.
        Assert.Equal("移除失败，对应事件不同", e.Message);

        EventCenter.BroadCast(EventListenerType.ChangeStudio, 3);
        Assert.Equal(new[] { "int 3" }, calls);
    }

    [Fact]
    public void Broadcasts_without_subscribers_or_of_another_kind()
    {
        // Nobody subscribed: nothing happens, whatever the kind.
        EventCenter.BroadCast(EventListenerType.UpdateDiamond);
        EventCenter.BroadCast(EventListenerType.Item_ChangeItem, 1);
        EventCenter.BroadCast(EventListenerType.Item_ChangeItem, 1, "x");

        // From here the key holds a one-argument bool kind, and each broadcast below tests a
        // different mismatch against it.
        EventCenter.AddListener<bool>(EventListenerType.UpdateGold, OnBool);

        // The no-argument form ignores subscribers that take an argument.
        EventCenter.BroadCast(EventListenerType.UpdateGold);
        Assert.Empty(calls);

        // Broadcasts that carry arguments are stricter than the form without: a wrong type or a
        // wrong argument count throws, although the message speaks of an empty event.
        var one = Assert.Throws<EventCenterException>(() => EventCenter.BroadCast(EventListenerType.UpdateGold, 1));
        Assert.Equal("广播事件错误，对应事件为空", one.Message);
        var two = Assert.Throws<EventCenterException>(() => EventCenter.BroadCast(EventListenerType.UpdateGold, true, 1));
        Assert.Equal("广播事件错误，对应事件为空", two.Message);

        EventCenter.BroadCast(EventListenerType.UpdateGold, true);
        Assert.Equal(new[] { "bool True" }, calls);
    }

    [Fact]
    public void Two_argument_kind_follows_the_same_rules()
    {
        CallBack<int, string> handler = (a, b) => calls.Add($"{a} {b}");
        EventCenter.AddListener(EventListenerType.UpdateRoleAttr, handler);
        EventCenter.BroadCast(EventListenerType.UpdateRoleAttr, 1, "a");

        // Type arguments are inferred from the values, so swapping them asks for a string and int
        // kind, which differs from the stored int and string.
        var e = Assert.Throws<EventCenterException>(() => EventCenter.BroadCast(EventListenerType.UpdateRoleAttr, "a", 1));
        Assert.Equal("广播事件错误，对应事件为空", e.Message);

        EventCenter.RemoveListener(EventListenerType.UpdateRoleAttr, handler);
        Assert.False(EventCenter.HasKey(EventListenerType.UpdateRoleAttr));
        Assert.Equal(new[] { "1 a" }, calls);
    }

    [Fact]
    public void List_and_enum_arguments_reach_their_subscribers()
    {
        // Both start from values the broadcasts do not send, so the asserts prove that the
        // handlers ran.
        List<int>? ids = null;
        AdType ad = AdType.Null;
        EventCenter.AddListener<List<int>>(EventListenerType.UpdateRoleInfo, l => ids = l);
        EventCenter.AddListener<AdType>(EventListenerType.Ad_VideoAd_FinishClose, a => ad = a);

        EventCenter.BroadCast(EventListenerType.UpdateRoleInfo, new List<int> { 3, 20 });
        EventCenter.BroadCast(EventListenerType.Ad_VideoAd_FinishClose, AdType.DoubleAtt);

        Assert.Equal(new[] { 3, 20 }, ids);
        Assert.Equal(AdType.DoubleAtt, ad);
    }

    [Fact]
    public void A_broadcast_walks_the_list_as_it_stood_when_it_began()
    {
        var late = new EventCenterTests();
        var leaving = new EventCenterTests();
        // Declared before the lambda so that the body can refer to its own delegate when it
        // unsubscribes itself.
        CallBack? first = null;
        first = () =>
        {
            calls.Add("first");
            // Both removals empty the key and the add then recreates it, all while the broadcast
            // is still walking its subscribers.
            EventCenter.RemoveListener(EventListenerType.Mission_Change, first!);
            EventCenter.RemoveListener(EventListenerType.Mission_Change, leaving.OnNone);
            EventCenter.AddListener(EventListenerType.Mission_Change, late.OnNone);
        };
        EventCenter.AddListener(EventListenerType.Mission_Change, first);
        EventCenter.AddListener(EventListenerType.Mission_Change, leaving.OnNone);

        EventCenter.BroadCast(EventListenerType.Mission_Change);
        // The removed subscriber still gets this round and the added one does not. In the second
        // round only the late one runs, so each list ends with one entry.
        Assert.Equal(new[] { "first" }, calls);
        Assert.Single(leaving.calls);
        Assert.Empty(late.calls);

        EventCenter.BroadCast(EventListenerType.Mission_Change);
        Assert.Single(calls);
        Assert.Single(leaving.calls);
        Assert.Single(late.calls);
    }

    [Fact]
    public void A_handler_exception_reaches_the_broadcaster_and_the_table_survives()
    {
        // The exception is not swallowed or wrapped, so the caller of BroadCast has to expect
        // whatever its handlers throw. The subscription remains afterwards.
        EventCenter.AddListener(EventListenerType.Unlock_Change, () => throw new InvalidOperationException("boom"));
        Assert.Throws<InvalidOperationException>(() => EventCenter.BroadCast(EventListenerType.Unlock_Change));
        Assert.True(EventCenter.HasKey(EventListenerType.Unlock_Change));
    }

    [Fact]
    public void Event_ids_run_from_0_to_32()
    {
        // GetValues returns the values in ascending order and repeats duplicates, so comparing
        // with 0 to 32 catches gaps and repeated numbers. The single checks below catch members
        // that swap places.
        var values = Enum.GetValues<EventListenerType>().Select(v => (int)v).ToArray();
        Assert.Equal(Enumerable.Range(0, 33), values);
        Assert.Equal(8, (int)EventListenerType.UpdateRoleInfo);
        Assert.Equal(28, (int)EventListenerType.Ad_VideoAd_FinishClose);
        Assert.Equal(32, (int)EventListenerType.Unlock_Change);
    }

    /// <summary>
    /// One handler per kind used here; each writes a distinct text, so the calls list shows which
    /// one ran and with what value.
    /// </summary>
    private void OnNone() => calls.Add("none");

    private void OnInt(int n) => calls.Add("int " + n);

    private void OnBool(bool b) => calls.Add("bool " + b);
}
