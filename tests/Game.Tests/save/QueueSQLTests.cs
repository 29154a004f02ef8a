/*
 * Tests the queue of changed records that QueueSQL keeps until a save pass, through a small probe
 * store. SetChangeInfo queues a record under its id, and SetLocalInfo writes from the end of the
 * list, removing each entry once written. ProbeSQL notes the keys in writing order and can fail at
 * a chosen id.
 */
using MergeDefense.Engine.Core;
using MergeDefense.Game.Tests.Harness;
using MergeDefense.save;

namespace MergeDefense.Game.Tests.save;

public sealed class QueueSQLTests : IDisposable
{
    private readonly TestRun run = TestRun.Prepare("queue");
    private readonly ProbeSQL store;

    public QueueSQLTests()
    {
        run.StartEngine();
        var go = new GameObject("GameRoot");
        // Added before the probe store, whose values end up in this module.
        go.AddComponent<PlayerPrefsModule>();
        store = go.AddComponent<ProbeSQL>();
    }

    public void Dispose() => run.Dispose();

    [Fact]
    public void The_queue_is_written_last_entry_first_and_emptied()
    {
        foreach (int id in new[] { 1, 2, 20111 })
        {
            store.SetChangeInfo(new Probe(id, "v" + id));
        }

        store.SetLocalInfo();
        Assert.Equal(new[] { "keyProbe20111", "keyProbe2", "keyProbe1" }, store.Written);
        Assert.Empty(store.listChangeInfo);
        Assert.Equal("v2", PlayerPrefsModule.Instance.GetValue("keyProbe2"));
    }

    [Fact]
    public void A_write_that_fails_keeps_the_unwritten_entries_for_the_next_pass()
    {
        store.SetChangeInfo(new Probe(1, "a"));
        store.SetChangeInfo(new Probe(2, "b"));
        store.SetChangeInfo(new Probe(3, "c"));
        store.FailOn = 2;
        Assert.Throws<InvalidOperationException>(store.SetLocalInfo);
        // Writing starts from the end: 3 is written and removed, 2 throws, and 1 is never reached.
        Assert.Equal(new[] { 1, 2 }, store.listChangeInfo.Select(p => p.Id));

        store.FailOn = -1;
        store.SetLocalInfo();
        // 3 appears once, so the second pass did not repeat it.
        Assert.Equal(new[] { "keyProbe3", "keyProbe2", "keyProbe1" }, store.Written);
    }

    [Fact]
    public void An_id_queued_again_keeps_its_place_and_takes_the_newest_record()
    {
        store.SetChangeInfo(new Probe(1, "old"));
        store.SetChangeInfo(new Probe(2, "b"));
        var newer = new Probe(1, "new");
        store.SetChangeInfo(newer);
        Assert.Equal(2, store.listChangeInfo.Count);
        Assert.Same(newer, store.listChangeInfo[0]);
    }

    internal sealed record Probe(int Id, string Text);

    internal sealed class ProbeSQL : QueueSQL<ProbeSQL, Probe>
    {
        public List<string> Written { get; } = new();

        /// <summary>
        /// -1 matches none of the ids used here, so no write fails.
        /// </summary>
        public int FailOn { get; set; } = -1;

        public override string key => "keyProbe";

        protected override int GetInfoId(Probe info) => info.Id;

        protected override string GetInfoString(Probe info)
        {
            // Throws before the key is noted, so Written lists only the records that got through.
            if (info.Id == FailOn)
            {
                throw new InvalidOperationException("no disk");
            }

            Written.Add(GetKey(info.Id));
            return info.Text;
        }
    }
}
