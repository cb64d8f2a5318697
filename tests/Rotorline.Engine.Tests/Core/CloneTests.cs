/*
 * Tests what GameObject.Instantiate copies, shares and redirects when it clones a template. Rig is
 * a component with a field for each kind of reference or data that matters, and it counts its
 * Awake calls to show when a copy comes to life. The tests fill a template, clone it, and then
 * compare the copy with the template, with its own children or with its parent.
 */
using Rotorline.Engine;
using Xunit;

namespace Rotorline.Engine.Tests.Core;

public class CloneTests
{
    [Serializable]
    public sealed class Settings
    {
        public int Power;
        public List<int> Levels = new();
    }

    private sealed class Rig : Component
    {
        public GameObject? Body;
        public Transform? Rotor;
        public Rig? Self;
        public GameObject? Outside;
        public List<Transform> Lights = new();
        public Settings Config = new();
        public string Label = "";
        public Action? Clicked;
        public int AwakeCount;

        /// <summary>
        /// Counts wake-ups: a template should stay at 0, while an active copy reaches 1 during
        /// Instantiate.
        /// </summary>
        protected override void Awake() => AwakeCount++;

        public void OnClicked() => Label = "clicked";
    }

    [Fact]
    public void CloneRemapsReferencesIntoTheCopy_AndCopiesOwnedData()
    {
        using var t = new TestHost();
        var outside = new GameObject("outside");
        var template = GameObject.CreateTemplate("Drone");
        template.Tag = "Player";
        template.Layer = 8;
        var body = new GameObject("Body", template.Transform);
        var rotor = new GameObject("Rotor", body.Transform);
        rotor.Transform.LocalPosition = new System.Numerics.Vector3(1f, 2f, 3f);
        var rig = template.AddComponent<Rig>();
        rig.Body = body;
        rig.Rotor = rotor.Transform;
        rig.Self = rig;
        rig.Outside = outside;
        rig.Lights.Add(rotor.Transform);
        rig.Config.Power = 70;
        rig.Config.Levels.Add(3);
        rig.Label = "original";
        // The delegate's target is this rig, so the clone has to point it at its own rig, just as
        // it does with the object fields.
        rig.Clicked = rig.OnClicked;

        var copy = GameObject.Instantiate(template);
        var copyRig = copy.GetComponent<Rig>()!;

        Assert.Equal("Drone", copy.Name);
        Assert.Equal("Player", copy.Tag);
        Assert.Equal(8, copy.Layer);
        Assert.True(copy.IsLive);
        Assert.False(template.IsLive);
        Assert.Equal(1, copyRig.AwakeCount);
        Assert.Equal(0, rig.AwakeCount);

        // References to objects inside the template now lead to their counterparts in the copy,
        // found here by path.
        Assert.Same(copy.Transform.Find("Body")!.GameObject, copyRig.Body);
        Assert.Same(copy.Transform.Find("Body/Rotor"), copyRig.Rotor);
        Assert.Same(copyRig, copyRig.Self);
        // An object outside the template's hierarchy has no counterpart, so the copy refers to the
        // same one.
        Assert.Same(outside, copyRig.Outside);
        Assert.Same(copyRig.Rotor, copyRig.Lights[0]);
        // Lists and serializable objects are copied at each level, so the two rigs share no
        // container that one could change under the other.
        Assert.NotSame(rig.Lights, copyRig.Lights);
        Assert.NotSame(rig.Config, copyRig.Config);
        Assert.NotSame(rig.Config.Levels, copyRig.Config.Levels);
        Assert.Equal(70, copyRig.Config.Power);
        Assert.Equal(new System.Numerics.Vector3(1f, 2f, 3f), copyRig.Rotor!.LocalPosition);

        copyRig.Config.Levels.Add(4);
        Assert.Single(rig.Config.Levels);

        // Calling the copy's delegate must change the copy's label and leave the template's as it
        // was.
        copyRig.Clicked!();
        Assert.Equal("clicked", copyRig.Label);
        Assert.Equal("original", rig.Label);
    }

    [Fact]
    public void InactiveTemplateClonesInactive_AndWakesWhenActivated()
    {
        using var t = new TestHost();
        var template = GameObject.CreateTemplate("Pickup");
        // Switched off before cloning, so the copy is inactive too and its Awake is held back
        // until SetActive(true).
        template.SetActive(false);
        template.AddComponent<Rig>();
        var copy = GameObject.Instantiate(template, new System.Numerics.Vector3(0f, 5f, 100f), System.Numerics.Quaternion.Identity);
        Assert.Equal(0, copy.GetComponent<Rig>()!.AwakeCount);
        Assert.Equal(100f, copy.Transform.Position.Z);
        copy.SetActive(true);
        Assert.Equal(1, copy.GetComponent<Rig>()!.AwakeCount);
    }

    [Fact]
    public void CloneUnderAParent_KeepsLocalPlacement()
    {
        using var t = new TestHost();
        var parent = new GameObject("parent");
        parent.Transform.Position = new System.Numerics.Vector3(0f, 0f, 50f);
        var template = GameObject.CreateTemplate("child");
        template.Transform.LocalPosition = new System.Numerics.Vector3(1f, 0f, 0f);
        var copy = GameObject.Instantiate(template, parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The template's local offset (1, 0, 0) is kept under the parent at (0, 0, 50), which puts
        // the copy at (1, 0, 50) in the world.
        Assert.Equal(new System.Numerics.Vector3(1f, 0f, 50f), copy.Transform.Position);
    }
}
