using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>
/// Shows what each switch switches: a thin line from every switch, wire, generator or crystal ball to
/// each of its targets, faint while nothing has passed along it and lit once it has. Added by the level
/// as it starts; its lines are children of the level and go with it.
/// </summary>
public sealed class NeSwitchLinks : Component
{
    public const float Width = 0.05f;
    public static readonly Color Idle = new(1f, 1f, 1f, 0.55f);
    public static readonly Color Live = new(1f, 0.85f, 0.2f, 0.95f);

    private readonly List<(Component Source, Transform Target, LineRenderer Line, bool Live)> _links = new();

    public int Count => _links.Count;

    /// <summary>The lines, source to target, and whether each is lit.</summary>
    public IEnumerable<(Component Source, Transform Target, LineRenderer Line, bool Live)> Links => _links;

    /// <summary>Makes a line for each source's target under <paramref name="level"/>.</summary>
    public void Build(NeStageGameLevel level)
    {
        foreach (var link in _links)
            if (IsAlive(link.Line)) Destroy(link.Line.GameObject);
        _links.Clear();
        foreach (var c in level.GetComponentsInChildren<Component>())
        {
            var targets = c switch
            {
                NeStageTrigger_Switch s => s.SwitchTargets,
                NeLatchingSwitch l => l.SwitchTargets,
                NePhysicsObject_Wire w => w.SwitchTargets,
                _ => null,
            };
            if (targets is null) continue;
            foreach (var target in targets)
            {
                if (!IsAlive(target) || target == c.GameObject) continue;
                var go = new GameObject("SwitchLink");
                go.Transform.SetParent(Transform, worldPositionStays: false);
                var line = go.AddComponent<LineRenderer>();
                line.UseWorldSpace = true;
                line.StartWidth = line.EndWidth = Width;
                line.StartColor = line.EndColor = Idle;
                line.SortingOrder = 2;
                _links.Add((c, target!.Transform, line, false));
            }
        }
        Refresh();
    }

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        Span<Vector3> ends = stackalloc Vector3[2];
        for (int i = 0; i < _links.Count; i++)
        {
            var (source, target, line, live) = _links[i];
            if (!IsAlive(source) || !IsAlive(target) || !IsAlive(line)) continue;
            var a = source.Transform.Position;
            var b = target.Position;
            ends[0] = new Vector3(a.X, a.Y, 0);
            ends[1] = new Vector3(b.X, b.Y, 0);
            line.SetPositions(ends);
            bool now = IsLit(source);
            if (now == live) continue;
            line.StartColor = line.EndColor = now ? Live : Idle;
            _links[i] = (source, target, line, now);
        }
    }

    private static bool IsLit(Component source) => source switch
    {
        NeStageTrigger_Switch s => s.IsSwitchedOn,
        NeLatchingSwitch l => l.IsOn,
        NePhysicsObject_Wire w => w.IsLive,
        _ => false,
    };
}
