/*
 * Plays the game as one kind of player and records how the run went. Start gets through consent
 * and loading and then hooks Observe to the driver, so progress is recorded after each frame,
 * whoever runs it. Play repeats Act, which tries the possible moves in a fixed order and stops at
 * the first that reports true, then waits out the rest of the player's pace. Moves run frames
 * themselves, so game time passes and Observe fires inside them. Refused drags and videos are kept
 * with an expiry in game time, so that the player turns to other moves meanwhile.
 */
using System.Globalization;
using System.Numerics;
using MergeDefense.ads;
using MergeDefense.battle;
using MergeDefense.battle.hud;
using MergeDefense.boot;
using MergeDefense.camera;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;
using MergeDefense.progress;
using MergeDefense.save;
using MergeDefense.ui;

namespace MergeDefense.BalanceBot;

/// <summary>
/// Plays one run as a <see cref="PlayerKind"/> would: it reads the game's state to decide, and acts only through what a
/// click or a drag does (the buttons' handlers, pointer presses on the bench and the battle picture).
/// </summary>
public sealed class Player
{
    private const int Gold = (int)MoneyId.gold;

    private readonly PlayerKind kind;
    private readonly GameDriver game;
    private readonly RunRecord record;
    private readonly Action<string> print;

    // drags the game refused (a full page, the field limit): not tried again for a while
    private readonly Dictionary<string, double> refused = new();

    /// <summary>
    /// The last three values Observe saw; comparing them with the current ones shows a cleared
    /// level or a lost run. Start fills them before Observe is hooked.
    /// </summary>
    private int lastMaxLevel;
    private int lastLevel;
    private GameState lastState;
    private int lostTotal;
    private long spentTotal;
    /// <summary>
    /// Gold spent since the last sample; Sample sets it back to zero, while spentTotal runs on.
    /// </summary>
    private long spentMinute;
    private int videos;
    /// <summary>
    /// The number of the next sample, which is due when the clock reaches this many minutes.
    /// </summary>
    private int nextMinute = 1;
    /// <summary>
    /// The kind of video under way, set when an offer opens it and cleared when it is closed, so
    /// that Dialogs can count it under the right name.
    /// </summary>
    private AdType? watching;
    /// <summary>
    /// Starts at -1 so that the first tutorial step seen, such as 0, counts as a new one and gets
    /// its time stamped.
    /// </summary>
    private int guideStep = -1;
    private double guideStepShown;

    // game time until which an offer that refused is not asked for again
    private readonly Dictionary<AdType, double> adWait = new();

    public Player(PlayerKind kind, GameDriver game, RunRecord record, Action<string> print)
    {
        this.kind = kind;
        GuidePace = kind.GuidePace;
        this.game = game;
        this.record = record;
        this.print = print;
    }

    /// <summary>Game seconds a tutorial step shows before the player does what its hand shows (a slow reader); the
    /// kind's pace unless set.</summary>
    public double GuidePace { get; set; }

    /// <summary>Told of every action, with its game time, when set.</summary>
    public Action<string>? Trace { get; set; }

    /// <summary>
    /// These accessors look the instance up on each use, so nothing here holds on to an old one.
    /// </summary>
    private static GameController Gc => GameController.Instance;

    private static RoleModule Roles => RoleModule.Instance;

    private static UserInfo User => GameModule.Instance.userInfo;

    private static long MyGold => ItemModule.Instance.GetMyItemInfoById(Gold).num;

    /// <summary>Agrees to the consent dialog and waits for loading to end; false when the game never got there.</summary>
    public bool Start()
    {
        // Either the consent button or a finished load ends this wait, so a game that shows no
        // consent dialog does not run into the 20 second limit.
        if (!game.WaitUntil(() => game.CanPress("ClickSure") || Loaded(), 20))
        {
            return false;
        }

        if (!Loaded())
        {
            game.Press("ClickSure");
        }

        if (!game.WaitUntil(Loaded, 30))
        {
            return false;
        }

        // a new player's first run shows the tutorial a moment after the field appears: it leads
        if (GuideModule.Instance.guideInfo.isGuideSuccess != 1)
        {
            // The result is ignored on purpose: a tutorial that does not appear within 3 seconds
            // is no failure, and play goes on without it.
            game.WaitUntil(() => UI_Guide.Instance != null && UI_Guide.Instance.gameObject.activeInHierarchy, 3);
        }

        // The baselines must be taken before Observe is hooked. Otherwise its first frame would
        // compare with zero and stamp levels reached earlier as cleared now.
        lastMaxLevel = User.maxLevel;
        lastLevel = User.level;
        lastState = GameModule.Instance.curGameState;
        game.AfterFrame = Observe;
        return true;
    }

