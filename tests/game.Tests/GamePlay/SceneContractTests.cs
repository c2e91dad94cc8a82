/*
 * Checks how the authored scene is wired, not how it plays: play is never pressed, so objects are
 * seen as they stand one frame after loading. Loaded stores a level and the button mode, loads the
 * scene and hands back both scene and rig. The tests then find objects by name, tag or component
 * and compare them with the references held by the director, the dialog switcher, the guide arrow
 * and the docks. Levels 0 and 11 lie outside the table and stand for a stored number that has no
 * row, for which the wiring must still be complete.
 */
using HarbourFerry.Game.Content;
using HarbourFerry.Game.Frontend;
using HarbourFerry.Game.Mission;
using HarbourFerry.Game.Ship;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.GamePlay;

/// <summary>Every name, tag and reference the components look up exists in the authored scene, for any stored level.</summary>
public class SceneContractTests
{
    /// <summary>
    /// Looked up as plain strings, so a seat renamed in the scene must be renamed here too.
    /// </summary>
    static readonly string[] SeatPoints =
    {
        "Civilian_MalePoint1", "Civilian_MalePoint2", "Civilian_MalePoint3", "Civilian_MalePoint4", "Civilian_MalePoint5",
        "Civilian_FemalePoint1", "Civilian_FemalePoint2",
        "SwimmerPoint1", "SwimmerPoint2", "SwimmerPoint3", "SwimmerPoint4", "SwimmerPoint5",
    };

    // The director's scene-set references; the ones it never reads are left out.
    static readonly string[] DirectorReferences =
    {
        "BoatHealth", "scoreAnim", "gameScore", "gamePlayTime", "reason", "TotalParkings",
        "FollowCam", "MainCam", "hud", "BoatControl", "boatControls", "hintObj", "Steering", "player", "button",
        "moveSound", "btnClickSound", "dialogManager",
    };

