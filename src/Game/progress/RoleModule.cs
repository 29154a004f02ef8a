using System.Globalization;
using System.Text;
using MergeDefense.assets;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.save;

namespace MergeDefense.progress;

/// <summary>
/// Owns the roster: places bought soldiers, carries out every drop of a soldier onto a slot (move, merge, exchange
/// or refusal), finds pairs for automatic merging and limits the soldiers on towns.
/// </summary>
public partial class RoleModule : Singleton<RoleModule>
{
    /// <summary>Ids below this are bench slots, ids above it towns.</summary>
    public const int BenchTownThreshold = 50;

    /// <summary>First town slot id.</summary>
    public const int FirstTownId = 100;

    /// <summary>Slots of one bench page.</summary>
    public const int PageSize = 18;

    /// <summary>The roster; automatic merging looks for pairs in this order.</summary>
    public List<RoleInfo> listRoleInfo = new();

    /// <summary>The bench page on show, as the id range [start, end).</summary>
    public int curStartId;

    public int curEndId = PageSize;

    public int maxFightRoleNum = 5;

    /// <summary>The class records of each soldier type, archers at 0 and mages at 1, each in id order.</summary>
    public List<List<SoldierInfo>> listTeam = new();

    /// <summary>The most soldiers of one class a round of the buy draw holds, whatever the table says.</summary>
    public const int MaxBuyShare = 10;

    private readonly Dictionary<SoldierType, List<int>> buyRounds = new();

    /// <summary>Loads the roster (loading stage 2).</summary>
    public void Init()
    {
        listRoleInfo = RoleSQL.Instance.GetLocalInfo();
    }

    /// <summary>Groups the classes by type and sets the town limit (loading stage 3).</summary>
    public void InitData()
    {
        var archers = new List<SoldierInfo>();
        var mages = new List<SoldierInfo>();
        foreach (var info in SoldierModule.Instance.listSoldierInfo)
        {
            (info.type == SoldierType.Archer ? archers : mages).Add(info);
        }

        archers.Sort((a, b) => a.id.CompareTo(b.id));
        mages.Sort((a, b) => a.id.CompareTo(b.id));
        listTeam = new List<List<SoldierInfo>> { archers, mages };
        UpdateMaxFightRoleNum();
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        EventCenter.AddListener(EventListenerType.UpdateRoleAttr, OnUpdateRoleAttr);
        EventCenter.AddListener(EventListenerType.ChangeArms, OnUpdateRoleAttr);
        EventCenter.AddListener<int>(EventListenerType.ChangeSoldier, OnChangeSoldier);
        EventCenter.AddListener<int>(EventListenerType.ChangeStudio, OnChangeStudio);
        EventCenter.AddListener<int>(EventListenerType.UpdateChangePage, OnUpdateChangePage);
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        EventCenter.RemoveListener(EventListenerType.UpdateRoleAttr, OnUpdateRoleAttr);
        EventCenter.RemoveListener(EventListenerType.ChangeArms, OnUpdateRoleAttr);
        EventCenter.RemoveListener<int>(EventListenerType.ChangeSoldier, OnChangeSoldier);
        EventCenter.RemoveListener<int>(EventListenerType.ChangeStudio, OnChangeStudio);
        EventCenter.RemoveListener<int>(EventListenerType.UpdateChangePage, OnUpdateChangePage);
    }

    /// <summary>The soldier type of the bench page on show.</summary>
    public SoldierType CurPageType => curStartId >= PageSize ? SoldierType.Mage : SoldierType.Archer;

    /// <summary>
    /// Puts a role into the roster and queues its slot. With none given, buys a soldier of the page on show onto its
    /// first free slot; none when the page is full or there is nothing to buy.
    /// </summary>
    public RoleInfo? AddRoleInfo(RoleInfo? roleInfo = null)
    {
        try
        {
            if (roleInfo == null)
            {
                int free = FirstFreeId(curStartId, curEndId);
                if (free == -1)
                {
                    return null;
                }

                var cls = RandomBuySoldierInfo(CurPageType) ?? throw new InvalidOperationException("no soldier class to buy for " + CurPageType);
                roleInfo = new RoleInfo { id = free, soldierInfo = cls, level = cls.buyLevel };
                roleInfo.UpdateInfo();
            }

            if (!RoleSQL.IsSlotId(roleInfo.id))
            {
                throw new ArgumentOutOfRangeException(nameof(roleInfo), roleInfo.id, "not a slot id");
            }

            var entry = GetRoleInfoById(roleInfo.id);
            if (entry == null)
            {
                listRoleInfo.Add(roleInfo);
            }
            else if (!ReferenceEquals(entry, roleInfo))
            {
                entry.StringToInfo(roleInfo.InfoToString());
            }

            RoleSQL.Instance.SetChangeId(roleInfo.id);
            return roleInfo;
        }
        catch (Exception e)
        {
            Log.Error("Error, 出错了");
            Log.Error(e.ToString());
            return null;
        }
    }