    /// <summary>Plays until <paramref name="minutes"/> of game time have passed since launch.</summary>
    public void Play(double minutes)
    {
        // The clock counts from boot, so the time Start spent on loading is part of these minutes.
        double end = minutes * 60;
        while (game.Clock < end && !Application.IsQuitting)
        {
            double before = game.Clock;
            Act();
            // while the tutorial shows, the reading time of each step is waited out in Guide
            double every = GuidePace > 0 && InGuide() ? 0 : kind.ActEvery;
            // Only what the action left of the pace is waited. With a pace of 2 s, a drag of four
            // 0.16 s frames takes 0.64 s and leaves 1.36 s.
            double left = every - (game.Clock - before);
            // At least one full frame runs even when the action took longer than the pace. This
            // keeps the loop moving when Act did nothing, and lets the last wait pass the end by
            // up to a frame.
            game.Wait(Math.Max(GameDriver.BigFrame, Math.Min(left, end - game.Clock)));
        }
    }

    // the tutorial's screen is up: a new player reads each step before doing it
    private static bool InGuide() => UI_Guide.Instance != null && UI_Guide.Instance.gameObject.activeInHierarchy;

    /// <summary>
    /// The instance checks come first because the fight screen and the loading view may not exist
    /// yet. A loading view that was never made counts as finished.
    /// </summary>
    private static bool Loaded() => GameController.HasInstance && UI_Fight.Instance != null && (!UI_LoadingScene.HasView || !UI_LoadingScene.Instance.gameObject.activeSelf);

    // ---- watching ----

    private void Observe()
    {
        var user = User;
        // Each level from the old best up to, but not including, the new one gets this time. A
        // jump from 3 to 5 stamps levels 3 and 4.
        for (int l = lastMaxLevel; l < user.maxLevel; l++)
        {
            record.ClearedAt[l] = game.Clock;
        }

        lastMaxLevel = Math.Max(lastMaxLevel, user.maxLevel);
        var state = GameModule.Instance.curGameState;
        // Counts a loss only in the frame where the state turns to GameFinish with no life left,
        // so a finish screen that stays up for many frames counts once.
        if (state == GameState.GameFinish && lastState != GameState.GameFinish && Gc.curLife <= 0)
        {
            lostTotal++;
            // lastLevel still holds the level of the previous frame here, so the loss goes to the
            // level being played even if the game has already changed it. It must be updated after
            // this block.
            record.LostAt[lastLevel] = record.LostAt.GetValueOrDefault(lastLevel) + 1;
        }

        lastState = state;
        lastLevel = user.level;
        WatchGuide();
        // One sample per call is enough, since a frame is far shorter than a minute.
        if (game.Clock >= nextMinute * 60)
        {
            Sample();
            nextMinute++;
        }
    }

    // when the tutorial's current step first showed
    private void WatchGuide()
    {
        var guide = UI_Guide.Instance;
        if (guide == null || !guide.gameObject.activeInHierarchy)
        {
            return;
        }

        // Called after each frame and again at the start of Guide; a repeated call within the same
        // step changes nothing, so the time of the first sighting is kept.
        int step = GuideModule.Instance.guideInfo.guideIndex;
        if (step != guideStep)
        {
            guideStep = step;
            guideStepShown = game.Clock;
        }
    }

    private void Sample()
    {
        // Builds one row of the record from the game's current state, prints it and starts the
        // next minute's spending from zero.
        var user = User;
        var roster = Roles.listRoleInfo;
        var s = new MinuteSample
        {
            Minute = nextMinute,
            Level = user.level,
            BestLevel = user.maxLevel,
            Gold = MyGold,
            SpentInMinute = spentMinute,
            SpentTotal = spentTotal,
            OnField = roster.Count(r => r.id >= RoleModule.FirstTownId),
            OnBench = roster.Count(r => r.id < RoleModule.BenchTownThreshold),
            TopSoldierLevel = roster.Count == 0 ? 0 : roster.Max(r => r.level),
            LostRuns = lostTotal,
            BuyArcher = user.buyArcherGold,
            BuyMage = user.buyMageGold,
            AttUpMaterial = ItemModule.Instance.GetMyItemInfoById((int)MoneyId.attUp).num,
            StudioLevels = StudioModule.Instance.listStudioInfo.Sum(x => Math.Max(0, x.level)),
            Videos = videos,
        };
        record.Minutes.Add(s);
        spentMinute = 0;
        print(string.Format(CultureInfo.InvariantCulture, "{0,4}  level {1,3} best {2,3}  gold {3,11}  spent {4,11}  field {5,2} bench {6,2} top Lv{7,-2}  lost {8,3}  buy {9}/{10}",
            s.Minute, s.Level, s.BestLevel, s.Gold, s.SpentInMinute, s.OnField, s.OnBench, s.TopSoldierLevel, s.LostRuns, s.BuyArcher, s.BuyMage));
    }

