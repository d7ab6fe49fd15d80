using Nestling.Engine;

namespace Vexa.DragDrop;

/// <summary>The L key loads the next scene in build order, after the last the first.</summary>
public sealed class SwitchScene : Component
{
    public static SwitchScene Add() => new GameObject("SwitchScene").AddComponent<SwitchScene>();

    protected override void Update()
    {
        if (!World.Input.GetKeyDown(Key.L)) return;
        var loader = World.GetSystem<SceneLoader>();
        if (loader.SceneCount == 0) return;
        int next = (loader.ActiveScene.BuildIndex + 1) % loader.SceneCount;
        loader.Load(next < 0 ? 0 : next);
    }
}
