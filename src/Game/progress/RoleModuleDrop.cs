using MergeDefense.save;

namespace MergeDefense.progress;

/// <summary>What dropping a soldier on a slot would do.</summary>
public enum DropKind
{
    /// <summary>Nothing is dragged from there.</summary>
    None,

    /// <summary>The soldier's own slot: it goes back.</summary>
    Back,

    /// <summary>Onto a free slot (for a town soldier dropped on the other class's page: onto its own page).</summary>
    Move,

    /// <summary>Onto an equal soldier: one soldier of the next level.</summary>
    Merge,

    /// <summary>The two soldiers trade places (or class and level).</summary>
    Swap,

    /// <summary>Refused: the field is full, the soldier's page has no room, or the slot cannot hold a soldier.</summary>
    Refuse,
}

/// <summary>A drop's outcome before it happens: the kind and the level of the soldier on the slot afterwards.</summary>
public readonly record struct DropPreview(DropKind Kind, int Level);

/// <summary>The drop preview, read from the same rules as <see cref="RoleModule.MakeUp"/>, changing nothing.</summary>
public partial class RoleModule
{
    /// <summary>What dropping the soldier of slot <paramref name="idFrom"/> on slot <paramref name="idTo"/> would do.</summary>
    public DropPreview PreviewDrop(int idFrom, int idTo)
    {
        var from = GetRoleInfoById(idFrom);
        if (from == null)
        {
            return new DropPreview(DropKind.None, 0);
        }

        if (idTo == idFrom)
        {
            return new DropPreview(DropKind.Back, from.level);
        }

        if (!RoleSQL.IsSlotId(idTo))
        {
            return new DropPreview(DropKind.Refuse, 0);
        }

        var to = GetRoleInfoById(idTo);
        bool fromBench = idFrom < BenchTownThreshold;
        bool toBench = idTo < BenchTownThreshold;
        if (to == null)
        {
            bool fits = fromBench == toBench
                || (fromBench ? GetCurFightRoleNum() < maxFightRoleNum : TypeOf(from) == CurPageType || GetFreeWaitId((int)TypeOf(from)) != -1);
            return fits ? new DropPreview(DropKind.Move, from.level) : new DropPreview(DropKind.Refuse, 0);
        }

        if (fromBench == toBench || TypeOf(from) == TypeOf(to))
        {
            return CanMerge(from, to) ? new DropPreview(DropKind.Merge, to.level + 1) : new DropPreview(DropKind.Swap, from.level);
        }

        // a bench soldier of the other class takes the town; the town's soldier needs room on its own page
        var town = fromBench ? to : from;
        return GetFreeWaitId((int)TypeOf(town)) != -1 ? new DropPreview(DropKind.Swap, from.level) : new DropPreview(DropKind.Refuse, 0);
    }

    // equal class and level merge; soldiers at the level limit no longer do, so a merge never swallows one for nothing
    private static bool CanMerge(RoleInfo from, RoleInfo to) =>
        from.id != to.id && from.level == to.level && ClassIdOf(from) == ClassIdOf(to) && to.level < RoleInfo.LevelLimit;
}
