using Tileburst.Desktop.Bot;
using Tileburst.Engine;
using Tileburst.Game;

namespace Tileburst.Tests.Game.Levels;

/// <summary>
/// The shipped levels' stars, measured with the bot: a win usually earns one star on the first levels,
/// and three stars take clearly more than an average win anywhere.
/// </summary>
public sealed class StarThresholdTests
{
    private const int Games = 24;

    public static TheoryData<int> Levels => new([0, 1, 2, 3, 8, 14, 35]);

    [Theory]
    [MemberData(nameof(Levels))]
    public void Three_stars_take_more_than_an_average_win(int level)
    {
        var content = GameContent.Load(GameContent.ShippedLevelsDirectory, new Log());
        var world = new World { levels = [content.World.levels[level]] };
        var row = WinRateReport.Build(world, new GameRunSettings(), Games, firstSeed: 1, jobs: 2, out var problems).Single();

        Assert.Empty(problems);
        Assert.True(row.WinsPercent > 0, $"level {level} was never won");
        var stars = row.StarsPercentOfWins;
        Assert.True(stars[3] <= 40, $"level {level}: {stars[3]} % of the wins earned three stars");
        Assert.True(stars[1] + stars[2] + stars[3] >= 85, $"level {level}: only {100 - stars[0]} % of the wins earned a star");
        // The first page: one star is the usual reward of a win.
        if (level < 9) Assert.Equal(stars.Max(), stars[1]);
    }
}