    // ---- deciding ----

    private void Act()
    {
        // An open dialog or the tutorial blocks everything else. A true result means the turn is
        // used, even if the move had no effect.
        if (Dialogs() || Guide())
        {
            return;
        }

        if (kind.Gifts && (OnlineBox() || Missions()))
        {
            return;
        }

        if (kind.BoostVideos && BoostVideo())
        {
            return;
        }

        // The order sets the priorities: fill the field, merge, exchange a weak soldier, clear
        // unwanted ones, and only then spend gold or material. Each runs only when all before it
        // returned false.
        if (Place() || (kind.Merges && (Merge() || Swap())) || Recycle() || Spend() || (kind.Upgrades && Advance()))
        {
            return;
        }
    }

    // whatever dialog is open gets its answer first: an open dialog takes the pointer
    private bool Dialogs()
    {
        var video = GameDriver.Active<Tool_VideoAd>().FirstOrDefault();
        if (video != null)
        {
            // Until the close button shows, the turn just passes and the video plays on. Only a
            // closed video is counted.
            if (video.buttonClose != null && video.buttonClose.activeInHierarchy)
            {
                game.Press(nameof(Tool_VideoAd.ClickClose), video.transform);
                videos++;
                string name = watching?.ToString() ?? "?";
                record.VideosWatched[name] = record.VideosWatched.GetValueOrDefault(name) + 1;
                watching = null;
                Note("video watched");
            }

            // True even while nothing can be pressed, so no other move is tried underneath the
            // video.
            return true;
        }

        var offer = GameDriver.Active<UI_AdClickTips>().FirstOrDefault();
        if (offer != null)
        {
            var type = offer.adType;
            // The gold video and the boost videos are separate habits of the kind. An offer the
            // player does not want, or that refused lately, is turned down below.
            bool take = (type == AdType.BugGold ? kind.GoldVideo : kind.BoostVideos) && !AdWaits(type);
            if (take)
            {
                game.Press(nameof(UI_AdClickTips.ClickSure), offer.transform);
                // The video view is looked for one frame after the click, to give the game time to
                // open it.
                game.Frame();
                if (GameDriver.Active<Tool_VideoAd>().Count > 0)
                {
                    Note("watches the " + type + " video");
                    watching = type;
                    return true;
                }

                // the offer refused (a daily count or a wait): it is not asked for again for a while
                Note("the " + type + " video is refused: " + (offer.textLimit?.text ?? string.Empty));
                // Refusals are kept per kind of video, so one that refused does not hold back the
                // others. It is tried again after 60 game seconds.
                adWait[type] = game.Clock + 60;
            }

            // The offer may have closed itself after the click, so cancel is pressed only if it
            // still shows.
            if (offer.gameObject.activeInHierarchy)
            {
                game.Press(nameof(UI_AdClickTips.ClickCannal), offer.transform);
            }

            return true;
        }

        // Returns in its first pass, so one confirmation is answered per turn.
        foreach (var c in GameDriver.Active<UI_Confirm>())
        {
            Note("confirms: " + (c.textContent?.text ?? string.Empty).Replace('\n', ' '));
            game.Press(nameof(UI_Confirm.ClickSure), c.transform);
            return true;
        }

        // At most one of these is closed per turn, because the chain stops at the first success.
        // Returning to the fight page comes last, once no listed dialog could be closed.
        return Close<UI_Reward>(nameof(UI_Reward.ClickClose)) || Close<UI_ItemTips>(nameof(UI_ItemTips.ClickClose))
            || Close<UI_Role>(nameof(UI_Role.ClickClose)) || Close<UI_Mission>(nameof(UI_Mission.ClickClose))
            || Close<UI_Setting>(nameof(UI_Setting.ClickClose)) || Close<UI_ChooseRole>(nameof(UI_ChooseRole.ClickClose))
            || Close<Tool_InterAd>(nameof(Tool_InterAd.ClickClose)) || BackToFight();
    }

    /// <summary>
    /// False both when no such dialog is open and when its button cannot be pressed; either way the
    /// chain in Dialogs goes on to the next.
    /// </summary>
    private bool Close<T>(string handler)
        where T : Component
    {
        var open = GameDriver.Active<T>().FirstOrDefault();
        return open != null && game.Press(handler, open.transform);
    }

