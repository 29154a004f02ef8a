/*
 * Checks how Application.SavePathFrom picks the save folder and when it throws
 * SaveFolderException. The environment lookup, the macOS flag and the account's home are all
 * passed in, so the tests use a dictionary and never touch the real environment.
 */
using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.Tests.Platform;

/// <summary>Where the saves go on Unix-like systems, and the refusal when there is no absolute home to put them in.</summary>
public sealed class SaveFolderTests
{
    /// <summary>
    /// An absolute XDG_DATA_HOME wins over HOME, a relative one is ignored, and an empty HOME
    /// counts as unset.
    /// </summary>
    [Theory]
    [InlineData("/home/ann", null, null, false, "/home/ann/.local/share/MergeDefense")]
    [InlineData("/home/ann", "/data/xdg", null, false, "/data/xdg/MergeDefense")]
    [InlineData("/home/ann", "relative/xdg", null, false, "/home/ann/.local/share/MergeDefense")]
    [InlineData("/Users/ann", null, null, true, "/Users/ann/Library/Application Support/MergeDefense")]
    [InlineData(null, null, "/var/lib/ann", false, "/var/lib/ann/.local/share/MergeDefense")] // HOME unset: the account's home
    [InlineData("", null, "/var/lib/ann", false, "/var/lib/ann/.local/share/MergeDefense")]
    public void The_save_folder_follows_the_environment(string? home, string? xdg, string? account, bool mac, string expected)
    {
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = xdg };
        Assert.Equal(expected, Application.SavePathFrom(k => env.GetValueOrDefault(k), mac, () => account));
    }

    /// <summary>
    /// A relative HOME is refused even when the account's home is absolute; the account is asked
    /// only when HOME is unset or empty, and its answer must be absolute too.
    /// </summary>
    [Theory]
    [InlineData("relative/home", "/var/lib/ann", "not an absolute path: relative/home")]
    [InlineData(null, null, "HOME is unset")]
    [InlineData(null, "", "HOME is unset")]
    [InlineData("", "also/relative", "HOME is unset")]
    public void Without_an_absolute_home_the_game_refuses_with_a_message(string? home, string? account, string says)
    {
        var env = new Dictionary<string, string?> { ["HOME"] = home };
        var e = Assert.Throws<SaveFolderException>(() => Application.SavePathFrom(k => env.GetValueOrDefault(k), false, () => account));
        Assert.Contains(says, e.Message);
        Assert.Contains("MERGEDEFENSE_SAVE_DIR", e.Message);

        // the override still works
        env["MERGEDEFENSE_SAVE_DIR"] = "/tmp/md-saves";
        // The override is returned as given, with no game folder added. The lookup reads the
        // dictionary at call time, so it sees the new entry.
        Assert.Equal("/tmp/md-saves", Application.SavePathFrom(k => env.GetValueOrDefault(k), false, () => account));
    }
}