    /// <summary>The class of a newly bought soldier: a random one of those still due in the type's round, the first one during the tutorial's buy steps.</summary>
    public SoldierInfo? RandomBuySoldierInfo(SoldierType type)
    {
        List<SoldierInfo>? candidates = null;
        foreach (var team in listTeam)
        {
            if (team.Count > 0 && team[0].type == type)
            {
                candidates = team;
                break;
            }
        }

        if (candidates == null || candidates.Count == 0)
        {
            return null;
        }

        if (GuideModule.HasInstance && GuideModule.Instance.IsGuideBuyRole())
        {
            return candidates[0];
        }

        var round = BuyRound(type, candidates);
        int pick = (int)Common.Random(0, round.Count);
        int id = round[pick];
        round.RemoveAt(pick);
        return candidates.Find(c => c.id == id) ?? candidates[0];
    }

    /// <summary>
    /// The classes still due in the current round of a type's buy draw, refilled with <c>buy_share</c> of each class
    /// when it runs out: a run of bad draws cannot starve a player who fields one class, since every round brings
    /// each class its share, in a random order.
    /// </summary>
    private List<int> BuyRound(SoldierType type, List<SoldierInfo> candidates)
    {
        if (!buyRounds.TryGetValue(type, out var round))
        {
            round = new List<int>();
            buyRounds[type] = round;
        }

        // a class no longer on offer (the tables changed) leaves the round
        round.RemoveAll(id => !candidates.Exists(c => c.id == id));
        if (round.Count == 0)
        {
            foreach (var c in candidates)
            {
                int share = Math.Clamp(c.json?.buy_share ?? 1, 1, MaxBuyShare);
                for (int i = 0; i < share; i++)
                {
                    round.Add(c.id);
                }
            }
        }

        return round;
    }

    /// <summary>First empty bench slot of page 0 or 1, or of the page on show for any other value; -1 when full.</summary>
    public int GetFreeWaitId(int curPage)
    {
        return curPage switch
        {
            1 => FirstFreeId(PageSize, 2 * PageSize),
            0 => FirstFreeId(0, PageSize),
            _ => FirstFreeId(curStartId, curEndId),
        };
    }

    /// <summary>Raised after two soldiers merged: the slot id of the merged soldier and its new level.</summary>
    public static event Action<int, int>? Merged
    {
        add => EngineContext.Current.GetOrCreate<MergeListeners>().Merged += value;
        remove => EngineContext.Current.GetOrCreate<MergeListeners>().Merged -= value;
    }

    /// <summary>The drop of the soldier in slot <paramref name="id_from"/> onto slot <paramref name="id_to"/>.</summary>
    public void MakeUp(int id_from, int id_to)
    {
        var from = GetRoleInfoById(id_from);
        if (from == null)
        {
            return;
        }

        if (!RoleSQL.IsSlotId(id_to))
        {
            // refused like any other drop, but no soldier may stand on an id the store cannot keep
            RoleSQL.Instance.SetChangeId(id_from);
            BroadcastDrop(id_from, id_to);
            return;
        }

        var to = GetRoleInfoById(id_to);
        bool fromBench = id_from < BenchTownThreshold;
        bool toBench = id_to < BenchTownThreshold;
        if (fromBench == toBench)
        {
            if (to == null)
            {
                PlayChange();
                listRoleInfo.Remove(from);
                from.id = id_to;
                AddRoleInfo(from);
            }
            else
            {
                MergeOrSwitch(from, to, id_from, id_to);
            }
        }
        else if (to == null && fromBench)
        {
            if (GetCurFightRoleNum() >= maxFightRoleNum)
            {
                TipsModule.Instance.AddTips("上阵士兵已达上限");
            }
            else
            {
                if (AudioModule.HasInstance)
                {
                    AudioModule.Instance.PlaySound(SoundType.Place);
                }

                from.id = id_to;
                AddRoleInfo(from);
            }
        }
        else if (to == null)
        {
            MoveTownToBench(from, id_to);
        }
        else if (TypeOf(from) == TypeOf(to))
        {
            MergeOrSwitch(from, to, id_from, id_to);
        }
        else
        {
            SwitchAcrossTypes(fromBench ? to : from, fromBench ? from : to, fromBench ? id_to : id_from);
        }

        RoleSQL.Instance.SetChangeId(id_from);
        RoleSQL.Instance.SetChangeId(id_to);
        BroadcastDrop(id_from, id_to);
    }

