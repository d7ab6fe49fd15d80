using System.Numerics;

namespace Nestling.Engine;

/// <summary>
/// Pointer callbacks on world objects: after each frame's LateUpdate, the collider under the pointer
/// (through the main camera; triggers included, nearest the camera first) gets OnMouseEnter/OnMouseExit
/// when the pointer arrives or leaves, OnMouseOver every frame it stays, OnMouseDown on a press; the
/// collider that was pressed gets OnMouseUp on the release, wherever the pointer is then.
/// Calls go to the collider's object and to its body's object when that is another one.
/// Made together with the world's physics.
/// </summary>
public sealed class WorldPointerSystem : WorldSystem
{
    private Collider2D? _hover;
    private Collider2D? _pressed;
    private Camera? _camera;
    private Vector2 _lastPointer = new(float.NaN);

    /// <summary>The collider under the pointer after the last frame, if any.</summary>
    public Collider2D? Hovered => _hover;

    protected internal override void LateUpdate()
    {
        var input = World.Input;
        bool down = input.GetButtonDown(0), up = input.GetButtonUp(0);
        var pointer = input.PointerPosition;
        bool pointerChanged = pointer != _lastPointer;
        _lastPointer = pointer;

        // Finding the camera walks the scene: keep the one found, look again on a press, or while
        // there is none only when the pointer does something.
        if (_camera is not null && !_camera.IsActiveAndEnabled) _camera = null;
        if (down || (_camera is null && (pointerChanged || up))) _camera = Camera.Main;
        if (_camera is null && _hover is null && _pressed is null) return;

        Collider2D? hit = null;
        if (_camera is not null)
        {
            var physics = World.FindSystem<PhysicsWorld2D>();
            var p = _camera.ScreenToWorldPoint(pointer);
            hit = physics?.OverlapPoint(p, Physics2D.DefaultRaycastLayers, hitTriggers: true);
        }
        if (hit is not null && !hit.IsActiveAndEnabled) hit = null;

        if (hit != _hover)
        {
            var old = _hover;
            _hover = hit;
            if (old is not null && EngineObject.IsAlive(old)) Send(old, PhysicsWorld2D.Callback.MouseExit);
            if (hit is not null) Send(hit, PhysicsWorld2D.Callback.MouseEnter);
        }
        if (_hover is not null) Send(_hover, PhysicsWorld2D.Callback.MouseOver);
        if (down && _hover is not null)
        {
            _pressed = _hover;
            Send(_pressed, PhysicsWorld2D.Callback.MouseDown);
        }
        if (up && _pressed is not null)
        {
            var pressed = _pressed;
            _pressed = null;
            if (EngineObject.IsAlive(pressed)) Send(pressed, PhysicsWorld2D.Callback.MouseUp);
        }
    }

    private static void Send(Collider2D c, PhysicsWorld2D.Callback kind)
        => PhysicsWorld2D.Send(c, c.AttachedRigidbody, kind, null, null);
}
