/*
 * Plays the same seeded battle twice, once with Presentation.IsShown on and once with it off, and
 * requires both to end alike. Battle boots its own harness, sets the switch and then the seed,
 * fields soldiers, steps the game and packs the end state into an Outcome. The switch and the
 * random source are static, so the two runs follow one another.
 */
using MergeDefense.battle;
using MergeDefense.boot;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Game.Tests.Harness;
using MergeDefense.progress;

namespace MergeDefense.Game.Tests.battle;

/// <summary>Skipping what is only seen (poses, particles, hover raycasts) changes nothing in how a battle goes.</summary>
public sealed class PresentationTests
{
    [Fact]
    public void A_seeded_battle_ends_the_same_with_and_without_the_pictures()
    {
        var shown = Battle(presents: true);
        var unseen = Battle(presents: false);
        Assert.True(shown.Kills > 20, "the battle kills enough to mean something: " + shown.Kills);
        Assert.Contains(shown.Shots, s => s > 0);
        Assert.Equal(shown, unseen);
    }

    private static Outcome Battle(bool presents)
    {
        using var h = GameHarness.BootPlayer();
        h.LoadToGame();
        Presentation.IsShown = presents;
        // Seeded after loading, so the draws made while booting do not shift the sequence of the
        // battle.
        Common.ResetRandom(20261224);

        // six classes on six towns, levels 6 to 8, waves from level 10: every attack kind fires and enemies die and leak
        var gc = GameController.Instance;
        int towns = GameHarness.FieldSixClasses(6);

        GameModule.Instance.userInfo.level = 10;
        gc.curEnemyLevel = 10;
        h.Step(90);
        // A town without a soldier gives -1, which keeps it apart from a soldier that fired 0
        // shots.
        var shots = gc.listTownCtrl.Take(towns).Select(t => t.roleCtrl?.shotCount ?? -1).ToArray();
        var user = GameModule.Instance.userInfo;
        return new Outcome(gc.killCount, ItemModule.Instance.GetMyItemInfoById((int)MoneyId.gold).num, user.level, user.maxLevel, gc.curEnemyLevel, string.Join(",", shots))
        {
            Shots = shots,
        };
    }

    private sealed record Outcome(int Kills, int Gold, int Level, int MaxLevel, int EnemyLevel, string ShotList)
    {
        /// <summary>
        /// Kept out of Equals, since arrays compare by reference; ShotList carries the same counts
        /// as text.
        /// </summary>
        public int[] Shots { get; init; } = [];

        public bool Equals(Outcome? other) => other is not null && (Kills, Gold, Level, MaxLevel, EnemyLevel, ShotList) == (other.Kills, other.Gold, other.Level, other.MaxLevel, other.EnemyLevel, other.ShotList);

        public override int GetHashCode() => HashCode.Combine(Kills, Gold, Level, ShotList);
    }
}
