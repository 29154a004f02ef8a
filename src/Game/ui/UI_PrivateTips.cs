using MergeDefense.boot;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;

namespace MergeDefense.ui;

/// <summary>The privacy-consent dialog of the first start; the bootstrap waits for it.</summary>
public class UI_PrivateTips : Behaviour
{
    /// <summary>The text of the terms (child "Panel/TextContent"); its text comes with the layout.</summary>
    public Text? textContent;

    /// <inheritdoc/>
    protected override void Awake()
    {
        textContent = transform.Find("Panel/TextContent")?.GetComponent<Text>();
    }

    /// <inheritdoc/>
    protected override void OnEnable() => EventCenter.AddListener(EventListenerType.Private_Finish, OnPrivate_Finish);

    /// <inheritdoc/>
    protected override void OnDisable() => EventCenter.RemoveListener(EventListenerType.Private_Finish, OnPrivate_Finish);

    /// <summary>Agree.</summary>
    public void ClickSure() => ParentModule.Instance.OnPrivate_Finish();

    /// <summary>Refuse: quit at once, storing nothing.</summary>
    public void ClickCancel() => Application.Quit();

    /// <summary>Consent is known: the dialog goes away.</summary>
    public void OnPrivate_Finish() => gameObject.SetActive(false);
}