    private bool BackToFight()
    {
        var ui = UI_Game.Instance;
        if (ui == null || ui.curMenuState == MenuState.Fight)
        {
            return false;
        }

        game.Press(nameof(UI_Game.ClickFight));
        // The pages slide, and a press or drag aimed during the slide could miss. The wait gives
        // up after 2 seconds.
        game.WaitUntil(() => !ui.IsSliding, 2);
        return true;
    }

    // the tutorial: tap where the hand taps, drag where it drags
    private bool Guide()
    {
        var guide = UI_Guide.Instance;
        var hand = Tool_GuideHand.Instance;
        // Without a visible tutorial and a place for its hand there is nothing to follow, and the
        // turn goes on to the normal moves.
        if (guide == null || hand == null || !guide.gameObject.activeInHierarchy || guide.tranHand == null)
        {
            return false;
        }

        // each step is read for a while first; the player does nothing else meanwhile
        WatchGuide();
        // Counts from when the step first showed. With a pace of 3 s, a step shown at 10 s and a
        // clock at 11 s, 2 s are left.
        double reading = GuidePace - (game.Clock - guideStepShown);
        if (reading > 0)
        {
            game.Wait(reading);
            // The wait runs frames, and the tutorial may close during them; the hand must not be
            // followed then.
            if (!guide.gameObject.activeInHierarchy)
            {
                return true;
            }
        }

        Note("guide: " + (guide.text?.text ?? string.Empty));
        var at = Tool_GuideHand.CentreOf(guide.tranHand);
        var origin = new Vector2(at.X, at.Y);
        // stPos and edPos are offsets from the hand's anchor. When they differ the hand shows a
        // drag between them; when they are equal it shows a tap.
        if (hand.stPos != hand.edPos)
        {
            game.Drag(origin + new Vector2(hand.stPos.X, hand.stPos.Y), origin + new Vector2(hand.edPos.X, hand.edPos.Y));
        }
        else
        {
            // A tap may press a buy button, so any gold it costs is counted.
            Spending(() =>
            {
                game.Tap(origin);
                return true;
            });
        }

        return true;
    }

    private bool OnlineBox()
    {
        var box = UI_OnlineBox.Instance;
        // The box is opened only when it is shown, holds a reward and has no waiting time left.
        if (box == null || !box.gameObject.activeInHierarchy || box.info == null || !box.info.canReward || box.info.diffTime > 0)
        {
            return false;
        }

        Note("opens online box " + box.info.id.ToString(CultureInfo.InvariantCulture));
        return game.Press(nameof(UI_OnlineBox.Click), box.transform);
    }

    private bool Missions()
    {
        // The screen is opened last in this chain, so it stays shut while missions are locked or
        // no reward is ready.
        if (UnlockModule.Instance.IsLock(6, false) || !MissionModule.Instance.HaveRewardMission() || !game.Press(nameof(UI_Fight.ClickMission)))
        {
            return false;
        }

        game.Frame();
        // The screen and its cards are looked up afresh in each pass, since collecting can change
        // the list. The limit of 20 ends the loop even if a card stays collectable.
        for (int guard = 0; guard < 20; guard++)
        {
            var screen = GameDriver.Active<UI_Mission>().FirstOrDefault();
            var card = screen?.listItem.FirstOrDefault(c => c.info != null && c.info.state == 2 && c.gameObject.activeInHierarchy);
            if (card == null)
            {
                break;
            }

            Note("collects mission " + (card.info?.json?.name ?? "?"));
            game.Press(nameof(Item_Mission.ClickReward), card.transform);
            game.Frame();

            // each reward opens its pop-up over the list
            Close<UI_Reward>(nameof(UI_Reward.ClickClose));
            game.Frame();
        }

        Close<UI_Mission>(nameof(UI_Mission.ClickClose));
        // True even if nothing was collected, because opening the screen has used the turn.
        return true;
    }

    /// <summary>
    /// A kind that has not refused has no entry and does not wait.
    /// </summary>
    private bool AdWaits(AdType type) => adWait.TryGetValue(type, out var until) && game.Clock < until;

    /// <summary>
    /// Asks for one boost that is unlocked, not running and not waiting after a refusal. The offer
    /// that opens is answered by Dialogs on a later turn.
    /// </summary>
    private bool BoostVideo()
    {
        var gc = Gc;
        if (!UnlockModule.Instance.IsLock(1, false) && !gc.cd_autoMakeUp.isDo && !AdWaits(AdType.AutoMakeUp))
        {
            Note("asks for the automatic-merge video");
            return game.Press(nameof(UI_Fight.ClickAutoMakeUp));
        }

        if (!UnlockModule.Instance.IsLock(2, false) && !gc.cd_doubleAtt.isDo && !AdWaits(AdType.DoubleAtt))
        {
            Note("asks for the double-attack video");
            return game.Press(nameof(UI_Fight.ClickDoubleAtt));
        }

        return false;
    }

