/*
 * Supplies the scene builders and two helper components that the physics tests share. Make creates
 * game objects with a collider, and for Body also a Rigidbody, and returns the component so that a
 * test can adjust it before stepping the host. ContactRecorder turns contact hooks into text
 * entries that tests compare in order, and Thruster renews a force in each physics step. The
 * builders take no host, so a test creates its host first.
 */
using System.Numerics;
using Rotorline.Engine;

namespace Rotorline.Engine.Tests;

/// <summary>Builders for physics scenes and a component that writes down every contact hook it receives.</summary>
internal static class Make
{
    /// <summary>A host with one physics step per frame.</summary>
    public static TestHost Host() => new(frameTime: 0.02f);

    /// <summary>
    /// No Rigidbody is added, so the box is a static collider unless the caller adds one to its
    /// game object. The size is set on the collider and leaves the transform's scale alone.
    /// </summary>
    public static BoxCollider Box(string name, Vector3 position, Vector3 size, Vector3 euler = default, bool trigger = false, string tag = GameObject.Untagged, int layer = 0)
    {
        var go = new GameObject(name) { Tag = tag, Layer = layer };
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return sphere;
    }

    /// <summary>A body of one solid collider of the named kind ("sphere", "box" or "capsule"), all about one unit across.</summary>
    public static Rigidbody Body(string shape, Vector3 position, bool kinematic = false, bool gravity = false)
    {
        // Recorders log this name, so contact with such a sphere reads "collision Body sphere".
        var go = new GameObject("Body " + shape);
        go.Transform.Position = position;
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = kinematic;
        body.UseGravity = gravity;
        switch (shape)
        {
            case "sphere":
                go.AddComponent<SphereCollider>().Radius = 0.5f;
                break;
            case "box":
                go.AddComponent<BoxCollider>().Size = Vector3.One;
                break;
            case "capsule":
                // The capsule lies along x. Its height includes the round ends, so it is 2 units
                // long in x and 1 unit thick in y and z.
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.5f;
                capsule.Height = 2f;
                capsule.Direction = CapsuleDirection.X;
                break;
            default:
                // A misspelt shape in a test row fails here instead of giving a body without a
                // collider.
                throw new ArgumentException(shape, nameof(shape));
        }
        return body;
    }
}

/// <summary>
/// Each entry is the kind of hook, a space and the other collider's name, in order of arrival. The
/// counts below depend on those prefixes.
/// </summary>
internal sealed class ContactRecorder : Component
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Filled together with the "collision" entries, for tests that need the point, normal or
    /// velocity.
    /// </summary>
    public readonly List<Collision> Collisions = new();
    public Action<Collider>? OnEnter;

    public int Enters => Events.Count(e => e.StartsWith("enter", StringComparison.Ordinal));
    public int Exits => Events.Count(e => e.StartsWith("exit", StringComparison.Ordinal));

    protected override void OnTriggerEnter(Collider other)
    {
        Events.Add("enter " + other.Name);
        // Runs after the entry is stored, so a callback that reads Events already sees this one.
        OnEnter?.Invoke(other);
    }

    protected override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);

    protected override void OnCollisionEnter(Collision collision)
    {
        Events.Add("collision " + collision.Collider.Name);
        Collisions.Add(collision);
    }
}

/// <summary>Pushes its body every physics step, as the flight controller does.</summary>
internal sealed class Thruster : Component
{
    /// <summary>
    /// The unit follows Mode; with the default it is an acceleration and the body's mass plays no
    /// part.
    /// </summary>
    public Vector3 Amount;
    public ForceMode Mode = ForceMode.Acceleration;

    /// <summary>
    /// A force lasts for one step only, so it has to be added again in each. The body must sit on
    /// the same game object, or this throws.
    /// </summary>
    protected override void FixedUpdate() => GetComponent<Rigidbody>()!.AddForce(Amount, Mode);
}
