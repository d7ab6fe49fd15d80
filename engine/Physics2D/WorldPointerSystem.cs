namespace Nestling.Engine;

/// <summary>
/// Pointer callbacks on world objects: after each frame's LateUpdate, the collider under the pointer
/// (through the main camera; triggers and bodies out of the simulation included, nearest the camera
/// first) gets OnMouseEnter/OnMouseExit when the pointer arrives or leaves, OnMouseOver every frame it
/// stays, OnMouseDown on a press. The collider that was pressed gets OnMouseDrag every frame the button
/// stays held and OnMouseUp on the release, wherever the pointer is then.
/// Calls go to the collider's object and to its body's object when that is another one.
/// Made together with the world's physics.
/// </summary>
public sealed class WorldPointerSystem : WorldSystem
{
    private Collider2D? _hover;
    private Collider2D? _pressed;

    /// <summary>The collider under the pointer after the last frame, if any.</summary>
    public Collider2D? Hovered => _hover;

    protected internal override void LateUpdate()
    {
        var input = World.Input;
        var camera = Camera.Main;
        if (camera is null && _hover is null && _pressed is null) return;

        Collider2D? hit = null;
        if (camera is not null && World.FindSystem<PhysicsWorld2D>() is { } physics)
            hit = physics.OverlapPoint(camera.ScreenToWorldPoint(input.PointerPosition), Physics2D.DefaultRaycastLayers, hitTriggers: true);

        if (hit != _hover)
        {
            var old = _hover;
            _hover = hit;
            if (old is not null && EngineObject.IsAlive(old)) Send(old, PhysicsWorld2D.Callback.MouseExit);
            if (hit is not null) Send(hit, PhysicsWorld2D.Callback.MouseEnter);
        }
        if (_hover is not null) Send(_hover, PhysicsWorld2D.Callback.MouseOver);

        if (input.GetButtonDown(0) && _hover is not null)
        {
            _pressed = _hover;
            Send(_pressed, PhysicsWorld2D.Callback.MouseDown);
        }
        else if (_pressed is not null && input.GetButton(0) && !input.GetButtonUp(0))
        {
            if (EngineObject.IsAlive(_pressed)) Send(_pressed, PhysicsWorld2D.Callback.MouseDrag);
            else _pressed = null;
        }
        if (input.GetButtonUp(0) && _pressed is not null)
        {
            var pressed = _pressed;
            _pressed = null;
            if (EngineObject.IsAlive(pressed)) Send(pressed, PhysicsWorld2D.Callback.MouseUp);
        }
    }

    private static void Send(Collider2D c, PhysicsWorld2D.Callback kind)
        => PhysicsWorld2D.Send(c, c.AttachedRigidbody, kind, null, null);
}