    // ---- the bench and the field ----

    private static double Strength(RoleInfo r) => r.att;

    /// <summary>
    /// A soldier without soldierInfo is never valued. The answer can change once mages open, so it
    /// is worked out on each call.
    /// </summary>
    private bool Valued(RoleInfo r) => r.soldierInfo != null && kind.Wants(r.soldierInfo.id, MagesOpen);

    private static bool MagesOpen => !UnlockModule.Instance.IsLock(3, false);

    private static int ClassOf(RoleInfo r) => r.soldierInfo?.id ?? 0;

    /// <summary>
    /// Whole division: slots 0 to PageSize - 1 are page 0, the next PageSize are page 1.
    /// </summary>
    private static int PageOf(int slot) => slot / RoleModule.PageSize;

    private static bool OnBench(RoleInfo r) => r.id >= 0 && r.id < RoleModule.BenchTownThreshold;

    private static bool OnField(RoleInfo r) => r.id >= RoleModule.FirstTownId;

    private bool Place()
    {
        // A full field is left to Swap, which starts from the opposite check, so at most one of
        // the two acts on the same state.
        if (Roles.GetCurFightRoleNum() >= Roles.maxFightRoleNum)
        {
            return false;
        }

        var best = Roles.listRoleInfo.Where(r => OnBench(r) && Valued(r)).OrderByDescending(Strength).FirstOrDefault();
        var town = FreeTown();
        if (best == null || town == null)
        {
            return false;
        }

        return DragSlot(best.id, town.id);
    }

    private bool Merge()
    {
        // Looks through all pairs and drags the one with the highest level, from the first soldier
        // onto the second.
        var roster = Roles.listRoleInfo;
        (int From, int To, int Level)? pick = null;
        void Consider(RoleInfo a, RoleInfo b)
        {
            // Only equal class and level below the limit will do. A later pair must be strictly
            // higher to win, so of pairs at levels 3, 5 and 5 the first level 5 pair is taken. A
            // pair refused lately is passed over, which lets the next best have its turn.
            if (a.level == b.level && ClassOf(a) == ClassOf(b) && a.level < RoleInfo.LevelLimit && (pick == null || a.level > pick.Value.Level) && !Refused(a.id, b.id))
            {
                pick = (a.id, b.id, a.level);
            }
        }

        for (int i = 0; i < roster.Count; i++)
        {
            var a = roster[i];
            // Skips a soldier whose slot is neither on the bench nor on the field.
            if (!OnBench(a) && !OnField(a))
            {
                continue;
            }

            // a soldier it would not field is merged only with its twin on the bench, to keep room
            for (int j = 0; j < roster.Count; j++)
            {
                var b = roster[j];
                if (i == j)
                {
                    continue;
                }

                // Both must be on one page, because DragSlot can show only one page for the whole
                // drag.
                bool benchPair = OnBench(a) && OnBench(b) && PageOf(a.id) == PageOf(b.id);
                // Only this direction counts, from bench to field. The loops visit each pair both
                // ways round, so it is found whichever soldier comes first in the list.
                bool ontoField = OnBench(a) && OnField(b);
                bool fieldPair = OnField(a) && OnField(b);
                if (benchPair || ((ontoField || fieldPair) && Valued(a)))
                {
                    Consider(a, b);
                }
            }
        }

        return pick is { } p && DragSlot(p.From, p.To);
    }

    private bool Swap()
    {
        if (Roles.GetCurFightRoleNum() < Roles.maxFightRoleNum)
        {
            return false;
        }

        var best = Roles.listRoleInfo.Where(r => OnBench(r) && Valued(r)).OrderByDescending(Strength).FirstOrDefault();
        // Soldiers the kind does not want sort first, then the lowest attack, so an unwanted
        // soldier gives way even if it is strong.
        var weakest = Roles.listRoleInfo.Where(OnField).OrderBy(r => Valued(r) ? 1 : 0).ThenBy(Strength).FirstOrDefault();
        if (best == null || weakest == null || Refused(best.id, weakest.id))
        {
            return false;
        }

        // A wanted soldier is replaced only by one more than 1% stronger: against an attack of
        // 1000, 1005 stays on the bench and 1020 goes in.
        bool better = !Valued(weakest) || Strength(best) > Strength(weakest) * 1.01;
        return better && DragSlot(best.id, weakest.id);
    }

