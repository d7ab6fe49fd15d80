using System.Numerics;
using Nestling.Engine;

namespace Vexa.DragDrop;

/// <summary>
/// The inventory sample's character, seen from the side: it walks with the horizontal input axis at
/// <see cref="speed"/>, jumps with "Jump" at <see cref="jumpSpeed"/> when on the ground, falls with
/// <see cref="gravity"/> and faces the way it walks. Touching a world item ("Item") puts a new inventory
/// unit into the bag while the bag has room, and the item leaves the world.
/// </summary>
public sealed class InventorySystem_Player : Component
{
    public GameObject? ddUnitTemplate;
    public Transform? inventoryT;
    public DDVessel? bagVessel;
    public float speed = 6;
    public float jumpSpeed = 8;
    public float gravity = 20;
    /// <summary>Height of the ground under the character's feet, and how far it may walk either way.</summary>
    public float groundY;
    /// <summary>Height at which items lie on the ground (their centre), where a dropped item is put back.</summary>
    public float itemGroundY;
    /// <summary>The shadow under the character: it follows it along the ground but never leaves the ground.</summary>
    public Transform? shadow;
    public float shadowDrop = 0.43f;
    public float halfWidth = 8.5f;
    /// <summary>How near (world units) an item must come to be picked up; less than the 0.7 behind the character where a dropped item lands, so it is not taken back at once.</summary>
    public Vector2 reach = new(0.5f, 1.0f);

    public List<DDVessel> inventorySpots = new();
    public Vector3 velocity;
    public bool grounded = true;
    /// <summary>1 when facing right, -1 when facing left.</summary>
    public float facing = 1;

    private readonly List<InventorySystem_Item> _items = new();
    private SpriteRenderer? _renderer;

    /// <summary>The way the character faces.</summary>
    public Vector3 Forward => new(facing, 0, 0);

    protected override void Start()
    {
        _renderer = GetComponent<SpriteRenderer>();
        inventorySpots.Clear();
        if (inventoryT is not null)
            for (int i = 0; i < inventoryT.ChildCount; i++)
                if (inventoryT.GetChild(i).GetComponent<DDVessel>() is { } v) inventorySpots.Add(v);
    }

    protected override void Update()
    {
        float dt = World.Clock.DeltaTime;
        float h = Input.GetAxis("Horizontal");
        velocity.X = h * speed;
        if (MathF.Abs(h) > 0.01f) facing = MathF.Sign(h);
        if (grounded && Input.GetButtonDown("Jump"))
        {
            velocity.Y = jumpSpeed;
            grounded = false;
        }
        if (!grounded) velocity.Y -= gravity * dt;
        var p = Transform.Position + velocity * dt;
        p.X = Math.Clamp(p.X, -halfWidth, halfWidth);
        if (p.Y <= groundY)
        {
            p.Y = groundY;
            velocity.Y = 0;
            grounded = true;
        }
        Transform.Position = p;
        if (shadow is not null)
        {
            shadow.Position = new System.Numerics.Vector3(p.X, groundY - shadowDrop, shadow.Position.Z);
            // smaller as the chick rises, as a shadow on the ground would be
            float s = Math.Clamp(1 - (p.Y - groundY) * 0.25f, 0.5f, 1f);
            shadow.LocalScale = new System.Numerics.Vector3(s, s, 1);
        }
        if (_renderer is not null) _renderer.FlipX = facing < 0;
        PickUpTouchedItems();
    }

    private void PickUpTouchedItems()
    {
        _items.Clear();
        foreach (var item in World.FindObjectsOfType<InventorySystem_Item>()) _items.Add(item);
        var me = Transform.Position;
        foreach (var item in _items)
        {
            if (item.GameObject.Name != "Item" || item.IsDestroyed) continue;
            var d = item.Transform.Position - me;
            if (MathF.Abs(d.X) > reach.X || MathF.Abs(d.Y) > reach.Y) continue;
            if (bagVessel is null || !bagVessel.HasEnoughSpots()) return;
            PickUp(item);
        }
    }

    private void PickUp(InventorySystem_Item item)
    {
        if (ddUnitTemplate is null || bagVessel is null) return;
        var renderer = item.GetComponent<SpriteRenderer>();
        var tagName = item.Transform.ChildCount > 0 ? item.Transform.GetChild(0).GameObject.Name : "";
        var unitObject = EngineObject.Instantiate(ddUnitTemplate, bagVessel.Transform);
        unitObject.Name = tagName;
        var unit = unitObject.GetComponent<DDUnit>()!;
        unit.tag = tagName;
        if (unitObject.GetComponentInChildren<DDUnitImage>(true)?.GetComponent<Image>() is { } picture)
        {
            picture.Sprite = renderer?.Sprite;
            picture.Color = renderer?.Color ?? Color.White;
        }
        if (unitObject.GetComponent<UIitemController>() is { } c) c.player = this;
        // gone from the world at once, so a second touch in this frame cannot take it again
        item.GameObject.Name = "Item (taken)";
        EngineObject.Destroy(item.GameObject);
    }
}
