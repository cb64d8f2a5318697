/*
 * Checks that drone templates are built with the parts and the hierarchy that these tests look up
 * by path and by field. FlightWorld spawns each catalogue drone from its template, while the shape
 * and catalogue checks call DroneTemplates directly.
 */
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Game.Tests.Drones;

public class DroneTemplateTests
{
    [Fact]
    public void EveryCatalogueDrone_HasATemplateWithTheExpectedParts()
    {
        using var w = new FlightWorld();
        var ids = DronesDataManager.Instance.GetAllDroneIDS();
        // The count is fixed, so adding or removing a catalogue drone means changing it here.
        Assert.Equal(18, ids.Count);
        foreach (var id in ids)
        {
            var d = w.Spawn(id, Drone.DroneMode.Showcase);
            var root = d.GameObject;
            Assert.Equal("Player", root.Tag);
            Assert.NotNull(root.GetComponent<Rigidbody>());
            var controller = d.ControllerScript!;
            Assert.Same(root.Transform, controller.Transform.Parent);
            Assert.Same(root, controller.Drone_GO);
            Assert.NotEmpty(d.Cols);
            // Colliders sit exactly two levels below the root, as does the checkpoint collider;
            // another level in between breaks this.
            Assert.All(d.Cols, c => Assert.Same(root.Transform, c.Transform.Parent!.Parent));
            Assert.Same(root.Transform, d.checkpointCollider!.Transform.Parent!.Parent);
            Assert.NotEmpty(d.paintableRenderers);
            Assert.NotNull(d.nameplateCG);
            Assert.NotNull(d.nameplateText);
            Assert.NotNull(d.RankText);
            Assert.NotNull(d.shadowDown);
            Assert.NotNull(d.headLight);
            Assert.NotNull(d.fanSFX);
            Assert.NotNull(root.Transform.Find("Controller/LightsNormal"));
            Assert.NotNull(root.Transform.Find("Controller/LightsStrobes"));
            foreach (var rotor in new[] { "Rotor_FL", "Rotor_FR", "Rotor_BL", "Rotor_BR" })
                Assert.NotNull(root.Transform.Find("Controller/Model/" + rotor));
        }
    }

    [Fact]
    public void TheClassesHaveDifferentSilhouettes()
    {
        var shapes = Enum.GetValues<DroneData.DroneClass>().Select(DroneTemplates.ShapeFor).ToList();
        // Two classes may share some measures, but not all five together. Enum.GetValues sorts by
        // value, so indexes 0 and 3 are the lowest and highest class.
        Assert.Equal(4, shapes.Select(s => (s.Span, s.BodyLength, s.RotorRadius, s.HFrame, s.Ducts)).Distinct().Count());
        Assert.True(shapes[3].BodyLength > shapes[0].BodyLength);
    }

    [Fact]
    public void AnUnreadableCatalogue_GivesNoTemplates_AndSaysSo()
    {
        using var t = new TestHost();
        // The unclosed elements make the XML invalid; the reader must log that and return an empty
        // result instead of throwing.
        Assert.Empty(DroneTemplates.ReadCatalogue("<Drones><Drone>"));
        Assert.Contains(t.Log.Entries, e => e.Message.Contains("drone catalogue cannot be read", StringComparison.Ordinal));
    }
}
