namespace MergeDefense.core;

/// <summary>The three main menus of the main screen.</summary>
public enum MenuState
{
    Fight = 0,
    Advanced = 1,
    Studio = 2,
}
