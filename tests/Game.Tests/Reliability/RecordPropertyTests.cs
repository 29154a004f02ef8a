/*
 * Both properties feed generated texts to RunCase, which stores one text under all saved keys, has
 * the game's readers read them, runs the save pass and reads again. The first reading must end in
 * range with a bounded log; the second must find nothing wrong and log nothing. One booted game
 * serves all the samples of a property, so RunCase overwrites each key at the start and removes
 * its log handler at the end.
 */
using CsCheck;
using MergeDefense.boot;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Platform;
using MergeDefense.Game.Tests.Harness;
using Xunit.Abstractions;

namespace MergeDefense.Game.Tests.Reliability;

/// <summary>
/// Random record texts, built from the pieces real records are made of, under every saved key: every reader of the
/// game recovers into range with short lines, and the save pass leaves nothing for the next start to report.
/// </summary>
public sealed class RecordPropertyTests : IDisposable
{
    /// <summary>
    /// Each separator is listed twice to raise its chance of being drawn. The numbers include both
    /// ends of the 32-bit range and 2147483648, one past the top.
    /// </summary>
    private static readonly string[] Pieces =
    [
        "id", "level", "num", "state", "diffTime", "buyLevel", "addAttPreLevel", "gradeLevel", "soldierId", "isGuideSuccess",
        "guideIndex", "missionType", "day", "{id}", "_", "_", ":", ":", "|", "|", "#", "#", "-", "0", "1", "2", "3", "4",
        "7", "9", "99", "2147483647", "2147483648", "-2147483648", "1000000", "x", "一", " ", "NaN", "/",
    ];

    private readonly GameHarness h;
    private readonly ITestOutputHelper output;
    private readonly List<(string Key, string Sound)> keys;

    /// <summary>
    /// xUnit builds a new instance for each test method, so the slow boot happens once per
    /// property, not once per text.
    /// </summary>
    public RecordPropertyTests(ITestOutputHelper output)
    {
        this.output = output;
        h = GameHarness.BootPlayer();
        h.LoadToGame();
        GameHarness.StopWaves();
        keys = SavedRecords.All();
    }

    public void Dispose() => h.Dispose();

    [Fact]
    [ExpectErrors("Role表里没有该数据", "Studio表里没有该数据", "Error, 读SQL报错", "Soldier表里没有该数据", "OnlineBox表里没有该数据", "Error, AdvInfo读数据有误", "Error, 存档记录有误，已恢复默认值", "Error, RoleInfo读数据有误", "Error, 存档记录有误，已移除该士兵", "Error, ItemInfo读数据有误", "Error, GuideInfo读数据有误", "Error, StudioInfo读数据有误", "Error, SoldierInfo读数据有误", "Error, UnlockModule读数据有误", "Error, 存档记录无法读取，该物品按未持有处理", "Error, OnlineBoxInfo读数据有误", "Error, MissionItemInfo读数据有误", "Mission表里没有该数据", "Unlock表里没有该数据")]
    public void Every_reader_recovers_any_text_made_of_record_pieces()
    {
        int iter = SuiteLength.Runs(1000, 20000);
        // Up to 30 pieces are joined; zero pieces give the empty text.
        var texts = Gen.OneOf(Pieces).Array[0, 30].Select(p => string.Concat(p));
        // One thread only, because the samples share the same PlayerPrefs, game modules and log.
        // An exception from RunCase marks the sample as failed, and CsCheck then looks for a
        // smaller failing text.
        texts.Sample(text => RunCase(text), iter: iter, threads: 1);
        output.WriteLine($"record pieces: {iter} texts x {keys.Count} keys");
    }

    [Fact]
    [ExpectErrors("Role表里没有该数据", "Studio表里没有该数据", "Error, 读SQL报错", "Soldier表里没有该数据", "OnlineBox表里没有该数据", "Error, AdvInfo读数据有误", "Error, 存档记录有误，已恢复默认值", "Error, RoleInfo读数据有误", "Error, 存档记录有误，已移除该士兵", "Error, ItemInfo读数据有误", "Error, GuideInfo读数据有误", "Error, StudioInfo读数据有误", "Error, SoldierInfo读数据有误", "Error, UnlockModule读数据有误", "Error, 存档记录无法读取，该物品按未持有处理", "Error, OnlineBoxInfo读数据有误", "Error, MissionItemInfo读数据有误", "Mission表里没有该数据", "Unlock表里没有该数据")]
    public void Every_reader_recovers_any_text_at_all()
    {
        int iter = SuiteLength.Runs(500, 10000);
        Gen.String[0, 60].Sample(text => RunCase(text), iter: iter, threads: 1);
        output.WriteLine($"any text: {iter} texts x {keys.Count} keys");
    }

    private void RunCase(string text)
    {
        foreach (var (key, _) in keys)
        {
            // "{id}" becomes the id the key is saved under, so many texts name their own record and reach the range checks
            string id = new(key.Where(char.IsAsciiDigit).ToArray());
            // Under keyRole101 the text "id_{id}" becomes "id_101"; a key without digits, such as
            // keyGuide, gets 1.
            PlayerPrefs.SetString(key, text.Replace("{id}", id.Length > 0 ? id : "1", StringComparison.Ordinal));
        }

        var lines = new List<string>();
        void Collect(LogLevel level, string message) => lines.Add(message);
        h.Log.LineAdded += Collect;
        try
        {
            var bad = SavedRecords.ReadAndCheck();
            if (bad.Count > 0)
            {
                throw new InvalidOperationException("out of range: " + string.Join("; ", bad.Take(3)));
            }

            // The limit grows with the number of keys: 20 keys would allow 65 lines. Max in the
            // message can't meet an empty list, since either condition needs at least one line.
            if (lines.Any(l => l.Length > SavedRecords.MaxLineLength) || lines.Count > (3 * keys.Count) + 5)
            {
                throw new InvalidOperationException($"{lines.Count} lines, the longest {lines.Max(l => l.Length)} characters");
            }

            GameModule.Instance.InvokeSetSQL();
            // Cleared after the save pass, so only what the second reading logs is counted.
            lines.Clear();
            bad = SavedRecords.ReadAndCheck();
            if (bad.Count > 0 || lines.Count > 0)
            {
                throw new InvalidOperationException("after the save pass: " + string.Join(" | ", bad.Concat(lines).Take(3)));
            }
        }
        finally
        {
            // The harness outlives this sample; a handler left behind would keep collecting lines
            // through all later ones.
            h.Log.LineAdded -= Collect;
        }
    }
}