    // a one-class player gives back the soldiers of the other classes of its type through the soldier's dialog
    private bool Recycle()
    {
        // An OnlyClass of 0 means the kind is not bound to one class and has nothing to clear out.
        if (kind.OnlyClass == 0 || !MagesOpen)
        {
            return false;
        }

        var page = (int)PlayerKind.TypeOf(kind.OnlyClass);
        // Only the page of the chosen class is cleared, and only its bench; soldiers on the field
        // are left to Swap.
        var other = Roles.listRoleInfo.FirstOrDefault(r => OnBench(r) && PageOf(r.id) == page && !Valued(r));
        if (other == null || !ShowPage(page))
        {
            return false;
        }

        var item = UI_Fight.Instance?.GetItemRoleById(other.id);
        if (item == null)
        {
            return false;
        }

        Note("recycles " + Describe(other.id));

        // a press and release on the same place opens the soldier's dialog
        game.Tap(GameDriver.Centre(item.transform));
        var dialog = GameDriver.Active<UI_Role>().FirstOrDefault();
        if (dialog == null || !game.Press(nameof(UI_Role.ClickRemove), dialog.transform))
        {
            // The tap has used the turn, so this reports true though nothing was removed.
            return true;
        }

        game.Frame();
        var confirm = GameDriver.Active<UI_Confirm>().LastOrDefault();
        if (confirm != null)
        {
            game.Press(nameof(UI_Confirm.ClickSure), confirm.transform);
        }

        game.Frame();
        return true;
    }

    private TownController? FreeTown()
    {
        // The game's own proposal is preferred. If it is missing or not visible in the picture,
        // the first visible town with neither a controller nor a roster entry is taken.
        var town = Gc.GetMiddleCanTown();
        if (town != null && TownPoint(town) != null)
        {
            return town;
        }

        return Gc.listTownCtrl.FirstOrDefault(t => t.roleCtrl == null && Roles.GetRoleInfoById(t.id) == null && TownPoint(t) != null);
    }

    private static Vector2? TownPoint(TownController town)
    {
        var fight = UI_Fight.Instance;
        if (fight?.tranTopRaw is not RectTransform pic || !MainCameraController.HasInstance)
        {
            // Null stands for a place the pointer cannot reach, and callers then choose another
            // town or give up the drag.
            return null;
        }

        var p = MainCameraController.Instance.WorldToScreenPoint(town.transform.position);
        var r = pic.WorldRect;
        // The camera's point is taken relative to the middle of the picture, so the picture's
        // centre on the canvas is added.
        var at = new Vector2(p.X + r.center.X, p.Y + r.center.Y);

        // only a town the picture shows, clear of the bench
        bool inside = at.X > r.x + 4 && at.X < r.x + r.width - 4 && at.Y > r.y + 4 && at.Y < r.y + r.height - 4;
        // nodeRoleTopY is compared with a height measured from the middle of the screen: on a
        // screen 1280 high, y 700 counts as 60. A town at or below that edge is covered by the
        // bench.
        return inside && at.Y - (Screen.height / 2f) > fight.nodeRoleTopY ? at : null;
    }

    private bool ShowPage(int page)
    {
        var fight = UI_Fight.Instance;
        if (fight?.scPageMenu == null)
        {
            return false;
        }

        // The page already shows, so no click is needed.
        if (fight.scPageMenu.curPageIndex == page)
        {
            return true;
        }

        if (page == 1 && UnlockModule.Instance.IsLock(3, false))
        {
            return false;
        }

        var tab = page < fight.scPageMenu.listButtonMenu.Count ? fight.scPageMenu.listButtonMenu[page] : null;
        if (tab == null || !tab.isActiveAndEnabled)
        {
            return false;
        }

        tab.onClick.Invoke();
        // Reads the page again instead of trusting the click, so callers drag or buy only on the
        // page they asked for.
        return fight.scPageMenu.curPageIndex == page;
    }

    private Vector2? SlotPoint(int slot)
    {
        // Ids from FirstTownId up are towns in the picture; lower ones are bench items of the
        // fight screen.
        if (slot >= RoleModule.FirstTownId)
        {
            var town = Gc.GetTownCtrlById(slot);
            return town == null ? null : TownPoint(town);
        }

        var item = UI_Fight.Instance?.GetItemRoleById(slot);
        return item == null ? null : GameDriver.Centre(item.transform);
    }

