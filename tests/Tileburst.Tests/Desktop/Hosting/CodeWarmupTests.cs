using Tileburst.Desktop.Hosting;

namespace Tileburst.Tests.Desktop.Hosting;

public sealed class CodeWarmupTests
{
    /// <summary>It swallows every failure so that the window never stops for it: a warm-up that broke would go unseen.</summary>
    [Fact]
    public void The_menus_warm_up_plays_its_games_to_the_end()
    {
        Assert.True(CodeWarmup.Run());
    }
}