    private static void BroadcastDrop(int id_from, int id_to)
    {
        EventCenter.BroadCast(EventListenerType.UpdateRoleInfo, new List<int> { id_from, id_to });
        EventCenter.BroadCast(EventListenerType.UpdateFightRoleNum);
        EventCenter.BroadCast(EventListenerType.Guide_MoveRole);
    }

    /// <summary>A pair to merge on the page on show, [id merged away, id raised]: the later of two equal soldiers merges into the earlier.</summary>
    public List<int> CheckAutoMakeUp()
    {
        for (int i = 0; i < listRoleInfo.Count; i++)
        {
            var a = listRoleInfo[i];
            if (!IsInWaitById(a.id) || a.level < 1 || a.level >= RoleInfo.LevelLimit)
            {
                continue;
            }

            for (int j = i + 1; j < listRoleInfo.Count; j++)
            {
                var b = listRoleInfo[j];
                if (IsInWaitById(b.id) && b.id != a.id && b.level == a.level && ClassIdOf(b) == ClassIdOf(a))
                {
                    return new List<int> { b.id, a.id };
                }
            }
        }

        return new List<int>();
    }

    /// <summary>The first two soldiers of equal level on the page on show, for the tutorial's hand; the class is not compared.</summary>
    public List<int> GetTwoCanMakeUpListRoleId()
    {
        for (int i = 0; i < listRoleInfo.Count; i++)
        {
            var a = listRoleInfo[i];
            if (!IsInWaitById(a.id))
            {
                continue;
            }

            for (int j = i + 1; j < listRoleInfo.Count; j++)
            {
                var b = listRoleInfo[j];
                if (IsInWaitById(b.id) && b.level == a.level)
                {
                    return new List<int> { a.id, b.id };
                }
            }
        }

        return new List<int>();
    }

    /// <summary>Removes the last entry with that id; the caller queues the slot.</summary>
    public void RemoveRoleInfoById(int id)
    {
        for (int i = listRoleInfo.Count - 1; i >= 0; i--)
        {
            if (listRoleInfo[i].id == id)
            {
                listRoleInfo.RemoveAt(i);
                return;
            }
        }
    }

    public RoleInfo? GetRoleInfoById(int id)
    {
        foreach (var info in listRoleInfo)
        {
            if (info.id == id)
            {
                return info;
            }
        }

        return null;
    }

    /// <summary>Soldiers standing on towns.</summary>
    public int GetCurFightRoleNum()
    {
        int n = 0;
        foreach (var info in listRoleInfo)
        {
            if (info.id >= FirstTownId)
            {
                n++;
            }
        }

        return n;
    }

    public bool IsMaxFightRole() => GetCurFightRoleNum() >= maxFightRoleNum;

    public bool IsInWaitById(int id) => id >= curStartId && id < curEndId;

    /// <summary>Ten towns plus the studio-6 bonus.</summary>
    public void UpdateMaxFightRoleNum()
    {
        int extra = StudioModule.HasInstance ? SafeInt.FromFloat(StudioModule.Instance.GetAddNumById(6)) : 0;
        maxFightRoleNum = SafeInt.Add(10, extra);
        EventCenter.BroadCast(EventListenerType.UpdateFightRoleNum);
    }

    public void UpdateAllRoleInfo()
    {
        foreach (var info in listRoleInfo)
        {
            info.UpdateInfo();
        }
    }

    /// <summary>
    /// Switches soldier <paramref name="id_role"/> to the class of its own type whose shots are of
    /// <paramref name="attType"/>, keeping its level and slot; nothing happens without such a class.
    /// </summary>
    public void SwitchRoleAttType(int id_role, AttType attType)
    {
        var info = GetRoleInfoById(id_role);
        var current = info?.soldierInfo;
        if (info == null || current == null || !SoldierModule.HasInstance)
        {
            return;
        }

        SoldierInfo? target = null;
        foreach (var s in SoldierModule.Instance.listSoldierInfo)
        {
            if (s.type == current.type && s.attType == attType)
            {
                target = s;
                break;
            }
        }

        if (target == null || ReferenceEquals(target, current))
        {
            return;
        }

        info.soldierInfo = target;
        info.UpdateInfo();
        RoleSQL.Instance.SetChangeId(id_role);
        EventCenter.BroadCast(EventListenerType.UpdateRoleInfo, new List<int> { id_role });
        EventCenter.BroadCast(EventListenerType.ChangeArms);
    }

