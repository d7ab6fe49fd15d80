/*
 * Builds the objects that the physics tests share and records the callbacks they receive. Make
 * places an object and adds a collider, Box and Circle then set the shape, and Body turns the
 * result into a moving body. An EventLog added to the same object keeps its events in order of
 * arrival.
 */
using System.Numerics;

namespace Nestling.Engine.Tests.Physics2D;

/// <summary>Small builders for physics test scenes (real components in a headless world).</summary>
internal static class PhysicsScene
{
    /// <summary>
    /// The angle is in degrees. The transform is set before the collider is added, so the collider
    /// starts out in its place.
    /// </summary>
    public static T Make<T>(string name, Vector2 position, float angle = 0, float z = 0) where T : Collider2D, new()
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(position, z);
        go.Transform.Rotation = MathX.RotationZ(angle);
        return go.AddComponent<T>();
    }

    public static BoxCollider2D Box(string name, Vector2 position, Vector2 size, float angle = 0, bool trigger = false)
    {
        var b = Make<BoxCollider2D>(name, position, angle);
        b.Size = size;
        b.IsTrigger = trigger;
        return b;
    }

    public static CircleCollider2D Circle(string name, Vector2 position, float radius, bool trigger = false)
    {
        var c = Make<CircleCollider2D>(name, position);
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>
    /// Without this call a collider has no body of its own and stands as fixed scenery.
    /// </summary>
    public static Rigidbody2D Body(this Collider2D c)
    {
        var rb = c.GameObject.AddComponent<Rigidbody2D>();
        return rb;
    }
}

/// <summary>Records the physics and pointer callbacks an object receives.</summary>
internal sealed class EventLog : Component
{
    public readonly List<string> Lines = new();
    public readonly List<Vector2> EnterVelocities = new();
    public readonly List<Vector2> EnterNormals = new();

    /// <summary>
    /// The match starts at the beginning of the line: "enter" counts every collision enter but no
    /// "trigger-enter", and "enter door" narrows it to one collider.
    /// </summary>
    public int Count(string prefix) => Lines.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));

    protected internal override void OnCollisionEnter2D(Collision2D c)
    {
        Lines.Add($"enter {c.Collider.Name}");
        EnterVelocities.Add(c.RelativeVelocity);
        // An enter without contact points adds a velocity but no normal, so the two lists can
        // differ in length and the same index need not mean the same event.
        if (c.ContactCount > 0) EnterNormals.Add(c.Contacts[0].Normal);
    }

    protected internal override void OnCollisionExit2D(Collision2D c) => Lines.Add($"exit {c.Collider.Name}");
    protected internal override void OnTriggerEnter2D(Collider2D other) => Lines.Add($"trigger-enter {other.Name}");
    protected internal override void OnTriggerExit2D(Collider2D other) => Lines.Add($"trigger-exit {other.Name}");
    protected internal override void OnMouseEnter() => Lines.Add("mouse-enter");
    protected internal override void OnMouseExit() => Lines.Add("mouse-exit");
    protected internal override void OnMouseDown() => Lines.Add("mouse-down");
    protected internal override void OnMouseUp() => Lines.Add("mouse-up");
    protected internal override void OnMouseDrag() => Lines.Add("mouse-drag");
}
