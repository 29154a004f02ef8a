using MergeDefense.boot;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Platform;
using MergeDefense.Game.Tests.Harness;
using Xunit.Abstractions;

namespace MergeDefense.Game.Tests.Reliability;

/// <summary>How long the reliability suite runs: the short form in every test run, the long one by hand.</summary>
internal static class SuiteLength
{
    /// <summary>True when MD_RELIABILITY=long asks for the long form.</summary>
    public static bool Long => string.Equals(Environment.GetEnvironmentVariable("MD_RELIABILITY"), "long", StringComparison.OrdinalIgnoreCase);

    /// <summary><paramref name="quick"/> in the short form, <paramref name="full"/> in the long one.</summary>
    public static int Runs(int quick, int full) => Long ? full : quick;
}

/// <summary>
/// Hostile texts under every saved key, read by the game's own readers: each record recovers into range, costs a
/// bounded line or none, and the save pass writes it back mended so the next start reads it without a word.
/// </summary>
public sealed class HostileSaveTests : IDisposable
{
    private readonly GameHarness h;
    private readonly ITestOutputHelper output;

    public HostileSaveTests(ITestOutputHelper output)
    {
        this.output = output;
        h = GameHarness.BootPlayer();
        h.LoadToGame();
        GameHarness.StopWaves();
    }

    public void Dispose() => h.Dispose();

    /// <summary>Texts that are hostile whatever the key: empty, separators only, numbers out of any range, long lists.</summary>
    public static readonly (string Name, Func<string, string> Make)[] Texts =
    [
        ("empty", _ => string.Empty),
        ("space", _ => " "),
        ("bars only", _ => new string('|', 20000)),
        ("hashes only", _ => new string('#', 20000)),
        ("underscores only", _ => new string('_', 5000)),
        ("colons only", _ => new string(':', 5000)),
        ("separator mix", _ => string.Concat(Enumerable.Repeat("|#_:", 3000))),
        ("NaN", _ => "NaN"),
        ("infinity", _ => "Infinity"),
        ("minus zero", _ => "-0"),
        ("twenty digits", _ => "99999999999999999999"),
        ("int max", _ => "2147483647"),
        ("int min", _ => "-2147483648"),
        ("nul", _ => "\0"),
        ("json", _ => "{\"id\": 1}"),
        ("hanzi", _ => "一二三"),
        ("huge", _ => new string('x', 100_000)),
        ("very long list", s => string.Join("|", Enumerable.Repeat(s, 2000))),
        ("doubled record", s => s + "|" + s + "#" + s),
        ("sound with junk", s => "||" + s + "||junk|#:"),
        ("sound cut short", s => s[..(s.Length / 2)]),
    ];

    /// <summary>Numbers that break a range somewhere: negative, zero, far too large, past 32 bits, not a number.</summary>
    public static readonly string[] Numbers =
        ["-1", "0", "99", "1000000", "2147483647", "-2147483648", "2147483648", "99999999999", "NaN", "1e3", "", "+5", "٣", "0x10", "-0"];

    public static TheoryData<string> TextNames() => new(Texts.Select(t => t.Name));

    public static TheoryData<int> NumberPositions() => new(Enumerable.Range(0, 4));

    [Theory]
    [MemberData(nameof(TextNames))]
    [ExpectErrors("Role表里没有该数据", "Studio表里没有该数据", "Error, 读SQL报错", "Soldier表里没有该数据", "OnlineBox表里没有该数据", "Error, 存档记录有误，已修正", "Error, AdvInfo读数据有误", "Error, 存档记录有误，已恢复默认值", "Error, RoleInfo读数据有误", "Error, 存档记录有误，已移除该士兵", "Error, ItemInfo读数据有误", "Error, GuideInfo读数据有误", "Error, StudioInfo读数据有误", "Error, SoldierInfo读数据有误", "Error, UnlockModule读数据有误", "Error, 存档记录无法读取，该物品按未持有处理", "Error, OnlineBoxInfo读数据有误", "Error, MissionItemInfo读数据有误")]
    public void Every_key_holding_a_hostile_text_recovers_with_bounded_lines_and_is_written_back_mended(string name)
    {
        var make = Texts.Single(t => t.Name == name).Make;
        var keys = SavedRecords.All();
        RunCase(keys.Select(k => (k.Key, make(k.Sound))).ToList());
        output.WriteLine($"{name}: {keys.Count} keys");
    }

    [Theory]
    [MemberData(nameof(NumberPositions))]
    [ExpectErrors("Role表里没有该数据", "Studio表里没有该数据", "Error, 读SQL报错", "Mission表里没有该数据", "Soldier表里没有该数据", "OnlineBox表里没有该数据", "Error, 存档记录有误，已修正", "Error, 存档记录有误，已恢复默认值", "Error, 存档记录有误，已移除该士兵", "Error, ItemInfo读数据有误", "Error, SoldierInfo读数据有误", "Error, 存档记录有误，数量超出上限，已修正", "Error, UnlockModule读数据有误", "Error, 存档记录无法读取，该物品按未持有处理", "Error, OnlineBoxInfo读数据有误", "Error, MissionItemInfo读数据有误")]
    public void Every_number_of_every_record_out_of_range_recovers_and_is_written_back(int position)
    {
        int cases = 0;
        foreach (var number in Numbers)
        {
            var texts = SavedRecords.All()
                .Select(k => (k.Key, Text: SavedRecords.WithNumber(k.Sound, position, number)))
                .Where(k => k.Text != null)
                .Select(k => (k.Key, k.Text!))
                .ToList();
            cases += texts.Count;
            RunCase(texts);
        }

        output.WriteLine($"number {position}: {cases} cases");
    }

    private void RunCase(List<(string Key, string Text)> texts)
    {
        foreach (var (key, text) in texts)
        {
            PlayerPrefs.SetString(key, text);
        }

        var lines = new List<string>();
        void Collect(LogLevel level, string message) => lines.Add(message);
        h.Log.LineAdded += Collect;
        try
        {
            var bad = SavedRecords.ReadAndCheck();
            Assert.True(bad.Count == 0, "out of range after reading: " + string.Join("; ", bad.Take(5)));
            Assert.All(lines, l => Assert.True(l.Length <= SavedRecords.MaxLineLength, "a line of " + l.Length + " characters: " + l[..Math.Min(80, l.Length)]));
            Assert.DoesNotContain(lines, l => l.Contains("\n   at ", StringComparison.Ordinal));

            // a handful of lines per damaged record at most, never one per bad segment
            Assert.True(lines.Count <= 3 * texts.Count + 5, lines.Count + " lines for " + texts.Count + " records");

            // the save pass writes back what was mended: a second reading has nothing to say
            GameModule.Instance.InvokeSetSQL();
            lines.Clear();
            Assert.Empty(SavedRecords.ReadAndCheck());
            Assert.True(lines.Count == 0, "after the save pass: " + string.Join(" | ", lines.Take(3)));
        }
        finally
        {
            h.Log.LineAdded -= Collect;
        }
    }
}
