/*
 * Exercises VUtil's helpers for parenting, particles, animation and component copying on live game
 * objects. Each test builds its objects inside the TestApp the class holds, calls a helper, and
 * reads the outcome back from transforms and components. xUnit creates a new instance of the class
 * for each test, so every test runs with its own app, which Dispose then tears down.
 */
using System.Numerics;
using Nestling.Engine;

namespace Vexa.Tests.core;

[Collection("framework")]
public sealed class VUtilSceneMoreTests : IDisposable
{
    private readonly TestApp _app = new();

    public void Dispose() => _app.Dispose();

    private sealed class Tinted : Component
    {
        public float Strength = 1;
        [SerializeField] private string _label = "";
        public string Label { get => _label; set => _label = value; }
    }

    [Fact]
    public void Scene_objects_are_made_and_parented_with_or_without_their_placement()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        var child = VUtil.CreateSceneObject("child", parent.Transform);
        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.Equal(Vector3.Zero, child.Transform.LocalPosition);      // reset after parenting

        var loose = new GameObject("loose");
        loose.Transform.Position = new Vector3(1, 1, 0);
        VUtil.SetParent(parent, loose);
        Assert.Equal(new Vector3(1, 1, 0), loose.Transform.Position);    // world placement kept
        // The reset zeroes the local offset, so the world position becomes the parent's (5, 0, 0)
        // instead of the (1, 1, 0) kept by the call above.
        VUtil.SetParent(parent.Transform, loose.Transform, resetTM: true);
        Assert.Equal(new Vector3(5, 0, 0), loose.Transform.Position);
    }

    [Fact]
    public void Particles_play_and_pause_through_the_subtree()
    {
        var root = new GameObject("fx");
        var child = new GameObject("sparks");
        child.Transform.SetParent(root.Transform, false);
        var ps = child.AddComponent<ParticleSystem>();
        // The root starts inactive, so the helper has to activate it as well as start the system
        // on the child.
        root.SetActive(false);
        VUtil.SetParticlesActive(root, true);
        Assert.True(root.ActiveSelf);
        Assert.True(ps.IsPlaying);
        VUtil.SetParticlesActive(root, false);
        Assert.True(ps.IsPaused);
    }

    [Fact]
    public void Animation_helpers_read_the_current_state()
    {
        var go = new GameObject("anim");
        go.AddComponent<SpriteRenderer>();
        var animator = go.AddComponent<Animator>();
        Assert.Equal("", VUtil.GetCurrentAnimationName(animator));     // no controller
        animator.Controller = new AnimatorController
        {
            DefaultState = "Idle",
            States = [new AnimatorState { Name = "Idle", Length = 2 }, new AnimatorState { Name = "Run", Length = 4 }],
        };
        _app.Host.Step();
        // Times given to the setter are fractions of the state's length: 0.25 of Run's 4 seconds
        // reads back as 1 second.
        VUtil.SetAnimationTime(animator, "Run", 0.25f);
        Assert.Equal("Run", VUtil.GetCurrentAnimationName(animator));
        Assert.Equal(4f, VUtil.GetAnimationDuration(animator));
        Assert.Equal(0.25f, VUtil.GetAnimationNormalTime(animator), 4);
        Assert.Equal(1f, VUtil.GetAnimationTime(animator), 4);
        // Without a state name the current state stays, so 0.5 of Run's 4 seconds gives 2.
        VUtil.SetAnimationTime(animator, 0.5f);
        Assert.Equal(2f, VUtil.GetAnimationTime(animator), 4);
    }

    [Fact]
    public void CopyAllComponents_copies_missing_components_with_their_fields()
    {
        var src = new GameObject("src");
        var t = src.AddComponent<Tinted>();
        t.Strength = 3;
        t.Label = "빨강";
        // Both trees have a child named "arm", and only the source's carries a Tinted, so the
        // value 7 can reach the other only through the recursive copy.
        var srcChild = new GameObject("arm");
        srcChild.Transform.SetParent(src.Transform, false);
        srcChild.AddComponent<Tinted>().Strength = 7;

        var dest = new GameObject("dest");
        var destChild = new GameObject("arm");
        destChild.Transform.SetParent(dest.Transform, false);
        VUtil.CopyAllComponents(src, dest, allChildren: true);
        var copy = dest.GetComponent<Tinted>()!;
        // The label lives in a private serialized field, so this also shows that the copy is not
        // limited to public fields.
        Assert.Equal((3f, "빨강"), (copy.Strength, copy.Label));
        Assert.Equal(7f, destChild.GetComponent<Tinted>()!.Strength);
        VUtil.CopyAllComponents(src, dest, false);
        Assert.Single(dest.GetComponents<Tinted>());      // a component already there is not doubled
        Assert.Equal(1, src.Transform.ChildCount);        // the source keeps its children
    }
}
