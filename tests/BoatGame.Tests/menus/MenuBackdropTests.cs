/*
 * Checks the living backdrop behind the start menu and the boat selection: its motion, its shared
 * sea and sky, and which boat model it shows. Look samples the camera and boat poses so that two
 * moments can be compared, and Shown turns the active model into a ship number. The ship number
 * lives in the Inputmanager singleton, which carries the choice from one scene to the next.
 */
using System.Numerics;
using BoatGame.Boat;
using BoatGame.Scenes;
using GameEngine;

namespace BoatGame.Tests.Menus;

public class MenuBackdropTests
{
    /// <summary>
    /// A snapshot of values, so a later call can be compared with an earlier one although the same
    /// transforms keep moving.
    /// </summary>
    private static (Vector3 Eye, Quaternion View, Vector3 Boat, Quaternion Pose) Look(GameFixture f)
    {
        var cam = f.Component<MenuCameraDrift>().Transform;
        var boat = f.Component<MenuBoat>().Transform;
        return (cam.Position, cam.Rotation, boat.Position, boat.Rotation);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void TheMenusCameraDriftsAndTheBoatBobs_OverTheWaterScenesSeaAndSky(int scene)
    {
        using var f = GameFixture.AtMenu();
        if (scene == 2) { f.Tap("PlayButton"); f.RunUntilScene(SceneIndex.Selection); f.Host.Frame(); }

        var before = Look(f);
        f.Host.Advance(1.0);
        var after = Look(f);

        Assert.True(Vector3.Distance(before.Eye, after.Eye) > 0.01f, "expected the camera to drift");
        // Height or tilt is enough, as a bob can pass the same height again after a second. For
        // unit quaternions a dot product of 0.99999 is a turn of about half a degree.
        Assert.True(MathF.Abs(before.Boat.Y - after.Boat.Y) > 0.002f || Quaternion.Dot(before.Pose, after.Pose) < 0.99999f, "expected the boat to bob");
        Assert.NotNull(f.Rt.FindObjectOfType<Sky>());
        // Compared by reference: the backdrop must use the very mesh SceneContent holds for this
        // runtime, not an equal one.
        Assert.Contains(f.Rt.FindObjectsOfType<MeshRenderer>(), r => ReferenceEquals(r.Mesh, SceneContent.For(f.Rt).Sea));
        // Drawn by the menu's own camera, nothing on the water takes a collision or a physics step.
        Assert.Empty(f.Rt.FindObjectsOfType<Collider>());
        Assert.Empty(f.Rt.FindObjectsOfType<Rigidbody>());
    }

    [Fact]
    public void TheStartMenuFeaturesTheBoatChosenLast_AndTheSelectionFollowsANewChoice()
    {
        // The hook runs after the game has registered its scenes, so this empty water scene takes
        // the place of the real one when Boat1 is chosen.
        using var f = GameFixture.AtMenu(configure: rt =>
            rt.RegisterScene(new SceneDefinition(3, "Water", _ => { }) { Preload = _ => [0.5f, 0.6f, 0.7f, 0.8f] }));
        Inputmanager.Inst.ShipNumber = 3;
        // The menu was already built before the ship number changed, so it is loaded again to pick
        // up the new choice.
        f.Rt.LoadScene(1);
        f.Host.Frames(2);
        Assert.Equal(3, Shown(f));

        f.Tap("PlayButton");
        f.RunUntilScene(SceneIndex.Selection);
        f.Host.Frame();
        Assert.Equal(3, Shown(f));
        f.Tap("Boat1");

        Assert.Equal(1, Shown(f));
    }

    /// <summary>The number of the one active boat model of the backdrop.</summary>
    private static int Shown(GameFixture f)
    {
        var boat = f.Component<MenuBoat>();
        // Models are indexed from zero and ships from one, so an active Models[2] gives 3. Null
        // entries are skipped, and Assert.Single fails on no active model as well as on two.
        var active = boat.Models.Select((m, i) => (m, i)).Where(p => p.m is { ActiveSelf: true }).Select(p => p.i + 1).ToList();
        return Assert.Single(active);
    }
}
