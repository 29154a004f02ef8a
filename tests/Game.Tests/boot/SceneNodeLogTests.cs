/*
 * Puts UI_LoadingScene and GameController on bare objects, without the nodes they look up, and
 * checks that each reports the gap as an error line.
 */
using MergeDefense.battle;
using MergeDefense.boot;
using MergeDefense.Engine.Core;
using MergeDefense.Game.Tests.Harness;
using MergeDefense.Game.Tests.progress;

namespace MergeDefense.Game.Tests.boot;

public sealed class SceneNodeLogTests : ProgressTest
{
    [Fact]
    [ExpectErrors("Error, GameController找不到场景节点 NodeTown", "Error, GameController找不到场景节点 NodeRole", "Error, GameController找不到场景节点 NodeEnemy", "Error, UI_LoadingScene缺少子节点 Slider 或 Sli")]
    public void Missing_scene_nodes_are_reported_in_the_error_line_form()
    {
        // No frame is run: adding the component is enough to write the lines.
        new GameObject("Loading", true).AddComponent<UI_LoadingScene>();
        new GameObject("Controller", true).AddComponent<GameController>();

        Assert.True(w.Log.Contains("Error, UI_LoadingScene缺少子节点 Slider 或 Slider/Text"));
        Assert.True(w.Log.Contains("Error, GameController找不到场景节点 NodeEnemy"));
    }
}
