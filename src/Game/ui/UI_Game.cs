using MergeDefense.Engine;

namespace MergeDefense;

/// <summary>The main screen: the top bar, the strip of the fight, advancement and studio screens, and the menu bar.</summary>
public class UI_Game : Behaviour
{
    /// <summary>The one main screen.</summary>
    public static UI_Game? Instance { get; private set; }

    /// <summary>The menu shown.</summary>
    public MenuState curMenuState = MenuState.Fight;

    /// <summary>The fight panel, made once.</summary>
    public UI_Fight? ui_fight;

    /// <summary>The node that holds the three side-by-side screens.</summary>
    public Transform? nodeMiddle;

    /// <inheritdoc/>
    protected override void Awake()
    {
        Instance ??= this;
        nodeMiddle = transform.Find("NodeMiddle");
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Builds the screen: the fight panel under the middle strip.</summary>
    public void Init()
    {
        if (ui_fight == null)
        {
            ui_fight = PoolModule.Instance.ShowUI<UI_Fight>("UI_Fight", nodeMiddle ?? transform);
            ui_fight?.Init();
        }
    }
}
