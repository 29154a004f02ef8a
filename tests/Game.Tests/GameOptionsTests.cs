/*
 * Checks how GameOptions.Parse combines arguments with environment values, which each test
 * supplies through a lookup function. Accepted input must give options and a null error; a refused
 * platform must give null options and a message.
 */
using MergeDefense.core;

namespace MergeDefense.Game.Tests;

public sealed class GameOptionsTests
{
    /// <summary>
    /// With nothing set the result is TapTap without developer tools. The last row sets both
    /// sources: TapTap from the arguments beats WX from the lookup, and "0" leaves the tools off.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, null, Platform.TapTap, false)]
    [InlineData(new[] { "--platform", "WX" }, null, null, Platform.WX, false)]
    [InlineData(new[] { "--platform", "haoyoukuaibao", "--dev" }, null, null, Platform.HaoYouKuaiBao, true)]
    [InlineData(new string[0], "WX", "1", Platform.WX, true)]
    [InlineData(new[] { "--platform", "TapTap" }, "WX", "0", Platform.TapTap, false)]
    public void The_platform_and_the_developer_tools_come_from_the_command_line_over_the_environment(string[] args, string? envPlatform, string? envDev, Platform platform, bool dev)
    {
        var o = GameOptions.Parse(args, out var error, name => name == GameOptions.PlatformVariable ? envPlatform : name == GameOptions.DevVariable ? envDev : null);
        Assert.Null(error);
        Assert.Equal(platform, o!.Platform);
        Assert.Equal(dev, o.Dev);
    }

    /// <summary>
    /// "2" is refused although .NET enum parsing accepts digits, so platforms go by name only.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--platform" }, null)]
    [InlineData(new[] { "--platform", "2" }, null)]
    [InlineData(new[] { "--platform", "Steam" }, null)]
    [InlineData(new string[0], "Steam")]
    public void An_unknown_platform_is_refused_with_a_message(string[] args, string? envPlatform)
    {
        Assert.Null(GameOptions.Parse(args, out var error, name => name == GameOptions.PlatformVariable ? envPlatform : null));
        Assert.Contains("WX", error, StringComparison.Ordinal);
    }
}
