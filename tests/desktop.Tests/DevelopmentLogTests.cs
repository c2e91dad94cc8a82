/*
 * Checks that DevelopmentLog passes a repeated line on once, even when other lines come between,
 * and passes every repeat when everything is true; the order of first appearance is kept in both
 * cases.
 */
namespace HarbourFerry.Desktop.Tests;

public class DevelopmentLogTests
{
    [Theory]
    [InlineData(false, new[] { "Player:Untagged", "PlayerCollider", "At Destination" })]
    [InlineData(true, new[] { "Player:Untagged", "PlayerCollider", "Player:Untagged", "PlayerCollider", "At Destination" })]
    public void Lines_logged_every_physics_step_print_once_unless_everything_is_asked_for(bool everything, string[] printed)
    {
        var lines = new List<string>();
        var log = new DevelopmentLog(lines.Add, everything);
        foreach (var line in new[] { "Player:Untagged", "PlayerCollider", "Player:Untagged", "PlayerCollider", "At Destination" })
            log.Write(line);
        Assert.Equal(printed, lines);
    }
}
