using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling.Tests.simulation;

/// <summary>
/// A headless world for machine tests, outside any main game scene (so machines run freely), with the
/// game's templates from content/Resources and the data center's per-level values at their start.
/// Small units (blocks, eggs) are built in code where a test needs a particular material or size.
/// </summary>
internal sealed class SimulationScene : IDisposable
{
    public SimulationScene(bool gravity = true)
    {
        NeStartup.ResetRunState();
        Host = new HeadlessHost(1f / 60f);
        Host.World.Resources = TestContent.GameStore;
        NeNetDataCenter.GameState = eGameState.None;
        NeNetDataCenter.InitGameLevel(90f);
        if (!gravity) Physics2D.Gravity = Vector2.Zero;
    }

    public HeadlessHost Host { get; }

    public void Dispose() => Host.Dispose();

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>A copy of the template at the point, turned by <paramref name="angle"/> degrees about z.</summary>
    public static GameObject Spawn(string path, Vector2 at, float angle = 0f)
    {
        var template = Resources.Load<GameObject>(path);
        Assert.True(template is not null, $"no template at \"{path}\"");
        return EngineObject.Instantiate(template!, new Vector3(at, 0f), MathX.RotationZ(angle));
    }

    public static T Spawn<T>(string path, Vector2 at, float angle = 0f) where T : class
    {
        var found = Spawn(path, at, angle).GetComponent<T>();
        Assert.True(found is not null, $"\"{path}\" carries no {typeof(T).Name}");
        return found!;
    }

    /// <summary>A box unit; <paramref name="body"/> null leaves it as scenery without a rigid body.</summary>
    public static T Block<T>(ePhysicsMaterialType material, Vector2 at, Vector2 size, RigidbodyType2D? body = RigidbodyType2D.Static,
        float angle = 0f, bool trigger = false) where T : NeStageUnit, new()
    {
        var go = new GameObject($"{typeof(T).Name}_{material}");
        go.Transform.Position = new Vector3(at, 0f);
        go.Transform.Rotation = MathX.RotationZ(angle);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        if (body is { } type) go.AddComponent<Rigidbody2D>().BodyType = type;
        var unit = go.AddComponent<T>();
        unit.UnitSetting.ObjectType = ePhysicsObjectType.Block;
        unit.UnitSetting.MaterialType = material;
        return unit;
    }

    public static NePhysicsObject_Block Block(ePhysicsMaterialType material, Vector2 at, Vector2 size,
        RigidbodyType2D? body = RigidbodyType2D.Static, float angle = 0f)
        => Block<NePhysicsObject_Block>(material, at, size, body, angle);

    /// <summary>An egg 0.5 across with a dynamic body of mass 1.</summary>
    public static NeMainBall Egg(ePhysicsMaterialType material, Vector2 at)
    {
        var go = new GameObject($"Egg_{material}");
        go.Transform.Position = new Vector3(at, 0f);
        go.AddComponent<CircleCollider2D>().Radius = 0.25f;
        go.AddComponent<Rigidbody2D>();
        var egg = go.AddComponent<NeMainBall>();
        egg.UnitSetting.ObjectType = ePhysicsObjectType.Ball;
        egg.UnitSetting.MaterialType = material;
        return egg;
    }

    /// <summary>A switching target that counts how often it was switched on.</summary>
    public static SwitchProbe Probe() => new GameObject("Probe").AddComponent<SwitchProbe>();
}

internal sealed class SwitchProbe : Component, ISwitchable
{
    public int SwitchedOn { get; private set; }

    public void SwitchOn() => SwitchedOn++;

    public void SwitchOff()
    {
    }
}