    public void DebugListRole()
    {
        var ids = new StringBuilder();
        foreach (var info in listRoleInfo)
        {
            ids.Append(info.id.ToString(CultureInfo.InvariantCulture)).Append(',');
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "当前:{0},s={1}", listRoleInfo.Count, ids));
    }

    public void OnUpdateRoleAttr() => UpdateAllRoleInfo();

    public void OnChangeSoldier(int id_soldier)
    {
        foreach (var info in listRoleInfo)
        {
            if (info.soldierInfo != null && info.soldierInfo.id == id_soldier)
            {
                info.UpdateInfo();
            }
        }
    }

    public void OnChangeStudio(int id_studio)
    {
        if (id_studio == 3)
        {
            UpdateAllRoleInfo();
        }
    }

    public void OnUpdateChangePage(int page)
    {
        if (page == 0 || page == 1)
        {
            curStartId = page * PageSize;
            curEndId = curStartId + PageSize;
        }
    }

    private static SoldierType TypeOf(RoleInfo role) => role.soldierInfo?.type ?? SoldierType.Archer;

    private static int ClassIdOf(RoleInfo role) => role.soldierInfo?.id ?? -1;

    // the first free slot of the type's own page, or -1 after telling the player that page is full
    private int FreeSlotOrTip(SoldierType type)
    {
        int free = GetFreeWaitId((int)type);
        if (free == -1)
        {
            string team = type == SoldierType.Archer ? "弓手" : "法师";
            TipsModule.Instance.AddTips(string.Format(CultureInfo.InvariantCulture, "{0}队伍空间不足", team));
        }

        return free;
    }

    private static void PlayChange()
    {
        if (AudioModule.HasInstance)
        {
            AudioModule.Instance.PlaySound(SoundType.Button_Close);
        }
    }

    private int FirstFreeId(int start, int end)
    {
        for (int id = start; id < end; id++)
        {
            if (GetRoleInfoById(id) == null)
            {
                return id;
            }
        }

        return -1;
    }

    // Equal class and level merge (the dropped soldier goes, the target rises); anything else swaps class and level.
    // Soldiers at the level limit no longer merge, so a merge never swallows a soldier for nothing.
    private void MergeOrSwitch(RoleInfo from, RoleInfo to, int id_from, int id_to)
    {
        PlayChange();
        if (CanMerge(from, to))
        {
            listRoleInfo.Remove(from);
            to.LevelUp();
            to.AddRun(from);
            MissionModule.Instance.ChangeMissionInfo((int)MissionType.MakeUpRole, 1);
            try
            {
                EngineContext.Current.Get<MergeListeners>()?.Merged?.Invoke(to.id, to.level);
            }
            catch (Exception e)
            {
                Log.Exception(e, "merge feedback");
            }

            return;
        }

        string saved = from.InfoToString();
        from.StringToInfo(to.InfoToString());
        from.id = id_from;
        to.StringToInfo(saved);
        to.id = id_to;

        // the records stay on their slots and trade contents: the run's counts go with the soldiers
        from.SwapRun(to);
    }

    private void MoveTownToBench(RoleInfo town, int id_to)
    {
        var type = TypeOf(town);
        int target = type == CurPageType ? id_to : FreeSlotOrTip(type);
        if (target == -1)
        {
            return;
        }

        PlayChange();
        town.id = target;

        // the slot on the soldier's own page is neither end of the drop, so it is queued here or it would not be saved
        RoleSQL.Instance.SetChangeId(target);
    }

    private void SwitchAcrossTypes(RoleInfo town, RoleInfo bench, int townId)
    {
        int free = FreeSlotOrTip(TypeOf(town));
        if (free == -1)
        {
            return;
        }

        PlayChange();
        town.id = free;
        RoleSQL.Instance.SetChangeId(free);
        listRoleInfo.Remove(bench);
        bench.id = townId;
        listRoleInfo.Add(bench);
    }
}

/// <summary>Who listens for merges in one run.</summary>
internal sealed class MergeListeners
{
    internal Action<int, int>? Merged;
}
