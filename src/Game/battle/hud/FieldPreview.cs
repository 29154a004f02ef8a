using System.Globalization;
using System.Numerics;
using MergeDefense.assets;
using MergeDefense.camera;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.InputSystem;
using MergeDefense.Engine.UI;
using MergeDefense.progress;
using MergeDefense.ui;

namespace MergeDefense.battle.hud;

/// <summary>
/// While a soldier is dragged: a mark on every slot telling what a drop there would do (a free slot ringed as valid,
/// an equal soldier as a merge with the level it gives, a swap, a refusal), and the soldier's range ring on the ground
/// under the town the pointer is over. Without a drag, a soldier under the pointer shows its card (and on a town its
/// range). Every kind has its own word or sign besides its colour.
/// </summary>
public class FieldPreview : Singleton<FieldPreview>
{
    /// <summary>The sign of a swap.</summary>
    public const string SwapText = "交换";

    /// <summary>The sign of a refused drop.</summary>
    public const string RefuseText = "×";

    /// <summary>The ring under the hovered town (drag or hover), once shown.</summary>
    public RoleAttRudioController? ring;

    /// <summary>The town the ring stands on now, or -1.</summary>
    public int ringTown = -1;

    /// <summary>The slot under the pointer during the drag, or -1.</summary>
    public int hoverSlot = -1;

    /// <summary>The marks shown now, by slot id.</summary>
    public readonly Dictionary<int, (DropPreview Preview, GameObject Mark)> marks = new();

    /// <summary>Seconds the pointer rests on a soldier before its card shows.</summary>
    public const float CardDelay = 0.3f;

    /// <summary>The hover card, once built.</summary>
    public SoldierCard? card;

    private readonly Dictionary<int, GameObject> pool = new();
    private RoleInfo? cardRole;
    private float hoverSince;
    private RectTransform? layer;
    private Transform? layerOn;

    /// <summary>What the mark of <paramref name="p"/> says; free slots only show a ring.</summary>
    public static string MarkText(DropPreview p) => p.Kind switch
    {
        DropKind.Merge => "↑Lv" + p.Level.ToString(CultureInfo.InvariantCulture),
        DropKind.Swap => SwapText,
        DropKind.Refuse => RefuseText,
        _ => string.Empty,
    };

    /// <summary>The colour of a mark of kind <paramref name="kind"/>.</summary>
    public static Color MarkColor(DropKind kind) => kind switch
    {
        DropKind.Merge => UiBuild.Hex("#ffd84a"),
        DropKind.Swap => UiBuild.Hex("#59b8ff"),
        DropKind.Refuse => UiBuild.Hex("#ff5a4a"),
        _ => UiBuild.Hex("#6cff73"),
    };

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        var fight = UI_Fight.Instance;
        if (!GameController.HasInstance || fight == null || fight.tranTopRaw == null || !fight.gameObject.activeInHierarchy)
        {
            HideMarks();
            HideRing();
            ShowCard(null, Vector2.Zero);
            return;
        }