    // drags the soldier of one slot onto another; remembers a drop the game refused
    private bool DragSlot(int from, int to)
    {
        // The source decides the page if it is on the bench, otherwise the target does; -1 means
        // both ends are on the field and no page has to be shown.
        int page = from < RoleModule.BenchTownThreshold ? PageOf(from) : to < RoleModule.BenchTownThreshold ? PageOf(to) : -1;
        if (page >= 0 && !ShowPage(page))
        {
            MarkRefused(from, to);
            return false;
        }

        // Taken after the page is shown, as the bench items are looked up on the screen as it is
        // now.
        var a = SlotPoint(from);
        var b = SlotPoint(to);
        if (a == null || b == null)
        {
            MarkRefused(from, to);
            return false;
        }

        // The roster and the description are both read before the drag, since a successful one
        // changes what the slots hold.
        string before = Roster();
        string what = Describe(from) + " > " + Describe(to);
        game.Drag(a.Value, b.Value);
        bool changed = Roster() != before;
        Note("drags " + what + (changed ? string.Empty : " (refused)"));
        if (!changed)
        {
            MarkRefused(from, to);
        }

        // True even for a refused drop, because the drag took its frames. False is kept for drags
        // that never started, so Act can try another move.
        return true;
    }

    private static string Describe(int slot)
    {
        var r = Roles.GetRoleInfoById(slot);
        string where = slot >= RoleModule.FirstTownId ? "town " + slot.ToString(CultureInfo.InvariantCulture) : "bench " + slot.ToString(CultureInfo.InvariantCulture);
        return r == null ? where : where + " (c" + ClassOf(r).ToString(CultureInfo.InvariantCulture) + " Lv" + r.level.ToString(CultureInfo.InvariantCulture) + ")";
    }