    /// <summary>
    /// Runs one frame after loading so that work done at the start of the scene, such as the arrow
    /// choosing its route, is finished before a test looks. The rig comes back through the out
    /// parameter for tests that need the director or lookups of hidden objects.
    /// </summary>
    static Scene Loaded(int level, out GamePlayRig rig)
    {
        rig = new GamePlayRig().Modes(button: 1, steering: 0, tilt: 0);
        var scene = rig.Load(level);
        rig.Frames(1);
        return scene;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(0)]
    public void The_director_and_the_ship_are_found_by_name_and_tag(int level)
    {
        var scene = Loaded(level, out _);

        var manager = scene.Find("Game Manager");
        Assert.NotNull(manager);
        Assert.NotNull(manager.GetComponent<gameManager>());

        // Name and tag must lead to the same object; a second object tagged "Player" could
        // otherwise send code that searches by tag to a different ship than code that searches by
        // name.
        var player = scene.Find("Player");
        Assert.NotNull(player);
        Assert.Equal("Player", player.Tag);
        Assert.Same(player, scene.FindWithTag("Player"));
        Assert.NotNull(player.GetComponent<BoatController>());
        Assert.NotNull(player.GetComponent<ShipController>());
        Assert.NotNull(player.GetComponent<RigidBody>());
        Assert.NotNull(player.GetComponent<AudioSource>());
        Assert.NotNull(player.GetComponent<ShipStatistics>());

        // The collider sits on a direct child of the ship, so a hit on it has to climb to the
        // parent to reach the ship's BoatController; the last assert walks that path.
        var hull = scene.FindWithTag("PlayerCollider");
        Assert.NotNull(hull);
        Assert.Same(player.Transform, hull.Transform.Parent);
        Assert.NotNull(hull.GetComponent<Collider>());
        Assert.NotNull(hull.GetComponent<collisionDetection>());
        Assert.Same(player.GetComponent<BoatController>(), hull.GetComponentInParent<BoatController>());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(11)]
    [InlineData(0)]
    public void Every_seat_point_is_an_active_child_of_the_ship(int level)
    {
        var scene = Loaded(level, out _);
        var player = scene.Find("Player")!;

        // A seat that does not exist gives null here, which also differs from the ship's
        // transform, so absent and misplaced seats both end up in the list and the failure names
        // them.
        var missing = SeatPoints.Where(name => scene.Find(name)?.Transform.Parent != player.Transform).ToList();

        // Must come before the position check, which dereferences each seat without testing for
        // null.
        Assert.Empty(missing);
        // Each seat is its own spot on deck, or two passengers would sit in one another.
        var spots = SeatPoints.Select(name => scene.Find(name)!.Transform.LocalPosition).Distinct().Count();
        Assert.Equal(SeatPoints.Length, spots);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(11)]
    [InlineData(0)]
    public void Wheel_advert_host_and_sound_objects_exist(int level)
    {
        var scene = Loaded(level, out var rig);

        var steering = rig.Object("Steering");
        Assert.NotNull(steering.GetComponent<Direction>());
        Assert.False(steering.ActiveInHierarchy, "the wheel shows only when play is pressed in wheel mode");

        Assert.NotNull(scene.Find("AdsHost")?.GetComponent<AdvertHost>());

        foreach (var tag in new[] { "ParkingSound", "Beautiful" })
        {
            var source = scene.FindWithTag(tag)?.GetComponent<AudioSource>();
            // The null-conditional chain makes one assert cover three faults: no object with the
            // tag, no audio source on it, or no clip in the source.
            Assert.True(source?.Clip != null, $"an active object tagged \"{tag}\" should carry an audio source with a clip");
        }

        // Exactly one water surface is allowed; Single fails on none as well as on two.
        var water = Assert.Single(scene.FindComponents<WaterSurface>());
        Assert.NotNull(water.GetComponent<Collider>());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(0)]
    public void The_three_dialogs_start_hidden_and_are_listed_in_index_order(int level)
    {
        Loaded(level, out var rig);
        // The order of this array is the contract: pause is 0, completed is 1 and game over is 2.
        // Code that opens a dialog passes only the index, so swapping two entries in the scene
        // would show the wrong dialog without any error.
        var dialogs = new[] { rig.Object("Game Pause"), rig.Object("Level Completed"), rig.Object("Game Over") };

        Assert.All(dialogs, d => Assert.False(d.ActiveSelf, $"\"{d.Name}\" should be hidden at start"));
        var switcher = rig.Single<menuManager>();
        Assert.Equal(dialogs, switcher.MenuList);
        Assert.Same(switcher, rig.Director.dialogManager);
        // The dialog is hidden at this point, so the search has to include inactive objects.
        Assert.NotNull(dialogs[2].GetComponentInChildren<levelfail>(includeInactive: true));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(11)]
    [InlineData(0)]
    public void Every_per_level_array_has_ten_distinct_groups_all_off_before_play(int level)
    {
        Loaded(level, out var rig);
        var d = rig.Director;

        foreach (var (name, groups) in new[] { ("LevelWiseParkingPoints", d.LevelWiseParkingPoints), ("Civilians", d.Civilians), ("unboardingCivils", d.unboardingCivils) })
        {
            // More than ten elements are accepted and the surplus is ignored, but fewer would
            // leave a level of the table without its group.
            Assert.True(groups.Length >= LevelTable.LastLevel, $"{name} holds {groups.Length} elements");
            var ten = groups.Take(LevelTable.LastLevel).ToArray();
            Assert.All(ten, g => Assert.NotNull(g));
            // Catches one group wired into two slots: ten elements with one repeated give only
            // nine distinct ones.
            Assert.Equal(ten.Length, ten.Distinct().Count());
            Assert.All(ten, g => Assert.False(g!.ActiveInHierarchy, $"{name} element {g.Name} should be off before play"));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(11)]
    [InlineData(0)]
    public void The_director_has_every_reference_it_uses(int level)
    {
        Loaded(level, out var rig);
        var d = rig.Director;

        // Reads the director's public fields by name and lists the ones left null, so one failure
        // shows every unset reference. GetField returns null for a name that is no longer a field,
        // and the call after it then throws, so rename a field in the list together with the
        // class.
        var unset = DirectorReferences.Where(f => typeof(gameManager).GetField(f)!.GetValue(d) == null).ToList();

        Assert.Empty(unset);
        // Being set is not enough: these references must point at the very objects the names lead
        // to, not at lookalikes elsewhere in the scene.
        Assert.Same(rig.Scene.Find("Player"), d.player);
        Assert.Same(rig.Object("Steering"), d.Steering);
        Assert.Same(rig.Object("Briefing"), d.hintObj);
        Assert.Same(rig.Object("HUD"), d.hud);
        Assert.Same(rig.Object("Game Over Text"), d.reason!.SceneObject);
        Assert.False(d.hintObj!.ActiveSelf, "the briefing shows only after 0.5 s");
        Assert.False(d.hud!.ActiveSelf, "the HUD shows only at play");
        Assert.False(d.FollowCam!.ActiveSelf, "the follow camera waits for the unboarding");
        Assert.True(d.MainCam!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(11)]
    [InlineData(0)]
    public void The_guide_arrow_has_ten_routes_and_level_one_has_stops(int level)
    {
        Loaded(level, out var rig);
        var arrow = rig.Single<PlayerAI>();

        // The first route's field is spelled LevelOne while the others carry digits, so they are
        // gathered by hand in level order.
        var routes = new[] { arrow.LevelOne, arrow.Level2, arrow.Level3, arrow.Level4, arrow.Level5, arrow.Level6, arrow.Level7, arrow.Level8, arrow.Level9, arrow.Level10 };

        Assert.All(routes, r => Assert.NotNull(r));
        Assert.NotEmpty(arrow.LevelOne);
        Assert.All(arrow.LevelOne, p => Assert.NotNull(p));
        Assert.NotNull(arrow.Points);
        // Only level 1 has its choice of route checked: Points must be the same array as LevelOne,
        // not one with equal contents, and the arrow must begin at its first stop. For the levels
        // outside the table it is enough that Points is set.
        if (level == 1)
        {
            Assert.Same(arrow.LevelOne, arrow.Points);
            Assert.Same(arrow.LevelOne[0], arrow.currentPoint);
        }
    }

    [Fact]
    public void Level_one_docks_are_wired_to_the_hud_cameras_text_and_markers()
    {
        Loaded(1, out var rig);
        var d = rig.Director;
        var group = d.LevelWiseParkingPoints[0]!;

        // The group is switched off before play, so without includeInactive the docks in it would
        // not be found.
        var pickups = group.GetComponentsInChildren<DockPoints>(includeInactive: true);
        var final = Assert.Single(group.GetComponentsInChildren<FinalPoint>(includeInactive: true));

        // The number of pickups is held in two places, the level's content and the level table.
        // Both must agree with the docks in the scene, or the director would count towards a total
        // the player can't reach or passes too early.
        Assert.Equal(Levels.Get(1)!.Pickups.Length, pickups.Count);
        Assert.True(LevelTable.TryGet(1, out var row));
        Assert.Equal(row.PickupParking, pickups.Count);
        var destinationMarker = rig.Object("Marker 1.end");
        for (int k = 0; k < pickups.Count; k++)
        {
            var p = pickups[k];
            Assert.Same(d.hud, p.Hud);
            Assert.Same(d.MainCam, p.mainCam);
            Assert.NotNull(p.animCam?.GetComponent<Camera>());
            Assert.False(p.animCam!.ActiveSelf, "a dock's camera shot waits for the parking");
            Assert.NotNull(p.ParkingText);
            Assert.False(p.ParkingText!.SceneObject.ActiveSelf);
            Assert.NotNull(p.thisNavPoint);
            // Only the first dock's marker is switched on; each later one has to wait until the
            // dock before it hands over.
            Assert.Equal(k == 0, p.thisNavPoint!.ActiveSelf);
            Assert.NotNull(p.NextNavigationPoint);
        }
        // The chain of markers ends at the destination: the last pickup has no further dock to
        // point to.
        Assert.Same(destinationMarker, pickups[^1].NextNavigationPoint);
        Assert.False(destinationMarker.ActiveSelf, "the destination's marker shows once the last pickup is done");
        var zone = final.GetComponent<Collider>();
        // A missing collider makes the value null, which Assert.True rejects just like false.
        Assert.True(zone?.IsTrigger, "the destination needs a trigger volume to count the stay");
        Assert.All(pickups, p => Assert.True(p.GetComponent<Collider>()?.IsTrigger));
    }
}
