/*
 * Exercises opening and closing dialogs by index, and what that does to the HUD and the ship
 * sound. Each test loads level one and, except where it needs an inactive player, starts play with
 * LetsPlay before calling LoadDialogBox or UnLoadDialogBox. The indexes used are 0 for pause, 1
 * for complete and 2 for fail.
 */
namespace HarbourFerry.Game.Tests.Mission;

public class DialogSwitcherTests
{
    [Fact]
    public void Showing_a_dialog_hides_the_hud_mutes_the_ship_and_shows_every_part_of_it()
    {
        var m = MissionScene.Load(1);
        m.Director.LetsPlay();
        Assert.True(m.ShipSound.IsActiveAndEnabled);

        m.Dialogs.LoadDialogBox(1);

        Assert.False(m.Hud.ActiveSelf);
        Assert.False(m.ShipSound.Enabled);
        Assert.True(MissionScene.AllActive(m.CompleteDialog));
        Assert.False(m.PauseDialog.ActiveSelf);
        Assert.False(m.FailDialog.ActiveSelf);
    }

    [Fact]
    public void Pausing_and_resuming_brings_hud_and_sound_back_and_leaves_the_dialog_wholly_off()
    {
        var m = MissionScene.Load(1);
        m.Director.LetsPlay();

        m.Dialogs.LoadDialogBox(0);
        Assert.True(MissionScene.AllActive(m.PauseDialog));
        m.Dialogs.UnLoadDialogBox(0);

        Assert.True(m.Hud.ActiveSelf);
        Assert.True(m.ShipSound.Enabled);
        Assert.True(MissionScene.NoneActive(m.PauseDialog));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void An_index_outside_the_list_still_switches_hud_and_sound_and_nothing_else(int index)
    {
        var m = MissionScene.Load(1);
        m.Director.LetsPlay();

        // Both indexes lie just past an end of the list (valid ones are 0 to 2), so no dialog may
        // change.
        m.Dialogs.LoadDialogBox(index);
        Assert.False(m.Hud.ActiveSelf);
        Assert.False(m.ShipSound.Enabled);
        Assert.All(m.Dialogs.MenuList, d => Assert.False(d!.ActiveSelf));

        m.Dialogs.UnLoadDialogBox(index);
        Assert.True(m.Hud.ActiveSelf);
        Assert.True(m.ShipSound.Enabled);

        m.Dialogs.LoadDialogBox(index);
        // Two loads and an unload with the same bad index leave one log line, so the report is not
        // repeated.
        Assert.Single(m.Engine.RecentLog, l => l.StartsWith($"dialog {index} "));
    }

    [Fact]
    public void Without_an_active_player_the_dialog_still_shows()
    {
        var m = MissionScene.Load(1);
        Assert.False(m.Player.ActiveSelf);

        m.Dialogs.LoadDialogBox(2);

        Assert.True(MissionScene.AllActive(m.FailDialog));
        // LetsPlay was not called, so the player is inactive and the mute is skipped.
        Assert.True(m.ShipSound.Enabled);
    }
}
