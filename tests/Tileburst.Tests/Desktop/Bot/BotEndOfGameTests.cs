using System.Text.Json.Nodes;
using Tileburst.Desktop.Bot;
using Tileburst.Desktop.Hosting;

namespace Tileburst.Tests.Desktop.Bot;

/// <summary>The bot looks at an ended game's board only once the last swap has landed.</summary>
public sealed class BotEndOfGameTests
{
    [Fact]
    public void A_win_declared_while_the_last_swap_waits_for_its_check_is_not_taken_for_a_broken_board()
    {
        // On this shipped level and seed the game is won at move 166 while that swap waits for its
        // check: its search broke the last block the goals needed, and the freed cell is filled by the
        // swap's own pass half a second later.
        var output = new StringWriter();
        var error = new StringWriter();
        var code = BotRunner.Run(new HostOptions
        {
            Headless = true,
            Bot = true,
            Level = 11,
            Seed = 2,
            Moves = 200,
            Output = output,
            Error = error,
        });

        var report = JsonNode.Parse(output.ToString().Trim())!.AsObject();
        Assert.True(code == 0, error.ToString());
        Assert.Equal(0, (int)report["violations"]!);
        Assert.True((int)report["games"]! >= 2, "the game did not end within the moves");
    }
}