    /// <summary>
    /// A text print of the roster, such as "3:1:5;4:1:5" for slot, class and level. Any move or
    /// merge changes it, which is how DragSlot tells a drop that worked.
    /// </summary>
    private static string Roster() => string.Join(';', Roles.listRoleInfo.Select(r => r.id.ToString(CultureInfo.InvariantCulture) + ":" + ClassOf(r).ToString(CultureInfo.InvariantCulture) + ":" + r.level.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// The key has a direction, so a refused drag from 3 to 4 does not block the one from 4 to 3.
    /// </summary>
    private bool Refused(int from, int to) => refused.TryGetValue(from + ">" + to, out var until) && game.Clock < until;

    /// <summary>
    /// Holds for 30 game seconds; a new refusal starts the time again.
    /// </summary>
    private void MarkRefused(int from, int to) => refused[from + ">" + to] = game.Clock + 30;

    // ---- gold ----

    // the cheapest thing it can pay for: a soldier of either page or a studio level
    private bool Spend()
    {
        var user = User;
        long gold = MyGold;
        var options = new List<(long Price, bool IsBuy, Func<bool> Do)>();
        for (int page = 0; page < 2; page++)
        {
            var type = (SoldierType)page;
            // A page is left out if the kind does not buy its type, if it is locked, or if it has
            // no free waiting slot for the soldier.
            if (!kind.Buys(type, MagesOpen) || (page == 1 && UnlockModule.Instance.IsLock(3, false)) || Roles.GetFreeWaitId(page) == -1)
            {
                continue;
            }

            // The copy is needed: a for loop has one variable for all passes, so without it both
            // stored actions would see page 2.
            int p = page;
            options.Add((type == SoldierType.Archer ? user.buyArcherGold : user.buyMageGold, true, () => Buy(p)));
        }

        if (kind.Upgrades && !UnlockModule.Instance.IsLock(UI_Game.UnlockStudio, false))
        {
            foreach (var s in StudioModule.Instance.listStudioInfo)
            {
                // A negative price is skipped; it would otherwise pass as affordable and sort
                // first.
                if (!s.IsMaxLevel() && s.GetLevelUpMoney() >= 0)
                {
                    int id = s.id;
                    options.Add((s.GetLevelUpMoney(), false, () => Studio(id)));
                }
            }
        }

        // With 500 gold and prices 300, 450 and 600, the one at 300 is taken. The sort is stable,
        // so at equal prices a soldier comes before a studio level.
        var affordable = options.Where(o => o.Price <= gold).OrderBy(o => o.Price).ToList();
        if (affordable.Count > 0)
        {
            return affordable[0].Do();
        }

        // short of gold: the buy button then offers the gold video
        if (kind.GoldVideo && user.level > 2 && !AdWaits(AdType.BugGold))
        {
            // With no buy option this gives an empty tuple whose Do is null, hence the check.
            // Pressing buy without enough gold brings up the offer that Dialogs answers later.
            var buy = options.Where(o => o.IsBuy).OrderBy(o => o.Price).FirstOrDefault();
            return buy.Do != null && buy.Do();
        }

        return false;
    }

    private bool Buy(int page)
    {
        if (!ShowPage(page))
        {
            return false;
        }

        Note("buys on page " + page.ToString(CultureInfo.InvariantCulture));
        // Reports whether the button could be pressed, not whether a soldier was bought.
        return Spending(() => game.Press(nameof(UI_Fight.ClickBuy)));
    }

    private bool Studio(int id)
    {
        var ui = UI_Game.Instance;
        if (ui == null || !game.Press(nameof(UI_Game.ClickStudio)))
        {
            return false;
        }

        // Lets the page finish sliding before the card is looked up and pressed.
        game.WaitUntil(() => !ui.IsSliding, 2);
        var studio = GameDriver.Active<UI_Studio>().FirstOrDefault();
        var card = studio?.listItem.FirstOrDefault(c => c.info != null && c.info.id == id);
        if (card != null)
        {
            Note("levels studio " + id.ToString(CultureInfo.InvariantCulture) + " from " + card.info!.level.ToString(CultureInfo.InvariantCulture));
            Spending(() => game.Press(nameof(Item_Studio.ClickButton), card.transform));
        }

        // Runs even when the card was not found, since the studio page has been opened and the
        // other moves need the fight page.
        BackToFight();
        return true;
    }

    // attack-ups and grade-ups go to the class of its strongest soldier on the field
    private bool Advance()
    {
        if (UnlockModule.Instance.IsLock(UI_Game.UnlockAdvanced, false))
        {
            return false;
        }

        var top = Roles.listRoleInfo.Where(r => OnField(r) && Valued(r)).OrderByDescending(Strength).FirstOrDefault();
        var info = top?.soldierInfo;
        if (info == null)
        {
            return false;
        }

        var items = ItemModule.Instance;
        // A cost of zero or less counts as no upgrade to buy; without that check any amount of
        // material would be enough.
        bool attUp = info.addAttMoney > 0 && items.GetMyItemInfoById((int)MoneyId.attUp).num >= info.addAttMoney;
        bool gradeUp = info.gradeLevel < Item_Advanced.MaxGradeLevel && info.jsonRole != null && items.CheckIsEnough(items.listItemInfo, info.jsonRole.gradeUpUseItem);
        var ui = UI_Game.Instance;
        // Opens the page only if at least one upgrade can be paid for.
        if ((!attUp && !gradeUp) || ui == null || !game.Press(nameof(UI_Game.ClickAdvanced)))
        {
            return false;
        }

        game.WaitUntil(() => !ui.IsSliding, 2);
        var card = GameDriver.Active<UI_Advanced>().FirstOrDefault()?.listItem.FirstOrDefault(c => c.soldierInfo?.id == info.id);
        if (card != null)
        {
            // Cost and stock are read again before each click, so it stops when the material runs
            // short: 35 at a steady cost of 10 gives three clicks. The limit of 50 ends it if a
            // click changes nothing.
            for (int guard = 0; guard < 50 && info.addAttMoney > 0 && items.GetMyItemInfoById((int)MoneyId.attUp).num >= info.addAttMoney; guard++)
            {
                Note("attack-up for class " + info.id.ToString(CultureInfo.InvariantCulture));
                if (!game.Press(nameof(Item_Advanced.ClickAttUp), card.transform))
                {
                    break;
                }
            }

            if (gradeUp && game.Press(nameof(Item_Advanced.ClickGradeUp), card.transform))
            {
                // The grade-up asks for confirmation, which is looked for one frame later; the
                // last one found is answered.
                game.Frame();
                var confirm = GameDriver.Active<UI_Confirm>().LastOrDefault();
                if (confirm != null)
                {
                    Note("grade-up for class " + info.id.ToString(CultureInfo.InvariantCulture));
                    Spending(() => game.Press(nameof(UI_Confirm.ClickSure), confirm.transform));
                }
            }
        }

        BackToFight();
        return true;
    }

    /// <summary>
    /// The text is not put together when Trace is unset. A line reads like "1:05 L3 gold 200: buys
    /// on page 0".
    /// </summary>
    private void Note(string what) => Trace?.Invoke(GameDriver.Mss(game.Clock) + " L" + User.level.ToString(CultureInfo.InvariantCulture) + " gold " + MyGold.ToString(CultureInfo.InvariantCulture) + ": " + what);

    // counts the gold a click took
    private bool Spending(Func<bool> click)
    {
        // Compares gold before and after the click: 500 then 380 counts as 120 spent. Gold earned
        // in frames the click runs is set off against it, and a net gain is not counted. The
        // click's own result is passed through.
        long before = MyGold;
        bool done = click();
        long spent = before - MyGold;
        if (spent > 0)
        {
            spentTotal += spent;
            spentMinute += spent;
        }

        return done;
    }
}
