using MergeDefense.core;

namespace MergeDefense.BalanceBot;

/// <summary>How one kind of player plays: how often it acts and which of the game's offers it takes.</summary>
public sealed record PlayerKind(string Name, string Description)
{
    /// <summary>Game seconds between two decisions.</summary>
    public double ActEvery { get; init; } = 1;

    /// <summary>Game seconds each tutorial step shows before the player does it, or 0 to act at once.</summary>
    public double GuidePace { get; init; }

    /// <summary>Merges equal soldiers and swaps stronger ones onto the field.</summary>
    public bool Merges { get; init; } = true;

    /// <summary>Levels the studio and spends attack-ups and grade-ups.</summary>
    public bool Upgrades { get; init; } = true;

    /// <summary>Opens the online boxes and collects finished missions.</summary>
    public bool Gifts { get; init; } = true;

    /// <summary>Watches the automatic-merge and double-attack videos whenever they are off.</summary>
    public bool BoostVideos { get; init; } = true;

    /// <summary>Presses buy without the gold to get the gold video, and watches it.</summary>
    public bool GoldVideo { get; init; }

    /// <summary>The one class (1 to 6) this player fields, or 0 for any.</summary>
    public int OnlyClass { get; init; }

    /// <summary>The one soldier type this player fields, or none for both.</summary>
    public SoldierType? OnlyType { get; init; }

    /// <summary>The class names in class-id order (1 to 6), as the kinds name them.</summary>
    public static readonly string[] ClassNames = { "piercing", "bouncing", "critical", "fire", "ice", "poison" };

    /// <summary>Every kind, in the order the summaries list them.</summary>
    public static IReadOnlyList<PlayerKind> All { get; } = Build();

    /// <summary>The kind of that name, or none.</summary>
    public static PlayerKind? Find(string name) => All.FirstOrDefault(k => string.Equals(k.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>True when this player wants soldiers of class <paramref name="classId"/> on the field. Until mages
    /// open (<paramref name="magesOpen"/>, level 3) every player plays as the greedy one, so that each class starts
    /// from the same field: a mage class could not start sooner, and the tutorial's soldiers are of the first class.</summary>
    public bool Wants(int classId, bool magesOpen)
    {
        if (!magesOpen)
        {
            return true;
        }

        if (OnlyClass != 0)
        {
            return classId == OnlyClass;
        }

        if (OnlyType is { } t)
        {
            return TypeOf(classId) == t;
        }

        return true;
    }

    /// <summary>True when this player buys soldiers of <paramref name="type"/>.</summary>
    public bool Buys(SoldierType type, bool magesOpen) =>
        !magesOpen || (OnlyClass != 0 ? TypeOf(OnlyClass) == type : OnlyType is not { } t || t == type);

    /// <summary>Classes 1 to 3 are archers, 4 to 6 mages.</summary>
    public static SoldierType TypeOf(int classId) => classId <= 3 ? SoldierType.Archer : SoldierType.Mage;

    private static List<PlayerKind> Build()
    {
        var list = new List<PlayerKind>
        {
            new("greedy", "buys whenever it can pay, merges, swaps the strongest on, upgrades, gifts, boost videos; acts every second"),
            new("greedy4s", "greedy, acting every 4 s") { ActEvery = 4 },
            new("greedy-novideo", "greedy without the boost videos") { BoostVideos = false },
            new("greedy-goldvideo", "greedy that presses buy short of gold and takes the gold video whenever offered") { GoldVideo = true },
            new("lazy", "buys and places only: never merges, swaps, upgrades, opens gifts or watches videos")
            {
                Merges = false, Upgrades = false, Gifts = false, BoostVideos = false,
            },
        };
        // a new player who takes its time over each of the tutorial's steps, then plays on at a newcomer's pace
        foreach (int pace in new[] { 2, 5, 8, 12 })
        {
            list.Add(new PlayerKind("tutorial" + pace + "s", "follows the tutorial's hand at " + pace + " s a step, then plays greedy acting every 4 s") { GuidePace = pace, ActEvery = 4 });
        }

        for (int c = 1; c <= 6; c++)
        {
            list.Add(new PlayerKind("class-" + ClassNames[c - 1], "greedy fielding only the " + ClassNames[c - 1] + " class once mages open (others recycled)") { OnlyClass = c });
        }

        list.Add(new PlayerKind("archers", "greedy fielding only archers once mages open") { OnlyType = SoldierType.Archer });
        list.Add(new PlayerKind("mages", "greedy fielding only mages once they open") { OnlyType = SoldierType.Mage });
        return list;
    }
}
