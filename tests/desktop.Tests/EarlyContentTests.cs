/*
 * Checks the rule that tells from the command line whether the menu music is made early, and that
 * content made ahead on worker threads is the very object the game later gets from its shared
 * properties.
 */
using HarbourFerry.Desktop;
using HarbourFerry.Game.Content;

namespace HarbourFerry.Desktop.Tests;

public class EarlyContentTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(true, "--scene", "MainMenu")]
    [InlineData(true, "--size", "800x600", "--prefs", "p.txt")]
    [InlineData(false, "--level", "2")]
    [InlineData(false, "--autopilot")]
    [InlineData(false, "--scene", "Sandbox")]
    public void The_menu_music_is_made_early_only_when_the_menu_opens_first(bool menuFirst, params string[] args)
    {
        var r = CommandLine.Parse(args, ["Sandbox", "MainMenu"]);
        Assert.True(r.Ok, r.Error);
        Assert.Equal(menuFirst, EarlyContent.MenuFirst(r.Options!));
    }

    [Fact]
    public async Task What_is_made_early_is_what_the_game_asks_for_once_whoever_asks_first()
    {
        var early = EarlyContent.Start(menuFirst: true);
        // Asked on this thread while the workers may still be making them: one of each is made.
        var music = GameSounds.MenuMusic;
        var wheel = Textures.SteeringWheel;
        var made = await early;
        // Same, not Equal: a second copy with the same samples would fail here.
        Assert.Same(music, made.Music);
        Assert.Same(wheel, made.Wheel);
        Assert.True(music.Samples.Length > music.SampleRate, "the menu music is a loop of more than a second");
        Assert.Contains(wheel.Pixels, p => p.A > 0);

        // Without the menu first the Music slot stays null, while the wheel is the instance
        // already made above: a second start makes no second copy.
        var noMenu = await EarlyContent.Start(menuFirst: false);
        Assert.Null(noMenu.Music);
        Assert.Same(wheel, noMenu.Wheel);
    }
}