        var gc = GameController.Instance;
        if (gc.id_touchRole != -1 && !gc.isAutoMaking)
        {
            ShowCard(null, Vector2.Zero);
            ShowDrag(gc, fight);
        }
        else
        {
            HideMarks();
            hoverSlot = -1;
            ShowHover(gc, fight);
        }
    }

    private void ShowDrag(GameController gc, UI_Fight fight)
    {
        int from = gc.id_touchRole;
        var roles = RoleModule.Instance;
        var dragged = roles.GetRoleInfoById(from);
        if (dragged == null)
        {
            HideMarks();
            HideRing();
            return;
        }

        EnsureLayer(fight.tranTopRaw!);
        var cam = MainCameraController.Instance;
        var seen = new HashSet<int>();
        foreach (var town in gc.listTownCtrl)
        {
            var p = roles.PreviewDrop(from, town.id);
            if (p.Kind is DropKind.None or DropKind.Back || cam == null)
            {
                continue;
            }

            var at = cam.WorldToScreenPoint(town.transform.position);
            var mark = Mark(town.id, layer!);
            ((RectTransform)mark.transform).anchoredPosition = new Vector2(at.X, at.Y + 20);
            Style(mark, p, 1f);
            marks[town.id] = (p, mark);
            seen.Add(town.id);
        }

        foreach (var item in fight.listItemRole)
        {
            var p = roles.PreviewDrop(from, item.id);
            if (p.Kind is DropKind.None or DropKind.Back)
            {
                continue;
            }

            var mark = Mark(item.id, item.transform);
            // a card is tinted, faintly where it is only free
            Style(mark, p, p.Kind == DropKind.Move ? 0.2f : 0.45f);
            marks[item.id] = (p, mark);
            seen.Add(item.id);
        }

        foreach (var id in marks.Keys.Where(k => !seen.Contains(k)).ToList())
        {
            marks[id].Mark.SetActive(false);
            marks.Remove(id);
        }

        // the slot a release would land on: its mark grows, and on a town the ring shows the range from there
        // the fight panel located the drag's pointer at its last event
        hoverSlot = fight.DragOverSlot;
        var hovered = hoverSlot != -1 && !fight.dragPoint.OnBench ? fight.dragPoint.Hit.Town : null;

        if (hoverSlot != -1 && marks.TryGetValue(hoverSlot, out var hm))
        {
            hm.Mark.transform.localScale = new Vector3(1.25f, 1.25f, 1);
        }

        var kind = hoverSlot != -1 && marks.TryGetValue(hoverSlot, out var h) ? h.Preview.Kind : DropKind.None;
        if (hovered != null && kind is DropKind.Move or DropKind.Merge or DropKind.Swap)
        {
            ShowRing(hovered, dragged.attRadius);
        }
        else
        {
            HideRing();
        }
    }

    private void ShowHover(GameController gc, UI_Fight fight)
    {
        var cam = MainCameraController.Instance;
        var p = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        if (!Input.pointerInWindow)
        {
            // the pointer left the window: its last place is not hovered any more
            HideRing();
            ShowCard(null, p);
            return;
        }

        // only over the fight panel itself, never through a dialog, and not while pressed
        RoleInfo? hovered = null;
        TownController? town = null;
        // the event system has already found what lies under the pointer this frame
        var hit = Input.GetMouseButton(0) ? null : EventSystem.CurrentTarget?.transform;
        if (hit != null && hit == fight.tranTopRaw && cam != null)
        {
            var role = cam.TouchRoleCtrl(PicturePixel(fight));
            town = role != null && role.id_town >= RoleModule.FirstTownId ? gc.GetTownCtrlById(role.id_town) : null;
            hovered = town != null ? role!.roleInfo : null;
        }
        else if (hit != null && hit.IsChildOf(fight.transform) && fight.IsPointUI())
        {
            hovered = fight.PointItemRole()?.roleInfo;
        }

        // the range ring, unless a tap's ring already shows
        if (town != null && hovered != null && gc.roleAttRudio == null)
        {
            ShowRing(town, hovered.attRadius);
        }
        else
        {
            HideRing();
        }

        ShowCard(hovered, p);
    }

    private void ShowCard(RoleInfo? r, Vector2 p)
    {
        if (r == null || r != cardRole)
        {
            cardRole = r;
            hoverSince = Time.unscaledTime;
            card?.Hide();
        }

        // a moment's rest first, so sweeping across the field does not flash cards
        if (r == null || Time.unscaledTime - hoverSince < CardDelay)
        {
            return;
        }

        if (card == null || card.Root.IsDestroyed)
        {
            var canvas = GameObject.Find("Canvas")?.transform;
            if (canvas == null)
            {
                return;
            }

            card = SoldierCard.Build(canvas, "SoldierCard");
        }

        card.Fill(r);
        card.ShowAt(p);
    }

    private void ShowRing(TownController town, float radius)
    {
        if (ring != null && ringTown == town.id)
        {
            return;
        }

        ring ??= PoolModule.Instance.GetPoolObj<RoleAttRudioController>("RoleAttRudio", PoolType.GameObj, null);
        ring?.Init(town.transform.position, radius);
        ringTown = ring != null ? town.id : -1;
    }

    private void HideRing()
    {
        if (ring != null)
        {
            ring.Hide();
            ring = null;
        }

        ringTown = -1;
    }

    private void HideMarks()
    {
        foreach (var m in marks.Values)
        {
            if (m.Mark != null)
            {
                m.Mark.SetActive(false);
            }
        }

        marks.Clear();
    }

    private void EnsureLayer(Transform picture)
    {
        if (layer != null && layerOn == picture)
        {
            return;
        }

        layer = UiBuild.Fill(picture, "DropPreview");
        layerOn = picture;
    }

    // one mark per slot, kept for the next drag; a bench mark covers its place, a town mark is a ring on the picture
    private GameObject Mark(int id, Transform parent)
    {
        if (!pool.TryGetValue(id, out var go) || go == null || go.transform.Parent != parent)
        {
            bool bench = id < RoleModule.BenchTownThreshold;
            var rt = bench ? UiBuild.Fill(parent, "DropMark") : UiBuild.Node(parent, "DropMark", new Vector2(110, 110), Vector2.Zero);
            var img = UiBuild.Picture(rt, bench ? "white" : "ring", Color.white);
            if (bench && parent.GetComponent<Image>() is { sprite: { } card } cardImage)
            {
                // the card's own rounded shape, so the tint does not show past its corners
                img.sprite = card;
                img.type = cardImage.type;
            }

            var label = UiBuild.Label(UiBuild.Node(rt, "Text", new Vector2(200, 56), new Vector2(0, 0)), string.Empty, 40, Color.white, 3);
            label.horizontalOverflow = HorizontalWrapMode.Overflow;
            go = rt.gameObject;
            pool[id] = go;
        }

        go.SetActive(true);
        go.transform.SetAsLastSibling();
        go.transform.localScale = Vector3.One;
        return go;
    }

    private static void Style(GameObject mark, DropPreview p, float alpha)
    {
        var c = MarkColor(p.Kind);
        var img = mark.GetComponent<Image>();
        if (img != null)
        {
            img.color = c.WithAlpha(alpha);
        }

        var t = mark.transform.Find("Text")?.GetComponent<Text>();
        if (t != null)
        {
            t.text = MarkText(p);
        }
    }

    private static Vector2 PicturePixel(UI_Fight fight)
    {
        var d = fight.vecDiffTop;
        return new Vector2(Input.mousePosition.X - d.X, Input.mousePosition.Y - d.Y);
    }
}
